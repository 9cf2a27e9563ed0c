/*
 * Answers the help addresses that FileEndpoints maps to Serve. A topic must be a key of Topics;
 * its title then fills the built-in page unless the operator's file exists, which goes out through
 * FileEndpoints.Serve.
 */
using System.Net;
using Tasino.Server.Hosting;
using Tasino.Server.Http;

namespace Tasino.Server.Operators;

/// <summary>
/// The help menu's pages, one per topic: the operator's "files/help-TOPIC.html" when there is one, else a short
/// built-in page with the topic's title.
/// </summary>
internal static class HelpPages
{
    /// <summary>
    /// Hides System.IO.Path inside this class, which is why Serve writes that name in full.
    /// </summary>
    public const string Path = "/help/";

    /// <summary>The app's help topics and their titles.</summary>
    public static readonly IReadOnlyDictionary<string, string> Topics = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["profile"] = "پروفایل",
        ["shop"] = "فروشگاه",
        ["vip"] = "اشتراک VIP",
        ["customize"] = "شخصی‌سازی",
        ["ludo"] = "منچ",
        ["tournament"] = "تورنومنت",
        ["league"] = "لیگ",
        ["roomRegular"] = "قوانین روم",
        ["room"] = "روم",
        ["clan"] = "کلن",
        ["report"] = "گزارش تخلف",
        ["level"] = "سطح",
        ["privacy"] = "حریم خصوصی",
        ["support"] = "پشتیبانی",
    };

    public static string PathOf(string topic) => Path + topic;

    public static IResult Serve(HttpContext context, ServerSettings settings, string topic)
    {
        // The lookup is case-sensitive, so "roomRegular" is found and "roomregular" is not. Only
        // listed topics get past it, which keeps arbitrary request text out of the file name
        // below.
        if (!Topics.TryGetValue(topic, out var title))
            throw ApiException.NotFound("no such help topic");
        var own = "help-" + topic + ".html";
        // Checked on each request, so adding or removing the operator's page takes effect without
        // a restart.
        if (File.Exists(System.IO.Path.Combine(settings.DataDirectory, FileEndpoints.FilesFolder, own)))
            return FileEndpoints.Serve(context, settings, FileEndpoints.FilesFolder, own);
        var page = $"""
            <!DOCTYPE html>
            <html lang="fa" dir="rtl"><head><meta charset="utf-8"><title>{WebUtility.HtmlEncode(title)}</title></head>
            <body><h1>{WebUtility.HtmlEncode(title)}</h1><p>راهنمای این بخش به‌زودی اینجا قرار می‌گیرد.</p></body></html>
            """;
        return Results.Content(page, "text/html; charset=utf-8");
    }
}
