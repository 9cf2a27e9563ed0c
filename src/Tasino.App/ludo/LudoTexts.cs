/*
 * Holds the fixed display strings as compile-time constants, plus one array of emoji faces. Some
 * strings are complete messages, others are fragments whose leading or trailing space lets them be
 * joined into one line, and others carry numbered placeholders that must be filled before display.
 * LudoWinPanel falls back to the first face when an index is out of range, so that array must keep
 * at least one entry.
 */
namespace Tasino.App.Ludo;

/// <summary>The Persian texts of the match host, the lobby and the board.</summary>
public static class LudoTexts
{
    public const string MicrophoneText = "از تنظیمات، مجوز دسترسی تاسینو به میکروفن را بدهید";
    public const string SomethingWrong = "مشکلی پیش آمده است";
    public const string Spectator = "شما به عنوان تماشاگر در این بازی هستید.";
    public const string LeaveIsLoss = "ترک بازی برابر با باخت است";
    public const string ExitQuestion = "از بازی خارج می‌شوید؟";
    /// <summary>The piece faces a seat may wear, by the face index of the match state.</summary>
    public static readonly string[] PieceFaces = ["😊", "😎", "🤩", "😜", "🥳", "😈"];
    public const string ReRollNoCoins = "برای تاس مجدد\nسکه کافی ندارید";
    /// <summary>
    /// The trailing space here and in the two mode words below separates them from whatever is
    /// appended; trimming it would run the words together.
    /// </summary>
    public const string Ludo = "منچ ";
    public const string Team = "تیمی ";
    public const string Solo = "انفرادی ";
    /// <summary>
    /// This and the fragments down to the prize start with a space and a diamond, so each can
    /// follow another without a separator being added.
    /// </summary>
    public const string PublicRoom = " 🔸 روم عمومی";
    public const string PrivateRoom = " 🔸 روم خصوصی";
    public const string HiddenGame = " 🔸 بازی مخفی";
    public const string NoSpectators = " 🔸 بدون تماشاچی";
    public const string WithSpectators = " 🔸 با تماشاچی";
    /// <summary>
    /// Needs one format argument: 500 gives the prize word followed by 500 and the coin.
    /// </summary>
    public const string Prize = " 🔸 جایزه {0}🪙";
    public const string UserPrefix = "کاربر-";
    public const string Spectators = "{0}👁️";
    public const string Score = "{0}🎯";
    public const string Coins = "{0}🪙";
    public const string Gift = "🎁";
    public const string Left = "خارج شد";
    public const string ReRoll = "تاس مجدد";
    public const string Free = "رایگان";
    public const string Leave = "خروج";
    public const string Return = "بازگشت";
    public const string ChooseDefuseCode = "کد خنثی‌سازی را انتخاب کنید";
    public const string BombNoCoins = "برای بمب‌گذاری\nسکه کافی ندارید";
    public const string NoBombCell = "هیچ موقعیتی برای بمب‌گذاری بر روی حریف وجود ندارد";
    public const string ChooseBombCell = "یکی از مهره‌های حریف را برای بمب‌گذاری انتخاب کنید";
    public const string ResetNoCoins = "برای بازیابی قلب‌ها\nسکه کافی ندارید";
    public const string ResetHearts = "بازیابی قلب‌ها";
    public const string VibrationOn = "ویبره بازی وصل شد";
    public const string VibrationOff = "ویبره بازی قطع شد";
    public const string SoundOn = "صدای تاس و حرکت مهره‌ها باز شد";
    public const string SoundOff = "صدای تاس و حرکت مهره‌ها بسته شد";
    public const string Cancel = "انصراف";

    // lobby
    public const string LobbyOptionSolo = "انفرادی";
    /// <summary>
    /// Has no trailing space, unlike the fragment for the same mode above, so it suits standing
    /// alone.
    /// </summary>
    public const string LobbyOptionTeam = "تیمی";
    /// <summary>
    /// The 4 is literal text, as is the 6 in the team message, so neither follows a change in the
    /// rules by itself.
    /// </summary>
    public const string WinSolo = "برای برد باید <b=true><color=red>4</color></b> مهره خود را به خانه آخر برسانید";
    public const string WinTeam = "برای برد باید مجموعاً با هم‌تیمی خود <b=true><color=red>6</color></b> مهره را به خانه آخر برسانید";
    public const string PlayerCount = "تعداد بازیکن";
    public const string MinPlayers = "حداقل بازیکن";
    public const string MaxPlayers = "حداکثر بازیکن";
    public const string WinnerScore = "امتیاز برنده";
    public const string LoserScore = "امتیاز بازنده";
    public const string Searching = "در حال جستجوی بازیکن\n ";
    public const string Starting = "بازی تا لحظاتی دیگر شروع می‌شود";
    public const string Waiting = "در انتظار...";
    /// <summary>
    /// Takes three arguments in this order: tournament points for a win, league and table points
    /// for a win, league and table points for a loss. The tournament points for a loss are the
    /// written word for zero, not an argument.
    /// </summary>
    public const string League =
        "در صورت <color=red><b=true>برد</b></color>، در تورنومنت <color=red><b=true>{0}</b></color> امتیاز و در لیگ‌ها و سایر جداول <color=red><b=true>{1}</b></color> امتیاز\n"
        + "در صورت <color=red><b=true>باخت</b></color>، در تورنومنت <color=red><b=true>صفر</b></color> امتیاز و در لیگ‌ها و سایر جداول <color=red><b=true>{2}</b></color> امتیاز ";
    public const string Vip10X = "VIP: امتیاز تورنومنت ۱۰ برابر";
    public const string NoVip = "با اشتراک VIP امتیاز تورنومنت ۱۰ برابر می‌شود";
}
