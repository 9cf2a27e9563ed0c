namespace Tasino.Server.Rooms;

/// <summary>Why a room refused a member's message; the member sees the text in a Notify message.</summary>
public enum RoomRefusal
{
    BadPayload,
    NotManager,
    NotOperator,
    NeedVip,
    Blocked,
    ChatClosed,
    ChatBanned,
    TooFast,
    TooLong,
    NotEnoughGems,
    CannotBlock,
    NotMember,
    NotFriend,
    AlreadyInvited,
    NotSent,
    NeedMobile,
    SpeakersFull,
    NotSpeaker,
}

public static class RoomRefusalText
{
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
        _ => "درخواست نامعتبر است",
    };

    /// <summary>Why a user may not enter a room (the join's refusal reason).</summary>
    public const string EntryBanned = "شما از ورود به روم مسدود هستید";
    public const string EntryLevel = "سطح شما برای ورود به روم کافی نیست";
    public const string NoAccount = "حساب کاربری پیدا نشد";
}
