/*
 * Supplies the fixed Persian wording of the profile screens as compile-time constants, with no
 * logic of its own. ProfileRules returns some of them as its verdicts, such as a refused name or a
 * last-seen line, and builds others by formatting; the menus beside it use them as button
 * captions. Entries holding {0} or {1} are composite format strings: the placeholders must survive
 * any rewording, and a literal brace would have to be doubled. Several sentences spell out a
 * numeric limit that nothing ties to the constant enforcing it, so both must be changed together.
 */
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
    /// <summary>
    /// ProfileRules.ShownName puts this before at most five characters of the user name when the
    /// display name is empty, so user name 1234567 shows as "کاربر-12345" and a missing user name
    /// leaves the bare prefix. It contains ProfileRules.DefaultNameMark, so NameRefusal turns such
    /// a name down if it is typed in.
    /// </summary>
    public const string FallbackNamePrefix = "کاربر-";
    public const string SystemSender = "تاسینو";
    public const string EmptySeat = "?????";
    public const string Error = "خطایی رخ داده است.";
    public const string Problem = "مشکلی پیش آمده است";

    // own profile
    public const string Title = "پروفایل من";
    public const string NameHint = "نام نمایشی";
    public const string DescriptionHint = "توضیحات پروفایل";
    public const string Confirm = "ثبت";
    public const string FreeOnce = "یکبار رایگان";
    /// <summary>
    /// NameRefusal tests for the word anywhere in the name, and does so before it looks at the
    /// length, so "کاربر12" gets this answer although its seven characters would fit.
    /// </summary>
    public const string NameHasDefaultWord = "در نام نباید واژه -کاربر- باشد";
    /// <summary>
    /// The 3 and 15 repeat ProfileRules.MinName and MaxName, and both ends are allowed: 2 or 16
    /// characters are refused, 3 and 15 pass.
    /// </summary>
    public const string NameLength = "نام باید بین 3 تا 15 کاراکتر باشد";
    /// <summary>
    /// Repeats MinDescription and MaxDescription from ProfileRules, both inclusive; an empty
    /// description is refused with this text too.
    /// </summary>
    public const string DescriptionLength = "توضیحات باید بین 5 تا 70 کاراکتر باشد";
    public const string RenameAction = "تغییر نام";
    public const string DescriptionAction = "تغییر توضیحات";
    public const string DescriptionLimitAction = "تغییر توضیحات پروفایل";
    public const string AvatarAction = "این عکس";
    public const string ChooseAvatar = "انتخاب آواتار";
    public const string FirstAvatarFree = "انتخاب اول رایگان است";
    public const string ReferralFormat = "کد معرف شما: {0}";
    public const string ReferralMissing = "برای فعال شدن کد معرف، لطفا اپلیکیشن را مجدداً باز کنید";
    /// <summary>
    /// ProfileRules.ReferralShare fills {0} with the code and {1} with the link, in that order,
    /// under the invariant culture. The code comes out in Latin digits while the gift of ۱۰۰ coins
    /// is fixed wording. A user name that is not purely digits gives code 0 through ReferralCode.
    /// </summary>
    public const string ReferralShareFormat = "بازی آنلاین تاسینو رو نصب کردم خیلی باحاله، جایزه نقدی هم میده، تو هم برو نصبش کن، کد معرف {0} رو بزن، ۱۰۰ سکه هدیه بگیر و بازی کن و لذت ببر  {1}";
    public const string Share = "اشتراک کد معرف";
    public const string ReferralCopied = "متن دعوت کپی شد، آن را برای دوستانتان بفرستید";
    public const string StoreReview = "نظر دادن در فروشگاه";
    public const string ChangeByMobile = "تغییر اکانت با موبایل";
    public const string ChangeByEmail = "تغییر اکانت با ایمیل";
    public const string PriceCoinsFormat = "{0} 🪙";
    public const string PriceGemsFormat = "{0} 💎";

    // picture
    public const string AddPicture = "انتخاب عکس";
    public const string UploadPicture = "آپلود عکس";
    public const string DeletePicture = "حذف عکس";
    public const string PictureLimitAction = "تغییر عکس پروفایل";
    public const string PictureAction = "تغییر عکس شخصی";
    public const string UploadPay = "آپلود عکس شخصی";
    public const string PathHint = "مسیر فایل عکس (JPEG یا PNG)";
    public const string DropHint = "یا فایل عکس را روی پنجره رها کنید";
    public const string Open = "باز کردن";
    public const string GalleryFailed = "خطای دریافت عکس از گالری";
    public const string Picked = "عکس انتخاب شد، بر روی آپلود عکس کلیک کنید";
    public const string PickFirst = "لطفا یک عکس از گالری انتخاب نمایید";
    public const string UploadRunning = "در حال آپلود عکس قبلی";
    public const string Wait = "لطفا کمی صبر کنید";
    public const string UploadFailed = "آپلود ناموفق بود";
    public const string PictureChanged = "عکس تغییر کرد";
    public const string Deleted = "عکس با موفقیت حذف شد";
    public const string DeleteFailed = "حذف ناموفق بود";
    public const string CropTitle = "برش عکس";
    public const string CropConfirm = "تأیید";
    public const string Cancel = "انصراف";

    // recovery e-mail
    public const string SetEmail = "ثبت ایمیل بازیابی";
    public const string NoEmailWarning = "ایمیل بازیابی ثبت نکرده‌اید";
    public const string EmailHint = "ایمیل";
    public const string CodeHint = "کد";
    public const string SendCode = "ارسال کد";
    public const string CheckCode = "بررسی کد";
    /// <summary>
    /// The line break is part of the text: the number stands above the word for seconds.
    /// </summary>
    public const string SecondsFormat = "{0}\nثانیه";
    public const string EmailInvalid = "ایمیل به صورت صحیح وارد نشده است";
    public const string EmailSent = "ایمیل ارسال شد";
    public const string CodeShort = "لطفا کد صحیح را وارد نمایید";
    public const string Checking = "در حال بررسی";
    public const string AskCodeFirst = "لطفا ابتدا درخواست ارسال کد نمایید";
    public const string WrongCode = "کد اشتباه است";
    public const string TooManyWrong = "تعداد کد اشتباه بیش از حد مجاز";
    public const string EmailIsYours = "این ایمیل متعلق به اکانت شماست";
    public const string EmailUsed = "این ایمیل متعلق به اکانت دیگری است";
    public const string EmailNotExist = "این ایمیل متعلق به هیچ اکانتی نیست";
    public const string EmailSet = "ایمیل در اکانت شما ثبت شد";
    public const string AccountChanged = "اکانت با موفقیت تغییر کرد";

    // player card
    public const string ScoreFormat = "امتیاز {0}";
    public const string EditProfile = "ویرایش پروفایل";
    public const string AddFriend = "درخواست دوستی";
    public const string Accept = "قبول";
    public const string Reject = "رد";
    public const string CancelRequest = "لغو درخواست";
    public const string Unfriend = "حذف دوستی";
    public const string ReportProfile = "گزارش";
    public const string AdminView = "بررسی";
    public const string NoClan = "---";
    public const string Games = "بازی‌ها";
    public const string PlayTimeLabel = "زمان بازی";
    public const string WinsLabel = "برد";
    public const string FinishedLabel = "اتمام بازی";
    public const string LevelLabel = "سطح";
    public const string Created = "عضویت";
    /// <summary>
    /// Filled by ProfileRules.FinishPercent, which rounds up and then lowers to a multiple of five:
    /// 47 of 60 is 78.3, becomes 79 and shows as 75. Values up to 5 stay as they are, and a result
    /// of 100 or more shows as 95, as does a missing or zero second count.
    /// </summary>
    public const string AboveFormat = "بالای {0} درصد";
    public const string FriendRequestAction = "ارسال درخواست دوستی";
    public const string MoreRequestsAction = "ارسال درخواست دوستی بیشتر";
    public const string TooManyRequests = "حداکثر 10 ارسال درخواست دوستی همزمان مجاز است.";
    public const string FriendAction = "دوستی";
    public const string NewFriendAction = "دوستی جدید";
    /// <summary>
    /// The limit is written in Persian digits here, unlike the 10 in TooManyRequests, so a search
    /// for 100 will not find it.
    /// </summary>
    public const string TooManyFriends = "هر کاربر فقط می‌تواند ۱۰۰ دوست داشته باشد";
    public const string AdminFailed = "خطا در ارسال هدیه\nلطفا بعدا تلاش کنید";

    // notes, last seen, hot profile
    public const string NoteHint = "متن قرار (حداکثر ۱۰۰ کاراکتر)";
    public const string SendNote = "ثبت قرار";
    public const string NoteAction = "ثبت قرار";
    public const string NoteAgainAction = "تغییر قرار";
    public const string NoteAgain = "قرار جدید";
    /// <summary>
    /// The same 24 hours for which ProfileRules.LiveNotes keeps a recipient's entry.
    /// </summary>
    public const string NoteWait = "باید از قرار قبلی با این کاربر 24 ساعت بگذرد";
    public const string NoteTooLong = "متن قرار باید کمتر از ۱۰۰ کاراکتر باشد";
    /// <summary>
    /// LastSeen picks this while less than one full day has passed; at exactly 24 hours it changes
    /// to SeenBefore. A moment ahead of the clock counts as today as well.
    /// </summary>
    public const string SeenToday = "آخرین بازدید ⌚ در 24 ساعت اخیر";
    public const string SeenBefore = "آخرین بازدید ⌚ بیش از یک روز قبل";
    /// <summary>
    /// Stands for a last-seen value of zero or less, not for a measured age, and is the one case in
    /// which LastSeen offers no inquiry.
    /// </summary>
    public const string SeenLongAgo = "آخرین بازدید ⌚  چند ماه قبل";
    public const string Inquiry = "استعلام دقیق";
    /// <summary>
    /// This or NoOpenGame closes the line built by ProfileRules.LastSeenExact, after the date and
    /// the clock.
    /// </summary>
    public const string HasOpenGame = "یک بازی باز دارد";
    public const string NoOpenGame = "بازی باز ندارد";
    public const string HotAction = "داغ کردن پروفایل";
    public const string HotDone = "اکانت شما با موفقیت داغ شد";
    /// <summary>
    /// Differs from Error just by lacking the final full stop.
    /// </summary>
    public const string Error2 = "خطایی رخ داده است";
}
