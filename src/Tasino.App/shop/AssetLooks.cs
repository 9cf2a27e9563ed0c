using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Rendering;

namespace Tasino.App.Shop;

/// <summary>How a look's surface is worked.</summary>
public enum LookPattern { Plain, Facets, Grain, Inlay, Stripes, Dots, Zigzag, Waves, Stars, Flames, Snow, Leaves, Split, Rays }

/// <summary>One look: its colours and the work of its surface.</summary>
public sealed record LookTheme(Color Base, Color Accent, Color Detail, LookPattern Pattern);

/// <summary>
/// The cosmetic looks, drawn in code, one per number of each kind and themed on its name. The shop's cards, the
/// board and the avatar frames all draw from here.
/// </summary>
public static class AssetLooks
{
    private static Color C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    private static LookTheme T(uint b, uint a, uint d, LookPattern p) => new(C(b), C(a), C(d), p);

    public static readonly LookTheme[] Dice =
    [
        T(0xFFFFFF, 0xD8D8E0, 0x28283A, LookPattern.Plain),   // رولکس
        T(0x3E9B48, 0xB8E07A, 0xE8384A, LookPattern.Stripes), // هندونه
        T(0xA0764A, 0x7A5530, 0xF4E6C8, LookPattern.Grain),   // رُستیک
        T(0xF4D8A8, 0xE07A3A, 0x5A2A10, LookPattern.Dots),    // پایچی
        T(0xE9DCC0, 0x9C7A40, 0x4A3418, LookPattern.Inlay),   // کتیبه
        T(0x161628, 0x3CF0FF, 0xFF3CC8, LookPattern.Zigzag),  // نایتکور
        T(0xFFF6B0, 0xFFFFFF, 0x8A6A00, LookPattern.Rays),    // لومینایس
        T(0xF2F6FF, 0xC8D8F0, 0xD4A017, LookPattern.Snow),    // اسنوگلد
        T(0xB8BCD0, 0xE8ECF8, 0x2A2A44, LookPattern.Waves),   // شبح
        T(0x3A1A6A, 0x9A6AF0, 0x7CFFD8, LookPattern.Stars),   // کوآنتوم
        T(0xBFEAFF, 0xF4FCFF, 0x2878B8, LookPattern.Facets),  // آیس
        T(0x0E8A4E, 0x4CD88A, 0xF2FFF6, LookPattern.Facets),  // زمرد
        T(0x8A9098, 0xC8CED6, 0x202428, LookPattern.Stripes), // متال
        T(0xFFE040, 0xFF9A20, 0x3A2A00, LookPattern.Rays),    // فوتون
        T(0xB07A44, 0x7C4E26, 0xFFF0D8, LookPattern.Grain),   // بلوط
    ];

    public static readonly LookTheme[] Frames =
    [
        T(0x9AA0AA, 0xD0D4DA, 0x60646C, LookPattern.Plain),   // استیل
        T(0xFFD84A, 0xFFF6C0, 0xFFFFFF, LookPattern.Stars),   // درخشان
        T(0x2A2A6A, 0xFFE83A, 0x8AB0FF, LookPattern.Zigzag),  // صاعقه
        T(0x0E8A4E, 0x4CD88A, 0xC8FFE0, LookPattern.Facets),  // زمرد
        T(0x6A6460, 0x9A928A, 0x3A3430, LookPattern.Grain),   // صخره
        T(0xF8C8D0, 0xFFF0F2, 0xC87890, LookPattern.Waves),   // صدف
        T(0x2A7AE8, 0xE8442A, 0xFFFFFF, LookPattern.Split),   // آبوآتش
        T(0xC8641E, 0xF0A03A, 0x7A2E0A, LookPattern.Leaves),  // پاییز
        T(0xE8401E, 0xFFC83A, 0xFFF0A0, LookPattern.Flames),  // شراره
        T(0x8A5A24, 0xD8A050, 0x3A2410, LookPattern.Dots),    // گلادیاتور
        T(0x3A2A1A, 0xE8D8B0, 0x2A7A8A, LookPattern.Inlay),   // خاتم
        T(0xD8ECFF, 0xFFFFFF, 0x7AB0E8, LookPattern.Snow),    // ملکهبرفی
        T(0x3A0A0A, 0xFF5A1A, 0xFFD03A, LookPattern.Flames),  // آتشفشان
        T(0x1AB0B0, 0x8AF0E8, 0x0A5A60, LookPattern.Facets),  // فیروزه
        T(0x8A0A2A, 0xFF3A6A, 0xFFD0E0, LookPattern.Stars),   // جادویسرخ
    ];

    public static readonly LookTheme[] Backs =
    [
        T(0x8A5A30, 0x6A4020, 0xB07A48, LookPattern.Grain),   // چوبین
        T(0xA8501A, 0xE88A2A, 0xF8C040, LookPattern.Leaves),  // پاییز
        T(0x4AA85A, 0x8AD878, 0xFFB8D8, LookPattern.Dots),    // بهار
        T(0x3A2A5A, 0x5A4A8A, 0x8A7AC0, LookPattern.Waves),   // انتظار
        T(0x9AB8D8, 0xE8F4FF, 0xFFFFFF, LookPattern.Snow),    // زمستان
        T(0x1A2234, 0x2A3448, 0x3A4660, LookPattern.Plain),   // سکوت
        T(0x0A0E2A, 0x1A2250, 0xFFF4A0, LookPattern.Stars),   // شبتاب
        T(0xC8B0E8, 0xF0C8E0, 0xA8D8F0, LookPattern.Waves),   // خیال
        T(0xE8603A, 0x8A2A6A, 0xFFC040, LookPattern.Stripes), // غروب
        T(0xFFC878, 0x7AB8E8, 0xFFF0B0, LookPattern.Rays),    // طلوع
        T(0xE0ECF4, 0xB8CCE0, 0xFFFFFF, LookPattern.Snow),    // برفآخر
        T(0x1A4A2A, 0x2A6A3A, 0x5A9A5A, LookPattern.Leaves),  // جنگلخیس
    ];

    /// <summary>A face, an accessory and a colour per piece.</summary>
    public sealed record Character(int Eyes, int Mouth, int Extra, Color Skin);

    public static readonly Character[] Pieces =
    [
        new(0, 0, 0, C(0xFFD860)), // لبخند
        new(2, 1, 6, C(0xFFC8A0)), // بچهزرنگ
        new(0, 0, 1, C(0xFFE0D0)), // پرستار
        new(3, 3, 7, C(0xB8E0FF)), // تغییرچهره
        new(1, 1, 0, C(0xFFE070)), // خوشخنده
        new(4, 2, 8, C(0xFFC0C8)), // خجالتی
        new(5, 3, 2, C(0xF0D8B8)), // آقامعلم
        new(6, 2, 0, C(0xE8E0FF)), // حواسپرت
        new(7, 4, 0, C(0xC8D0E8)), // دلشکسته
        new(2, 4, 3, C(0xFFD8B0)), // مجروح
        new(0, 0, 4, C(0xF4E4C8)), // جنتلمن
        new(1, 5, 0, C(0xFFC878)), // شکمو
        new(5, 3, 9, C(0xE8E8F0)), // استاداعظم
        new(5, 2, 10, C(0xF0F4FF)), // دانشمند
        new(0, 3, 2, C(0xE8C8A0)), // آقایهمسایه
        new(4, 0, 11, C(0xF0E0D0)), // بابابزرگ
        new(2, 5, 12, C(0xD8B088)), // داشمشتی
        new(3, 2, 13, C(0xFFB0A0)), // آلرژی
        new(1, 0, 14, C(0xFFD0E8)), // ناناز
        new(5, 0, 15, C(0xFFE0D8)), // خانممعلم
        new(3, 3, 16, C(0xE0E0E8)), // یاکوزا
    ];

    public static LookTheme DiceOf(int num) => Dice[Math.Clamp(num, 0, Dice.Length - 1)];
    public static LookTheme FrameOf(int num) => Frames[Math.Clamp(num, 0, Frames.Length - 1)];
    public static LookTheme BackOf(int num) => Backs[Math.Clamp(num, 0, Backs.Length - 1)];
    public static Character PieceOf(int num) => Pieces[Math.Clamp(num, 0, Pieces.Length - 1)];

    /// <summary>A die of look <paramref name="num"/> showing <paramref name="face"/> pips.</summary>
    public static void DrawDie(IRenderer r, RectF rect, int num, int face, Func<Color, Color> fade)
    {
        var look = DiceOf(num);
        var radius = rect.Width * 0.2f;
        r.FillRect(rect with { Y = rect.Y + rect.Height * 0.05f }, fade(Color.Lerp(look.Base, Color.Black, 0.35f)), radius);
        r.FillRect(rect, fade(look.Base), radius);
        LookPatterns.Fill(r, rect.Shrink(rect.Width * 0.08f), look, num, fade);
        var pip = rect.Width * 0.09f;
        foreach (var (x, y) in Pips(face))
            r.FillCircle(new Vector2(rect.X + rect.Width * x, rect.Y + rect.Height * y), pip, fade(look.Detail));
    }

    /// <summary>A board back of look <paramref name="num"/>.</summary>
    public static void DrawBack(IRenderer r, RectF rect, int num, Func<Color, Color> fade)
    {
        var look = BackOf(num);
        r.FillRect(rect, fade(look.Base), rect.Width * 0.04f);
        LookPatterns.Fill(r, rect, look, num, fade);
    }

    /// <summary>A frame of look <paramref name="num"/>: a ring around a circle of <paramref name="radius"/>.</summary>
    public static void DrawFrame(IRenderer r, Vector2 centre, float radius, int num, Func<Color, Color> fade)
    {
        var look = FrameOf(num);
        var width = radius * 0.24f;
        r.FillCircle(centre, radius + width, fade(look.Base));
        LookPatterns.Ring(r, centre, radius + width * 0.5f, width, look, fade);
    }

    /// <summary>Piece <paramref name="num"/>'s character on a disc of <paramref name="radius"/>.</summary>
    public static void DrawCharacter(IRenderer r, Vector2 c, float radius, int num, Func<Color, Color> fade) =>
        CharacterArt.Draw(r, c, radius, PieceOf(num), fade);

    /// <summary>Where the pips of a face sit, as fractions of the die.</summary>
    public static IEnumerable<(float X, float Y)> Pips(int face)
    {
        const float a = 0.28f, m = 0.5f, b = 0.72f;
        return face switch
        {
            1 => [(m, m)],
            2 => [(a, a), (b, b)],
            3 => [(a, a), (m, m), (b, b)],
            4 => [(a, a), (b, a), (a, b), (b, b)],
            5 => [(a, a), (b, a), (m, m), (a, b), (b, b)],
            6 => [(a, a), (b, a), (a, m), (b, m), (a, b), (b, b)],
            _ => [],
        };
    }

    private static RectF Shrink(this RectF rect, float by) => new(rect.X + by, rect.Y + by, rect.Width - 2 * by, rect.Height - 2 * by);
}
