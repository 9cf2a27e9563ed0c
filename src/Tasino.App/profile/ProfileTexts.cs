namespace Tasino.App.Profile;

/// <summary>The Persian texts of the profile screens.</summary>
public static class ProfileTexts
{
    public const string LevelFormat = "سطح {0}";
    public const string VipProfileAccess = "دسترسی به این پروفایل";
    public const string Invited = "دعوت‌شده";
    public const string SendInvitation = "ارسال دعوت";
    public const string InviteAction = "ارسال دعوت‌نامه";
    public const string Close = "بستن";
}
