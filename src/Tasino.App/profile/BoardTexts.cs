/*
 * Holds fixed wording for the boards and the inbox as compile-time constants, and wording that
 * depends on a board or league as dictionaries. The league dictionaries share the letters P, A, B
 * and C; Rules also covers T, RG, G, GW, Cl and ClW, the six keys of NoRecord. Keys are
 * case-sensitive, and indexing with an absent one throws. Blanks are filled by position: T takes
 * one value, RG two, C four, P five, A and B eight, so passing too few makes string.Format throw.
 * InboxLines picks and fills the age texts.
 */
namespace Tasino.App.Profile;

/// <summary>The Persian texts of the leaderboards, their rows and the inbox.</summary>
public static class BoardTexts
{
    /// <summary>
    /// Reads "user-". The closing hyphen lets an identifier follow directly; AvatarPicture
    /// describes this form, with the start of the user name, for a player who has no display name.
    /// </summary>
    public const string UserPrefix = "کاربر-";
    /// <summary>
    /// Reads "clan-", built like UserPrefix so that an identifier can follow the hyphen.
    /// </summary>
    public const string ClanPrefix = "کلن-";
    /// <summary>
    /// Reads "winner of the previous week". The weekly entries of Rules promise the first place a
    /// pin of one week, so this names a past result and not the current leader.
    /// </summary>
    public const string LastWeekWinner = "برنده هفته قبل";
    public const string Winner = "برنده";
    public const string Experience = "کسب تجربه";
    public const string LeftGame = "ترک بازی";
    /// <summary>
    /// The leading space is part of the text: it is appended straight to a number, so 250 gives the
    /// number, a space and the word for points. Trimming it would join the two.
    /// </summary>
    public const string PointsSuffix = " امتیاز";
    /// <summary>
    /// Starts with a line break, so the coin lands on a second line under the amount. A label
    /// showing it needs room for two lines.
    /// </summary>
    public const string CoinSuffix = "\n🪙";
    /// <summary>
    /// Reads "error receiving the data". It is for a failed request; a board that loaded without
    /// rows has EmptyBoard instead.
    /// </summary>
    public const string LoadFailed = "خطا در دریافت اطلاعات";

    public const string Tournament = "تورنومنت";
    public const string Players = "کاربران";
    public const string Clans = "کلن‌ها";
    public const string Leagues = "لیگ‌ها";
    /// <summary>
    /// A coined name for the board about activity in public rooms. The RG entry of Rules explains
    /// its scoring, which is counted weekly.
    /// </summary>
    public const string PublicRooms = "رومباز";
    /// <summary>
    /// Reads "weekly"; with AllTime it forms the pair of periods that Rules and NoRecord separate
    /// by key, GW against G for players and ClW against Cl for clans.
    /// </summary>
    public const string Week = "هفتگی";
    public const string AllTime = "کل";
    /// <summary>
    /// Says that nobody has points on this board yet. NoRecord differs in speaking to the player
    /// about their own missing record, or their clan's.
    /// </summary>
    public const string EmptyBoard = "هنوز کسی در این جدول امتیازی ندارد";

    /// <summary>The league buttons' names, by letter.</summary>
    public static readonly IReadOnlyDictionary<string, string> LeagueNames = new Dictionary<string, string>
    {
        ["P"] = "برتر", ["A"] = "دسته یک", ["B"] = "دسته دو", ["C"] = "دسته سه",
    };

    /// <summary>Each board's rules; the blanks are the rules' values in the order the menu passes them.</summary>
    public static readonly IReadOnlyDictionary<string, string> Rules = new Dictionary<string, string>
    {
        ["G"] = "این جدول نشان می‌دهد که چه کسی پرچمدار بازی تاسینو از ابتدا تا به الآن بوده است. هر کاربر به محض نصب بازی، در این جدول به رقابت با کاربران دیگر می‌پردازد.",
        ["GW"] = "جایزه نفر اول، کاپ قهرمانی کاربر برتر و پین شدن در جدول کاربر برتر هفتگی به مدت یک‌هفته است. در این جدول بهترین بازیکن‌های هفته باهم رقابت می‌کنند و رکورد می‌زنند. ",
        ["Cl"] = "کلن‌های پرچمدار تاسینو در این جدول نشان داده می‌شوند. کلن‌هایی که در این جدول  هستند فعال‌ترین اعضا را دارند که کلن خود را با قدرت رشد می‌دهند.",
        ["ClW"] = "جایزه کلن اول، پین شدن به مدت یک هفته است. هر یک از اعضای کلن با امتیازاتی که در بازی‌ها به‌دست می‌آورند، امتیاز کلن خود را افزایش می‌دهند و باعث دیده شدن کلن خود می‌شوند.",
        ["T"] = "جایزه نفر اول تورنومنت <color=red>{0}</color> به علاوه کاپ قهرمانی تورنومنت و پین شدن کاربر به مدت یک‌هفته است. ورودی تورنومنت رایگان است و همه بازی‌های شما حتی در روم‌های خصوصی با دوستانتان، <color=red>در صورت برد</color>، در تورنومنت محاسبه می‌شود. در صورت داشتن اشتراک VIP امتیاز شما در جدول تورنومنت 10 برابر لحاظ می‌شود.",
        ["RG"] = "جایزه نفر اول رومباز <color=red>{0}</color> سکه و کاپ قهرمانی رومباز و پین شدن کاربر به مدت یک هفته است. کاربرانی که رتبه آن‌ها بین <color=red>2</color> تا <color=red>10</color> باشد نیز <color=red>{1}</color> سکه هدیه دریافت خواهند کرد. رومباز هفتگی محاسبه می‌شود و فقط مربوط به فعالیت در روم‌های عمومی است؛ طریقه محاسبه امتیازات به شرح زیر است:\n<u=true>حضور در روم‌های عمومی:</u>\n- هر دقیقه <color=red>1</color> امتیاز\n- داشتن اشتراک VIP هر دقیقه <color=red>2</color> امتیاز دیگر\n- سازنده روم هر دقیقه <color=red>1</color> امتیاز دیگر\n<u=true>حضور در بازی‌های روم‌های عمومی:</u>\n- هر دقیقه <color=red>4</color> امتیاز\n- داشتن اشتراک VIP هر دقیقه <color=red>8</color> امتیاز دیگر\n- سازنده بازی هر دقیقه <color=red>4</color> امتیاز دیگر\n🎯 پوینت‌های به‌دست‌آمده از بازی، به امتیاز رومباز اضافه خواهد شد.\n<u=true>توجه</u>: برای دریافت امتیاز بازی در روم‌های عمومی باید بازی تا انتها انجام شود و در صورت ترک بازی هیچ امتیازی به بازیکن تعلق نمی‌گیرد.",
        ["P"] = "جایزه نفر اول لیگ برتر <color=red>{0}</color> سکه و کاپ قهرمانی لیگ برتر و ماندن در لیگ برتر و پین شدن کاربر به مدت یک‌هفته است. کاربرانی که رتبه آن‌ها در این لیگ بین <color=red>2</color> تا <color=red>{1}</color> باشد نیز در لیگ برتر می‌مانند و <color=red>{2}</color> سکه هدیه دریافت می‌کنند و کاربرانی که رتبه آن‌ها بیشتر از <color=red>{3}</color> باشد به لیگ دسته یک سقوط می‌کنند و اگر فعالیتی در بازی‌های این هفته داشته باشند <color=red>{4}</color> سکه هدیه می‌گیرند. کاربرانی که در این لیگ هستند در صورتی که در این هفته هیچ فعالیتی نداشته باشند به لیگ دسته یک سقوط می‌کنند و هیچ هدیه‌ای دریافت نمی‌کنند.",
        ["A"] = "جایزه نفر اول لیگ دسته یک <color=red>{0}</color> سکه و کاپ قهرمانی لیگ دسته یک و صعود به لیگ برتر و پین شدن کاربر به مدت یک‌هفته است. کاربرانی که رتبه آن‌ها در این لیگ بین <color=red>2</color> تا <color=red>{1}</color> باشد نیز به لیگ برتر صعود می‌کنند و <color=red>{2}</color> سکه هدیه دریافت می‌کنند و کاربرانی که رتبه آن‌ها بین <color=red>{3}</color> و <color=red>{4}</color> باشد در لیگ دسته یک می‌مانند و <color=red>{5}</color> سکه هدیه می‌گیرند و کاربرانی که رتبه آن‌ها بیشتر از <color=red>{6}</color> باشد به لیگ دسته دو سقوط می‌کنند و اگر فعالیتی در بازی‌های این هفته داشته باشند <color=red>{7}</color> سکه هدیه می‌گیرند. کاربرانی که در این لیگ هستند در صورتی که در این هفته هیچ فعالیتی نداشته باشند به لیگ دسته دو سقوط می‌کنند و هیچ هدیه‌ای دریافت نمی‌کنند.",
        ["B"] = "جایزه نفر اول لیگ دسته دو <color=red>{0}</color> سکه و کاپ قهرمانی لیگ دسته دو و صعود به لیگ دسته یک و پین شدن کاربر به مدت یک‌هفته است. کاربرانی که رتبه آن‌ها در این لیگ بین <color=red>2</color> تا <color=red>{1}</color> باشد نیز به لیگ دسته یک صعود می‌کنند و <color=red>{2}</color> سکه هدیه دریافت می‌کنند و کاربرانی که رتبه آن‌ها بین <color=red>{3}</color> و <color=red>{4}</color> باشد در لیگ دسته دو می‌مانند و <color=red>{5}</color> سکه هدیه می‌گیرند و کاربرانی که رتبه آن‌ها بیشتر از <color=red>{6}</color> باشد به لیگ دسته سه سقوط می‌کنند و اگر فعالیتی در بازی‌های این هفته داشته باشند <color=red>{7}</color> سکه هدیه می‌گیرند. کاربرانی که در این لیگ هستند در صورتی که در این هفته هیچ فعالیتی نداشته باشند به لیگ دسته سه سقوط می‌کنند و هیچ هدیه‌ای دریافت نمی‌کنند.",
        ["C"] = "جایزه نفر اول لیگ دسته سه <color=red>{0}</color> سکه و کاپ قهرمانی لیگ دسته سه و صعود به لیگ دسته دو و پین شدن کاربر به مدت یک‌هفته است. کاربرانی که رتبه آن‌ها در این لیگ بین <color=red>2</color> تا <color=red>{1}</color> باشد نیز به لیگ دسته دو صعود می‌کنند و <color=red>{2}</color> سکه هدیه دریافت می‌کنند. کاربرانی که موفق نشوند به لیگ دسته دو صعود کنند، در صورتی که در بازی‌های این هفته فعال باشند <color=red>{3}</color> سکه هدیه دریافت می‌کنند.",
    };

    /// <summary>The own league standing by letter: no points, promoted, staying, the last line.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Standing = new Dictionary<string, string[]>
    {
        ["P"] = ["در صورتی که تا پایان لیگ فعالیتی نکنید، به لیگ دسته یک سقوط می‌کنید", "با این رتبه در لیگ برتر می‌مانید", "با این رتبه در لیگ برتر می‌مانید", "با این رتبه به لیگ دسته یک سقوط می‌کنید"],
        ["A"] = ["در صورتی که تا پایان لیگ فعالیتی نکنید، به لیگ دسته دو سقوط می‌کنید", "با این رتبه به لیگ برتر صعود می‌کنید", "با این رتبه در لیگ دسته یک می‌مانید", "با این رتبه به لیگ دسته دو سقوط می‌کنید"],
        ["B"] = ["در صورتی که تا پایان لیگ فعالیتی نکنید، به لیگ دسته سه سقوط می‌کنید", "با این رتبه به لیگ دسته یک صعود می‌کنید", "با این رتبه در لیگ دسته دو می‌مانید", "با این رتبه به لیگ دسته سه سقوط می‌کنید"],
        ["C"] = ["فعالیتی در لیگ دسته سه نداشتید", "با این رتبه به لیگ دسته دو صعود می‌کنید", "با این رتبه در لیگ دسته سه می‌مانید", "با این رتبه در لیگ دسته سه می‌مانید"],
    };

    /// <summary>No record on the own league's board.</summary>
    public static readonly IReadOnlyDictionary<string, string> OwnLeagueIdle = new Dictionary<string, string>
    {
        ["P"] = "در صورتی که تا پایان لیگ فعالیتی نکنید، به لیگ دسته یک سقوط می‌کنید",
        ["A"] = "در صورتی که تا پایان لیگ فعالیتی نکنید، به لیگ دسته دو سقوط می‌کنید",
        ["B"] = "در صورتی که تا پایان لیگ فعالیتی نکنید، به لیگ دسته سه سقوط می‌کنید",
        ["C"] = "شما فعالیتی در لیگ دسته سه نداشتید",
    };

    /// <summary>No record on another league's board, by the player's own league.</summary>
    public static readonly IReadOnlyDictionary<string, string> NotInLeague = new Dictionary<string, string>
    {
        ["P"] = "شما در این لیگ نیستید، به لیگ برتر مراجعه کنید",
        ["A"] = "شما در این لیگ نیستید، به لیگ دسته یک مراجعه کنید",
        ["B"] = "شما در این لیگ نیستید، به لیگ دسته دو مراجعه کنید",
        ["C"] = "شما در این لیگ نیستید، به لیگ دسته سه مراجعه کنید",
    };

    /// <summary>No record on the other boards.</summary>
    public static readonly IReadOnlyDictionary<string, string> NoRecord = new Dictionary<string, string>
    {
        ["T"] = "شما هیچ فعالیتی در تورنومنت این هفته نداشتید",
        ["RG"] = "شما هیچ فعالیتی در روم‌های عمومی این هفته نداشتید",
        ["Cl"] = "کلن شما تا به حال امتیازی کسب نکرده‌اند",
        ["ClW"] = "کلن شما این هفته هنوز امتیازی کسب نکرده‌اند",
        ["G"] = "شما هیچ فعالیتی در این بازی نداشتید",
        ["GW"] = "شما هیچ فعالیتی در این بازی نداشتید",
    };

    // ---- inbox
    public const string NothingToShow = "پیغامی برای نمایش وجود ندارد";
    /// <summary>
    /// InboxLines.Age returns this for anything under a full minute, and also for a time up to 9000
    /// ms ahead of the server clock. At 9001 ms ahead it returns null instead of a text.
    /// </summary>
    public const string MomentsAgo = "چند لحظه قبل";
    /// <summary>
    /// The blank takes whole days, with the remainder dropped and no upper limit: 100,000,000 ms is
    /// one day and 13,600,000 ms over, and reads as 1 day.
    /// </summary>
    public const string DaysAgo = "{0} روز قبل";
    /// <summary>
    /// Used only when no full day has passed, so the number runs from 1 to 23: 7,500,000 ms is 2
    /// hours and 5 minutes, and reads as 2 hours.
    /// </summary>
    public const string HoursAgo = "{0} ساعت قبل";
    /// <summary>
    /// Reached when days and hours are both zero, so the number runs from 1 to 59: 125,000 ms reads
    /// as 2 minutes.
    /// </summary>
    public const string MinutesAgo = "{0} دقیقه قبل";
    public const string Inbox = "پیام‌ها";
    /// <summary>
    /// Reads "enter the room". InboxLines.Of drops an invitation without a room id, so an
    /// invitation line it makes has a room to enter.
    /// </summary>
    public const string JoinRoom = "ورود به روم";
    /// <summary>
    /// Reads "has invited you to the room {0}" and has no subject, so the sender's name has to be
    /// shown beside it. InboxLines.Of does not require an invitation's text to be filled, unlike
    /// that of the other kinds.
    /// </summary>
    public const string RoomInvitation = "شما را به روم «{0}» دعوت کرده است";
    public const string Gift = "هدیه";
    /// <summary>
    /// The game's own name, as a sender: InboxLines.Of gives system lines a null Sender, so there
    /// is no player record to take a name from.
    /// </summary>
    public const string SystemSender = "تاسینو";
    public const string Back = "بازگشت";
    /// <summary>
    /// In English, unlike the other texts here. The closing colon and space leave the reward to be
    /// appended directly.
    /// </summary>
    public const string RewardReceived = "Received reward: ";
    public const string Dismiss = "باشه";
}
