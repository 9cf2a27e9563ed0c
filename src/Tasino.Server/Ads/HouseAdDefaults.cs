using System.Text.Json.Nodes;

namespace Tasino.Server.Ads;

/// <summary>
/// The house-ad lists of the remote settings when the operator sets none: records of our own pictures, clip and
/// HTML page (every element a text, numbers too), and every house-ad switch of "OAD" on, so a fresh server fills
/// every slot. An empty click address sends the press to the shop tab the record names.
/// </summary>
public static class HouseAdDefaults
{
    private const string CloseDelay = "5";
    private const string NoClick = "";
    // Shop tabs: 2 coins, 4 customisation.
    private const string CoinsTab = "2";
    private const string LooksTab = "4";

    public const string Html =
        "<html dir=\"rtl\"><body style=\"margin:0;height:100vh;display:flex;flex-direction:column;justify-content:center;"
        + "align-items:center;background:linear-gradient(135deg,#4a148c,#e0407b);color:#fff;font-family:sans-serif\">"
        + "<h1 style=\"font-size:48px;margin:0\">تاسینو</h1><p style=\"font-size:24px\">با دوستانت لودو بازی کن و گردونه را بچرخان</p></body></html>";

    public static IEnumerable<KeyValuePair<string, JsonNode>> Lists(string baseAddress)
    {
        string File(string name) => AdAddress.Resolve(name, baseAddress);
        yield return new("ADLISTINTER", Rows(
            [File("tasino-house-inter-1.png"), NoClick, CloseDelay, "500", LooksTab],
            [File("tasino-house-inter-2.png"), NoClick, CloseDelay, "500", CoinsTab]));
        yield return new("ADLISTNATIVE", Rows(
            [File("tasino-house-native-1.png"), NoClick, "", "350", LooksTab],
            [File("tasino-house-native-2.png"), NoClick, "", "350", CoinsTab]));
        yield return new("ADLISTBANNER", Rows(
            [File("tasino-house-banner-1.png"), NoClick, "", "0"],
            [File("tasino-house-banner-2.png"), NoClick, "", "0"]));
        yield return new("ADLISTAVATAR", Rows([File("tasino-house-avatar-1.png"), NoClick, "20", "قاب‌های تازه", LooksTab]));
        yield return new("ADLISTVIDEO", Rows([File(AdDefaultCreatives.HouseClip), NoClick, CloseDelay, LooksTab]));
        yield return new("ADLISTHTML", Rows([Html, CloseDelay]));
        yield return new("BANNER", Rows(
            [File("tasino-home-banner-1.png"), NoClick, LooksTab],
            [File("tasino-home-banner-2.png"), NoClick, CoinsTab]));
        yield return new("LUDO", new JsonArray(File("tasino-lobby-banner-1.png")));
        yield return new("OAD", new JsonArray(1, 1, 1, 1));
    }

    private static JsonArray Rows(params string[][] rows) =>
        new([.. rows.Select(r => (JsonNode)new JsonArray([.. r.Select(t => (JsonNode)t)]))]);
}
