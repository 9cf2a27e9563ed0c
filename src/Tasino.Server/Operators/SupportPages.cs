/*
 * Holds two Persian pages, support and site, and writes them to the files folder. Page wraps both
 * in the same right-to-left layout, and both include the Contact text. EnsureDefaults creates the
 * folder first, then Write adds each page that is missing.
 */
namespace Tasino.Server.Operators;

/// <summary>
/// The support and web-site pages the app's ban and update panels open. Written once when missing, so an operator
/// can put their own contact in them; an edited page is never touched.
/// </summary>
internal static class SupportPages
{
    public const string SupportFile = "support.html";
    public const string SiteFile = "site.html";

    private const string Contact =
        "<p>این سرور را گرداننده‌ی آن راه انداخته است و اداره می‌کند. برای رفع انسداد حساب، پرسش یا گزارش مشکل، "
        + "با گرداننده‌ی همین سرور تماس بگیرید؛ همان کسی که نشانی سرور یا برنامه را به شما داده است.</p>"
        + "<p>گرداننده می‌تواند راه تماس خود را در همین صفحه بنویسد: پرونده‌ی <code>files/" + SupportFile
        + "</code> در پوشه‌ی داده‌های سرور.</p>";

    public static readonly string Support = Page("پشتیبانی تاسینو", Contact);

    public static readonly string Site = Page("تاسینو",
        "<p>تاسینو بازی منچ و فضای گفت‌وگوی گروهی است. نسخه‌ی تازه‌ی برنامه را از گرداننده‌ی همین سرور بگیرید.</p>" + Contact);

    public static void EnsureDefaults(string filesDirectory)
    {
        Directory.CreateDirectory(filesDirectory);
        Write(filesDirectory, SupportFile, Support);
        Write(filesDirectory, SiteFile, Site);
    }

    private static void Write(string folder, string name, string text)
    {
        var path = Path.Combine(folder, name);
        if (File.Exists(path))
            return;
        // Written in full under a temporary name and then renamed, so a reader does not meet a
        // half-written page. A leftover temporary file is simply overwritten next time.
        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        // If the page has appeared since the check above, the move throws rather than replace it.
        File.Move(temp, path, overwrite: false);
    }

    /// <summary>
    /// Title and body go in without HTML encoding, because the body carries its own tags; pass only
    /// ready markup.
    /// </summary>
    private static string Page(string title, string body) =>
        "<!DOCTYPE html>\n<html lang=\"fa\" dir=\"rtl\">\n<head><meta charset=\"utf-8\"><title>" + title + "</title></head>\n"
        + "<body style=\"font-family: Vazirmatn, 'Noto Naskh Arabic', sans-serif; max-width: 40em; margin: 2em auto; line-height: 1.8\">\n"
        + "<h1>" + title + "</h1>\n" + body + "\n</body>\n</html>\n";
}
