namespace Tasino.App.Shop;

/// <summary>The cosmetic kinds, their kind words and the names of their looks by number.</summary>
public static class AssetNames
{
    public const string Profile = "profile", Ludo = "ludo";
    public const string Frame = "frame", Dice = "dice", Nut = "nut", Back = "back";

    private static readonly string[] Frames =
        ["استیل", "درخشان", "صاعقه", "زمرد", "صخره", "صدف", "آب‌و‌آتش", "پاییز", "شراره", "گلادیاتور", "خاتم", "ملکه‌برفی", "آتشفشان", "فیروزه", "جادوی‌سرخ"];

    private static readonly string[] DiceNames =
        ["رولکس", "هندونه", "رُستیک", "پایچی", "کتیبه", "نایت‌کور", "لومینایس", "اسنوگلد", "شبح", "کوآنتوم", "آیس", "زمرد", "متال", "فوتون", "بلوط"];

    private static readonly string[] Nuts =
    [
        "لبخند", "بچه‌زرنگ", "پرستار", "تغییرچهره", "خوش‌خنده", "خجالتی", "آقامعلم", "حواس‌پرت", "دل‌شکسته", "مجروح", "جنتلمن",
        "شکمو", "استاداعظم", "دانشمند", "آقای‌همسایه", "بابابزرگ", "داش‌مشتی", "آلرژی", "ناناز", "خانم‌معلم", "یاکوزا",
    ];

    private static readonly string[] Backs =
        ["چوبین", "پاییز", "بهار", "انتظار", "زمستان", "سکوت", "شب‌تاب", "خیال", "غروب", "طلوع", "برف‌آخر", "جنگل‌خیس"];

    /// <summary>The kind word and the names of a kind; null for a kind that is none.</summary>
    public static (string Word, string[] Names)? Of(string mainType, string type) => (mainType, type) switch
    {
        (Profile, Frame) => ("قاب", Frames),
        (Ludo, Dice) => ("تاس", DiceNames),
        (Ludo, Nut) => ("مهره", Nuts),
        (Ludo, Back) => ("پس‌زمینه", Backs),
        _ => null,
    };

    /// <summary>tn 0: the look's name (empty outside the list); tn 1: the kind word; any other tn: empty.</summary>
    public static string getName(string mainType, string type, int num, int tn)
    {
        if (Of(mainType, type) is not var (word, names))
            return "";
        return tn switch
        {
            0 => num >= 0 && num < names.Length ? names[num] : "",
            1 => word,
            _ => "",
        };
    }

    /// <summary>How many looks the kind has.</summary>
    public static int Count(string mainType, string type) => Of(mainType, type)?.Names.Length ?? 0;

    public static string MainOf(string type) => type == Frame ? Profile : Ludo;
}
