/*
 * Supplies the Persian captions the word game's screens show: constants for fixed labels, and four
 * methods that turn a stage number into its intro or end text. WordGameScreen calls those methods
 * while it stacks its layers, counting stages from 1, so the lookups subtract 1 to reach the
 * arrays.
 */
namespace Tasino.App.WordGame;

/// <summary>The word game's own Persian texts (the game's words, names and questions are the game's data, in <see cref="FamilyNameGame"/>).</summary>
public static class WordGameTexts
{
    /// <summary>
    /// Must stay a compile-time constant, because WordGameScene.Title is a const initialised from
    /// it.
    /// </summary>
    public const string Title = "بازی با کلمات";

    /// <summary>
    /// Needs an entry for every stage up to StagePhases.StageCount: stage 3 reads index 2, and a
    /// missing entry throws while the screen is being built.
    /// </summary>
    private static readonly string[] Ordinals = ["اول", "دوم", "سوم", "چهارم", "پنجم", "ششم"];

    /// <summary>
    /// In stage order, one per stage like the ordinals. The 32 letters in the fourth text and the
    /// eight names in the sixth are typed in, not computed, so they must be kept in step with the
    /// game's data.
    /// </summary>
    private static readonly string[] IntroTexts =
    [
        "اسم‌هایی بنویسید که با حرف گفته‌شده شروع شوند و حرف دیگر را نداشته باشند.",
        "همان پرسش، این بار هر اسم را وارونه بنویسید: از حرف آخر تا حرف اول.",
        "واژهٔ پنهان را حدس بزنید. سبز: حرف درست در جای درست؛ زرد: حرف درست در جای دیگر؛ خاکستری: حرفی که در واژه نیست.",
        "حرف‌های پاسخ را از میان ۳۲ حرف پیدا کنید؛ حرف نادرست را فقط به اندازهٔ حرف‌های پاسخ می‌توانید بزنید.",
        "حرف‌های پاسخ را به ترتیب بچینید؛ «برگرد» آخرین حرف را برمی‌گرداند.",
        "هشت نام را در جدول پیدا کنید: روی حرف اول بزنید و تا حرف آخر بکشید.",
    ];

    public static string IntroTitle(int stage) => "مرحلهٔ " + Ordinals[stage - 1];
    public static string IntroText(int stage) => IntroTexts[stage - 1];
    public static string EndTitle(int stage) => "پایان مرحلهٔ " + Ordinals[stage - 1];
    /// <summary>
    /// The last stage gets its own sentence because the closing panel, not another intro, lies
    /// under its end screen.
    /// </summary>
    public static string EndText(int stage) => stage < StagePhases.StageCount ? "مرحلهٔ بعد به‌زودی شروع می‌شود." : "این آخرین مرحله بود.";

    public const string ClosingTitle = "پایان بازی";
    public const string ClosingText = "همهٔ مرحله‌ها را بازی کردید. دوباره بازی می‌کنید؟";
    public const string PlayAgain = "دوباره بازی";

    public const string Help = "راهنما";
    public const string Undo = "برگرد";
    public const string Space = "فاصله";
    public const string Backspace = "حذف";
    public const string Tick = "✓";
    public const string Colon = ":";

    public const string NamePlaceholder = "نام را اینجا بنویسید";
    public const string MirroredPlaceholder = "نام را وارونه بنویسید";
    public const string MirroredHint = "هر اسم را وارونه بنویسید: از حرف آخر تا حرف اول";
    public const string FoundTitle = "نام‌های پیدا شده";

    public const string ClueCaption = "سرنخ";
    public const string GuessPlaceholder = "حدس خود را بنویسید";
    public const string WrongTitle = "حرف‌های نادرست";

    public const string Well = "آفرین!";
    public const string WordleComplete = "واژهٔ پنهان را درست حدس زدید.";
    public const string WordleOverTitle = "حدس‌ها تمام شد";
    public const string WordleOver = "این بار واژه پیدا نشد.";
    public const string QuizComplete = "همهٔ حرف‌های پاسخ را پیدا کردید.";
    public const string QuizOverTitle = "باختید";
    public const string QuizOver = "فرصت حرف‌های نادرست تمام شد.";
    public const string ScrambleComplete = "حرف‌ها را درست چیدید.";
}
