namespace Tasino.Server.Ludo;

/// <summary>
/// The ready-made chat phrases of the three tabs, as every board receives them under "chats". The tab keys are
/// fixed; an operator may replace the phrases in the settings. No phrase holds a comma: the chat bot's line is
/// "text,seat".
/// </summary>
public static class LudoPhrases
{
    public const string General = "عمومی";
    public const string Banter = "لاتی";
    public const string Emoji = "ایموجی";

    public static Dictionary<string, List<string>> Defaults() => new(StringComparer.Ordinal)
    {
        [General] =
        [
            "سلام، خوش اومدی",
            "سلام به همگی",
            "موفق باشی",
            "نوبت کیه؟",
            "یه کم صبر کن",
            "آفرین، حرکت خوبی بود",
            "ای بابا!",
            "شانس با منه",
            "بازی خوبی بود",
            "مرسی از بازی",
            "یه دست دیگه؟",
            "خداحافظ",
        ],
        [Banter] =
        [
            "حالا می‌بینی",
            "کارت تمومه",
            "شانس آوردی",
            "دمت گرم",
            "بیا جلو اگه جرئت داری",
            "این یکی مال من",
            "برو خونه‌ت",
            "تاس با منه",
            "هنوز زوده",
            "یواش‌یواش!",
        ],
        [Emoji] = ["😀", "😂", "😎", "😍", "🤔", "😢", "😡", "😱", "👍", "👏", "🙏", "🎲", "🔥", "💣", "🏆", "❤️"],
    };
}
