/*
 * Holds the lobby, room and game-panel wording in one place, so that screens refer to names
 * instead of repeating Persian text. Texts with {0} are templates and need a value put in before
 * display. Events maps an event key to such a template and compares keys by exact case. The lobby
 * uses some constants as captions and passes others to the storage checks as the name of an
 * action. As C# constants are copied into the code that uses them, other assemblies must be
 * rebuilt after a change.
 */
namespace Tasino.App.Rooms;

/// <summary>The Persian texts of the rooms lobby, the room rows and the room view.</summary>
public static class RoomsTexts
{
    // lobby
    public const string Title = "روم‌ها";
    /// <summary>
    /// Invites a number or a name; the lobby sends either one in the same "RID" field.
    /// </summary>
    public const string SearchHint = "شماره یا نام روم";
    public const string Search = "جستجو";
    /// <summary>
    /// Not a caption: SearchRoom passes it to the VIP check as the action's name, while Search is
    /// the button's text.
    /// </summary>
    public const string SearchAction = "جستجوی روم‌ها";
    public const string MyRooms = "روم‌های من";
    public const string Refresh = "بازخوانی";
    public const string LastRoom = "آخرین روم";
    /// <summary>
    /// Serves as the button's caption and as the action name given to the profile check, so a new
    /// wording changes both.
    /// </summary>
    public const string CreateRoom = "ساخت روم";
    public const string BackToList = "بازگشت به لیست";
    /// <summary>
    /// Shown for an empty search result and for a failed call alike.
    /// </summary>
    public const string NothingFound = "موردی یافت نشد";
    public const string PublicTab = "عمومی";
    public const string PrivateTab = "خصوصی";
    public const string RoomNameHint = "نام روم";
    /// <summary>
    /// Sent as the name of a private room and checked by NameRefusal. It has nine characters,
    /// within 3 to 15; a longer wording could make private rooms impossible to create.
    /// </summary>
    public const string PrivateRoomName = "روم خصوصی";
    /// <summary>
    /// Goes to the VIP check; NewRoomAction below goes to the limit check, which covers both kinds
    /// of room.
    /// </summary>
    public const string PrivateRoomAction = "ساخت روم خصوصی";
    public const string NewRoomAction = "ساخت روم جدید";
    public const string Create = "ساختن";
    public const string Close = "بستن";
    /// <summary>
    /// The numbers are written out, so they must be changed together with MinName and MaxName.
    /// </summary>
    public const string NameLength = "نام روم باید بین 3 تا 15 کاراکتر باشد";
    public const string NoAppName = "در نام روم از عنوان اپلیکیشن استفاده نکنید";

    // room row
    public const string Chatting = "گپ و گفت";
    public const string LudoSolo = "منچ انفرادی";
    public const string LudoTeam = "منچ تیمی";
    public const string BackToMatch = "بازگشت به مسابقه";
    public const string WatchMatch = "تماشای مسابقه";
    /// <summary>
    /// Holds a line break, so it needs room for two lines where WatchMatch needs one.
    /// </summary>
    public const string WatchBlocked = "تماشای مسابقه\nمسدود است";
    public const string Gift = "🎁 {0} سکه";
    /// <summary>
    /// The spaces around the icon belong to the text, here and in the three counters below;
    /// trimming them changes the spacing.
    /// </summary>
    public const string Speakers = " 🗣️       ";
    public const string Listeners = " 👁️       ";
    public const string Members = " 👤       ";
    public const string Players = " 🎮       ";

    // room view
    public const string SomethingWrong = "مشکلی پیش آمده است";
    public const string NoRoomNumber = "-";
    /// <summary>
    /// The same word as PrivateTab, in a constant of its own so that either can be reworded alone.
    /// </summary>
    public const string ClanRoomNumber = "خصوصی";
    public const string BecomeSpeaker = "گوینده شو";
    public const string StopSpeaking = "قطع گویندگی";
    public const string DeleteMessages = "🧹 حذف پیام‌های قبلی   💎{0}";
    /// <summary>
    /// The on and off texts have the same words; only the green or red circles tell the state.
    /// </summary>
    public const string OthersCreateOn = "🟢 ساخت بازی توسط دیگران 🟢";
    public const string OthersCreateOff = "🔴 ساخت بازی توسط دیگران 🔴";
    /// <summary>
    /// The one-minute delay is spelled out in words, so the text doesn't follow if the delay
    /// changes.
    /// </summary>
    public const string ManagerAway = "یک دقیقه از خروج مدیر گذشته است و چت آزاد روم مسدود شده است؛ در صورت بازگشت مدیر، مجدداً چت آزاد می‌شود.";
    public const string Blocked = "شما توسط مدیر روم مسدود شده‌اید و هیچ فعالیتی در روم نمی‌توانید انجام دهید.";
    public const string RoomPoints = "{0} امتیاز روم‌باز دریافت کردید";
    public const string User = "کاربر";
    public const string MembersAction = "دریافت لیست اعضای روم دیگران";
    public const string PinAction = "پین کردن پیام";
    public const string DeleteAction = "حذف پیام‌های قبلی";
    public const string OnlyManagerDeletes = "فقط مدیر اجازه حذف پیام‌های قبلی را دارد.";
    public const string OnlyManagerUnpins = "فقط مدیر اجازه حذف پیام پین‌شده را دارد.";
    public const string OnlyManagerPins = "فقط مدیر اجازه پین کردن پیام را دارد.";
    public const string BlockedMark = "مسدود شده";
    public const string BlockAction = "مسدود کردن";
    public const string AllMembers = "اعضا";
    public const string Commuting = "ورود و خروج";
    public const string Phrases = "پیام آماده";
    public const string Send = "ارسال";
    public const string Pin = "پین";
    public const string Unpin = "برداشتن پین";
    public const string EndRoom = "پایان روم";

    /// <summary>The notice of each member event, the display name in {0}.</summary>
    public static readonly IReadOnlyDictionary<string, string> Events = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["joinRoom"] = "{0} وارد روم شد",
        ["leaveRoom"] = "{0} از روم خارج شد",
        ["admin"] = "{0} مدیر شد",
        ["speakerJoin"] = "{0} گوینده شد",
        ["speakerLeft"] = "{0} دیگر گوینده نیست",
        ["block"] = "{0} توسط مدیر مسدود شد",
        ["unblock"] = "{0} توسط مدیر از مسدودی خارج شد",
        ["createGame"] = "{0} یک بازی ایجاد کرد",
        ["joinGame"] = "{0} برای بازی اعلام آمادگی کرد",
        ["unjoinGame"] = "{0} از بازی انصراف داد",
        ["cancelGame"] = "{0} بازی را لغو کرد",
        ["leaveCancelGame"] = "ارتباط {0} با روم قطع شد و بازی به صورت خودکار لغو شد",
    };

    // game panel
    public const string LudoGame = "منچ ";
    /// <summary>
    /// Put after LudoGame, whose trailing space separates the words, this gives the same text as
    /// LudoSolo; Team likewise gives LudoTeam.
    /// </summary>
    public const string Solo = "انفرادی";
    public const string Team = "تیمی";
    public const string GamePrize = "جایزه بازی";
    public const string Spectator = "تماشاگر";
    public const string PublicShow = "نمایش عمومی";
    public const string Has = "دارد";
    public const string HasNot = "ندارد";
    public const string PlayerCount = "تعداد بازیکن";
    public const string MinPlayers = "حداقل بازیکن";
    public const string MaxPlayers = "حداکثر بازیکن";
    public const string WinnerScore = "امتیاز برنده";
    public const string LoserScore = "امتیاز بازنده";
    public const string Coin = "🪙";
    public const string StartGame = "شروع بازی";
    /// <summary>
    /// StartGame with a gem price: a value of 5 puts 5 before the gem. The option texts below put
    /// the number on the other side of the gem in the string.
    /// </summary>
    public const string StartGamePrice = "شروع بازی   {0} 💎";
    public const string ColourChoice = "انتخاب رنگ   {0}💎";
    public const string HiddenGame = "بازی مخفی   {0}💎";
    public const string NoSpectators = "بدون تماشاچی   {0}💎";
    public const string RaisePrize = "افزایش جایزه   {0}💎";
    public const string PrizeGame = "بازی جایزه‌ای   {0}💎";
    public const string CreateGame = "🎲 ساخت بازی";
    public const string CreateLudo = "ساخت بازی منچ";
    public const string Join = "آماده‌ام";
    public const string Unjoin = "انصراف";
    public const string CancelGame = "لغو بازی";
    public const string ChooseColour = "رنگ را انتخاب کنید، سپس بازیکن را";
    public const string Choose = "انتخاب";
    public const string NoOthersCreate = "مدیر اجازه ساخت بازی به دیگران را نداده است.";
    public const string PrivateCreateAction = "ساخت بازی در روم خصوصی";
    public const string BlockedByManager = "مدیر شما را در این روم مسدود کرده است";
    public const string GameExists = "در روم یک مسابقه وجود دارد";
    public const string TooFewPlayers = "تعداد بازیکنان به حدنصاب نرسیده است";
    public const string OptionAction = "این ویژگی";
    public const string OnlyManagerSwitches = "فقط مدیر اجازه تغییر این قابلیت را دارد.";
    public const string SwitchAction = "تغییر این قابلیت";
    /// <summary>
    /// Reports the state after switching, as does CommutingOn, so it belongs after the change and
    /// not on the button.
    /// </summary>
    public const string CommutingOff = "اعلان‌های روم‌ها برای شما خاموش شد";
    public const string CommutingOn = "اعلان‌های روم‌ها برای شما روشن شد";
}
