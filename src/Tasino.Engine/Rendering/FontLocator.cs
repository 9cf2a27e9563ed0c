/*
 * Tries sources in order of preference and returns the first existing file: Vazirmatn, another
 * Persian .ttf, DejaVu Sans at its usual path, then whatever fc-match offers. Each fontconfig
 * query runs as a child process, and a failed one yields no lines, so the search moves on. The
 * result is null when nothing is found.
 */
using System.Diagnostics;

namespace Tasino.Engine.Rendering;

/// <summary>Finds the font file to draw with: a Persian UI font through fontconfig when installed, else DejaVu Sans.</summary>
public static class FontLocator
{
    public const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const int FontConfigTimeoutMs = 3000;

    public static string? Find()
    {
        var preferred = RunFontConfig("fc-list", "Vazirmatn file").Where(IsRegular).FirstOrDefault();
        if (preferred != null) return preferred;
        var persian = RunFontConfig("fc-list", ":lang=fa file")
            .Where(f => IsRegular(f) && !f.Contains("DejaVu", StringComparison.OrdinalIgnoreCase) && f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
        if (persian != null) return persian;
        if (File.Exists(DejaVuSans)) return DejaVuSans;
        return RunFontConfig("fc-match", "-f %{file} DejaVuSans").FirstOrDefault(File.Exists);
    }

    private static bool IsRegular(string file)
    {
        // Judged by file name alone: Vazirmatn-Bold is refused, while a weight not listed here,
        // such as Medium, passes.
        var name = Path.GetFileNameWithoutExtension(file);
        return File.Exists(file) && !name.Contains("Bold", StringComparison.OrdinalIgnoreCase)
            && !name.Contains("Oblique", StringComparison.OrdinalIgnoreCase) && !name.Contains("Italic", StringComparison.OrdinalIgnoreCase)
            && !name.Contains("Mono", StringComparison.OrdinalIgnoreCase) && !name.Contains("Light", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Output lines of a fontconfig tool, each trimmed of fontconfig's trailing ": "; empty when the tool is missing.</summary>
    private static IEnumerable<string> RunFontConfig(string tool, string arguments)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, arguments) { RedirectStandardOutput = true, UseShellExecute = false });
            if (p is null) return [];
            // Reading starts before the wait, since a child that fills the output pipe would
            // otherwise block and run into the timeout.
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(FontConfigTimeoutMs)) { p.Kill(); return []; }
            // A line such as "/fonts/a.ttf: " must lose its colon, or File.Exists would fail on
            // it.
            return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(l => l.TrimEnd(':', ' ')).ToArray();
        }
        catch (System.ComponentModel.Win32Exception) { return []; }
        catch (InvalidOperationException) { return []; }
    }
}
