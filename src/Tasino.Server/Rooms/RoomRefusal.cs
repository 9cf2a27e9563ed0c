/*
 * Gives the reasons a room can turn a user down and the Persian text shown for them. The room's
 * message methods return a RoomRefusal, or null when nothing is refused, and MessageAsync turns it
 * into text with RoomRefusalText.Of. Refusals at the door skip the enum: JoinAttemptAsync uses the
 * text constants directly.
 */
namespace Tasino.Server.Rooms;

/// <summary>Why a room refused a member's message; the member sees the text in a Notify message.</summary>
public enum RoomRefusal
{
    /// <summary>
    /// The only value without its own arm in Of; it gets the general "invalid request" text.
    /// </summary>
    BadPayload,
    NotManager,
    NotOperator,
    NeedVip,
    /// <summary>
    /// Lasts until the manager unblocks the member, unlike ChatClosed, which ends when the manager
    /// returns.
    /// </summary>
    Blocked,
    ChatClosed,
    ChatBanned,
    TooFast,
    TooLong,
    NotEnoughGems,
    CannotBlock,
    /// <summary>
    /// For a block this means the name never entered the room; someone who has merely left is still
    /// found.
    /// </summary>
    NotMember,
    NotFriend,
    AlreadyInvited,
    NotSent,
    NeedMobile,
    SpeakersFull,
    /// <summary>
    /// The answer to a push-to-talk notice from a member who is not on the speakers list.
    /// </summary>
    NotSpeaker,
    NoGameCreation,
    GameExists,
    NoGame,
    NotCreator,
    GameFull,
    AlreadyRegistered,
    NotRegistered,
    CreatorPlays,
    UnfinishedGame,
    PlayerCount,
    BadColours,
    OptionBought,
    GameNotMade,
}

public static class RoomRefusalText
{
    /// <summary>
    /// A value added to the enum without an arm here still compiles and shows the general text, so
    /// add both together.
    /// </summary>
    public static string Of(RoomRefusal refusal) => refusal switch
    {
        RoomRefusal.NotManager => "فقط مدیر روم اجازه این کار را دارد",
        RoomRefusal.NotOperator => "فقط مدیران برنامه اجازه این کار را دارند",
        RoomRefusal.NeedVip => "این کار فقط برای کاربران VIP ممکن است",
        RoomRefusal.Blocked => "شما توسط مدیر روم مسدود شده‌اید",
        RoomRefusal.ChatClosed => "چت آزاد روم تا بازگشت مدیر بسته است",
        RoomRefusal.ChatBanned => "شما فعلاً امکان چت آزاد ندارید",
        RoomRefusal.TooFast => "لطفاً کمی آهسته‌تر پیام بفرستید",
        RoomRefusal.TooLong => "پیام بیش از حد طولانی است",
        RoomRefusal.NotEnoughGems => "الماس کافی ندارید",
        RoomRefusal.CannotBlock => "این کاربر را نمی‌توان مسدود کرد",
        RoomRefusal.NotMember => "این کاربر در روم نیست",
        RoomRefusal.NotFriend => "فقط دوستان خود را می‌توانید دعوت کنید",
        RoomRefusal.AlreadyInvited => "این دوست قبلاً دعوت شده است",
        RoomRefusal.NotSent => "دعوت‌نامه ارسال نشد",
        RoomRefusal.NeedMobile => "ابتدا شماره موبایل خود را ثبت کنید",
        RoomRefusal.SpeakersFull => "ظرفیت گویندگان تکمیل است",
        RoomRefusal.NotSpeaker => "شما جز گویندگان نیستید.",
        RoomRefusal.NoGameCreation => "مدیر اجازه ساخت بازی به دیگران را نداده است.",
        RoomRefusal.GameExists => "در روم یک مسابقه وجود دارد",
        RoomRefusal.NoGame => "در روم بازی‌ای وجود ندارد",
        RoomRefusal.NotCreator => "فقط سازنده بازی اجازه این کار را دارد",
        RoomRefusal.GameFull => "ظرفیت بازی تکمیل شده است",
        RoomRefusal.AlreadyRegistered => "شما برای این بازی اعلام آمادگی کرده‌اید",
        RoomRefusal.NotRegistered => "شما برای این بازی اعلام آمادگی نکرده‌اید",
        RoomRefusal.CreatorPlays => "سازنده بازی نمی‌تواند انصراف دهد؛ بازی را لغو کنید",
        RoomRefusal.UnfinishedGame => "شما یک بازی ناتمام دارید",
        RoomRefusal.PlayerCount => "تعداد بازیکنان به حدنصاب نرسیده است",
        RoomRefusal.BadColours => "رنگ‌های بازیکنان درست انتخاب نشده است",
        RoomRefusal.OptionBought => "این ویژگی قبلاً برای بازی خریده شده است",
        RoomRefusal.GameNotMade => "بازی ساخته نشد؛ دوباره تلاش کنید",
        _ => "درخواست نامعتبر است",
    };

    /// <summary>Why a user may not enter a room (the join's refusal reason).</summary>
    public const string EntryBanned = "شما از ورود به روم مسدود هستید";
    /// <summary>
    /// Operators do not meet this one, nor ClanOnly, since JoinAttemptAsync exempts them from both
    /// checks.
    /// </summary>
    public const string EntryLevel = "سطح شما برای ورود به روم کافی نیست";
    public const string NoAccount = "حساب کاربری پیدا نشد";
    public const string ClanOnly = "ورود به روم کلن فقط برای اعضای کلن ممکن است";
}
