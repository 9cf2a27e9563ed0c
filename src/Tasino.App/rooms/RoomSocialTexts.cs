/*
 * Holds the fixed Persian wording for inviting friends, asking to speak and reporting a room, as
 * compile-time constants with no logic of their own.
 */
namespace Tasino.App.Rooms;

/// <summary>The Persian texts of the room's invitations, speakers and report.</summary>
public static class RoomSocialTexts
{
    public const string NoFriends =
        "این گزینه به منظور ارسال دعوت‌نامه به دوستان استفاده می‌شود، ولی شما هنوز دوستی ندارید.\n"
        + "برای دوست‌یابی می‌توانید از پروفایل کاربران، گزینه ارسال درخواست دوستی را کلیک کنید.\n"
        + "در صورتی که کاربر مورد نظر درخواست شما را قبول کند، در لیست دوستان شما قرار می‌گیرد.";
    public const string OnlyManagerInvites = "فقط مدیر روم می‌تواند دعوت‌نامه ارسال کند";
    public const string Invite = "دعوت";
    public const string InvitationTitle = "دعوت دوستان به روم";
    public const string Close = "بستن";

    // the role marks of a clan member row
    public const string ClanSuperadmin = "مدیر";
    /// <summary>
    /// The wording is "deputy", while the superadmin's mark above uses the same word that the other
    /// texts here use for the room's manager.
    /// </summary>
    public const string ClanAdmin = "معاون";

    public const string BlockedFromSpeaking = "مدیر شما را در این روم مسدود کرده است";
    public const string NeedSpeakerOn = "برای درخواست گویندگی باید اسپیکر فعال باشد";
    public const string SpeakersFull = "ظرفیت گویندگان تکمیل است";
    public const string SpeakerAction = "گوینده شدن";

    public const string Report = "گزارش";
    public const string PrivateRoomReport = "امکان گزارش روم خصوصی وجود ندارد";
    /// <summary>
    /// The {0} is a format slot to be filled before display; keep it, and keep the bold tags paired
    /// around it, when rewording.
    /// </summary>
    public const string RoomReport = "شما در حال گزارش روم <b=true>{0}</b> هستید.";
}
