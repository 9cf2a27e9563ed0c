using System.Text.RegularExpressions;
using Tasino.Engine;

namespace Tasino.App.Shop;

/// <summary>The web view stand-in of HTML ads: where the view would sit, and the ad's text without its markup.</summary>
public static partial class WebViewAD
{
    /// <summary>
    /// Margins of a web view covering <paramref name="panel"/> on <paramref name="screen"/>: left and right from the
    /// screen's sides, bottom and top from its bottom and top edges, each rounded to the nearest pixel (halves to even).
    /// </summary>
    public static (int Left, int Bottom, int Right, int Top) Margins(RectF panel, RectF screen) =>
        (Round(panel.X - screen.X), Round(screen.Bottom - panel.Bottom), Round(screen.Right - panel.Right), Round(panel.Y - screen.Y));

    /// <summary>The ad's text: markup and scripts dropped, blanks joined.</summary>
    public static string PlainText(string html)
    {
        var text = Scripts().Replace(html, " ");
        text = Tags().Replace(text, " ");
        return Blanks().Replace(System.Net.WebUtility.HtmlDecode(text), " ").Trim();
    }

    private static int Round(float value) => (int)Math.Round(value, MidpointRounding.ToEven);

    [GeneratedRegex("<(script|style)[^>]*>.*?</\\1>", RegexOptions.Singleline | RegexOptions.IgnoreCase)]
    private static partial Regex Scripts();

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tags();

    [GeneratedRegex("\\s+")]
    private static partial Regex Blanks();
}
