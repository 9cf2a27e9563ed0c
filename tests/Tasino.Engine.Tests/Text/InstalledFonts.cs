using Tasino.Engine.Text;

namespace Tasino.Engine.Tests.Text;

/// <summary>The fonts CI installs (Debian's fonts-noto-core and fonts-noto-color-emoji), for tests of real shaping.</summary>
internal static class InstalledFonts
{
    public const string NotoSansArabicFile = "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf";

    private static readonly Lazy<HarfBuzzShaper> NotoSansArabicFirst = new(() => new HarfBuzzShaper(FontLibrary.WithPrimary(NotoSansArabicFile)));

    /// <summary>Noto Sans Arabic as the primary font, the installed fonts behind it.</summary>
    public static HarfBuzzShaper NotoSansArabic => NotoSansArabicFirst.Value;

    public static bool HaveNoto => File.Exists(NotoSansArabicFile) && FontLibrary.Installed.Emoji is not null;

    public const string Missing = "needs fonts-noto-core and fonts-noto-color-emoji (.ci/run installs them)";
}

/// <summary>A test of shaping with the fonts CI installs: skipped, not failed, on a machine without them.</summary>
public sealed class NotoFactAttribute : FactAttribute
{
    public NotoFactAttribute()
    {
        if (!InstalledFonts.HaveNoto) Skip = InstalledFonts.Missing;
    }
}

public sealed class NotoTheoryAttribute : TheoryAttribute
{
    public NotoTheoryAttribute()
    {
        if (!InstalledFonts.HaveNoto) Skip = InstalledFonts.Missing;
    }
}
