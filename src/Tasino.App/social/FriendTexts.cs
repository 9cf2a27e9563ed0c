/*
 * Holds the captions, hints and notices of the friends menu, its rows and the groups menu as
 * compile-time constants, so another assembly that uses one sees a changed text only after it is
 * rebuilt.
 */
namespace Tasino.App.Social;

/// <summary>The Persian texts of the friends menu, its friend rows and the groups menu.</summary>
public static class FriendTexts
{
    public const string FriendsTab = "دوستان";
    public const string SentTab = "ارسال شده";
    public const string ReceivedTab = "دریافت شده";
    public const string Refresh = "بارگذاری";
    public const string Search = "جستجو";
    public const string SearchHint = "نام کاربری";
    public const string Groups = "گروه‌ها";
    public const string NoFriends = "کسی در این فهرست نیست";
    public const string EnterUserName = "نام کاربری را وارد نمایید";
    /// <summary>
    /// Answers two cases in SearchUsers: a name of the wrong length, refused before any request,
    /// and a request that returns no user.
    /// </summary>
    public const string UserNotFound = "نام کاربری یافت نشد";
    /// <summary>
    /// Passed to isVIP as the name of the action; the button's own caption is Search.
    /// </summary>
    public const string SearchAction = "جستجوی کاربران";

    // the friend row
    public const string Add = "افزودن";
    public const string Accept = "پذیرفتن";
    public const string Remove = "حذف";
    public const string Reject = "رد";
    public const string Block = "مسدود کردن";
    public const string Unblock = "Unblock Friend";
    public const string Play = "بازی";
    public const string Chat = "گفتگو";
    public const string Profile = "پروفایل";

    // the groups menu
    public const string GroupsTitle = "گروه‌ها";
    public const string CreateGroup = "ساخت گروه";
    public const string FindHint = "نام دقیق گروه";
    public const string Find = "یافتن";
    public const string Open = "ورود";
    public const string JoinGroup = "درخواست عضویت";
    public const string NoGroups = "شما در گروهی نیستید";
    public const string GroupNameHint = "نام گروه (دست‌کم ۸ حرف)";
    public const string Create = "ساختن";
    public const string Close = "بستن";
    public const string ChangePicture = "تغییر عکس";
    public const string Back = "بازگشت";
    public const string Delete = "حذف گروه";
    public const string WithdrawRequest = "حذف درخواست عضویت";
    public const string LeaveGroup = "ترک کردن گروه";
    public const string Members = "اعضا";
    public const string Superadmin = "مدیر";
    public const string Admin = "معاون";
    public const string Request = "درخواست";
    public const string Kick = "اخراج";
    public const string Promote = "ارتقا";
    public const string AcceptRequest = "پذیرش";
    public const string PostHint = "پیام خود را بنویسید";
    public const string Send = "ارسال";
    public const string NoPosts = "پیامی نیست";
    /// <summary>
    /// Serves twice in GroupChat: as the push-to-talk caption and as the action name passed to
    /// isLimit, so a new wording changes both.
    /// </summary>
    public const string Talk = "صحبت";
    /// <summary>
    /// The 100 is plain text and does not follow GroupChat.MaxPost; change the two together.
    /// </summary>
    public const string PostTooLong = "پیام باید کمتر از ۱۰۰ حرف باشد";
    public const string PostTooSoon = "کمی صبر کنید و دوباره بفرستید";
    /// <summary>
    /// Shown when the socket call fails, by which time the post box is already empty.
    /// </summary>
    public const string PostRefused = "پیام ارسال نشد";
    /// <summary>
    /// Passed to isLimit as the name of the action; the button's own caption is Send.
    /// </summary>
    public const string PostChatAction = "ارسال پیام";
    public const string GroupNotFound = "گروهی با این نام پیدا نشد";
}
