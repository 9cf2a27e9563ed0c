using Microsoft.AspNetCore.StaticFiles;
using Tasino.Server.Hosting;
using Tasino.Server.Http;

namespace Tasino.Server.Operators;

/// <summary>The clock probe at "/", operator files and pictures from the data folder.</summary>
internal static class FileEndpoints
{
    public const string FilesFolder = "files";
    public const string PicturesFolder = "pictures";
    /// <summary>Where the pictures in the data folder are served; a picture's address is this, its id and ".jpg".</summary>
    public const string PicturesPath = "/" + PicturesFolder + "/";
    private const int MaxNameLength = 128;
    private static readonly FileExtensionContentTypeProvider ContentTypes = new();

    public static void Map(WebApplication app)
    {
        // Kestrel stamps every reply with a Date header, which is what the probe reads.
        app.MapMethods("/", [HttpMethods.Get, HttpMethods.Head], (HttpContext context) =>
            HttpMethods.IsHead(context.Request.Method) ? Results.Ok() : Results.Text("tasino", "text/plain"));

        app.MapGet("/files/{name}", (string name, HttpContext context, ServerSettings settings) => Serve(context, settings, FilesFolder, name));
        // The mirror path the app's notice fetch uses.
        app.MapGet("/file/{name}", (string name, HttpContext context, ServerSettings settings) => Serve(context, settings, FilesFolder, name));
        app.MapGet(PicturesPath + "{name}", (string name, HttpContext context, ServerSettings settings) => Serve(context, settings, PicturesFolder, name));
        app.MapGet(HelpPages.Path + "{topic}", (string topic, HttpContext context, ServerSettings settings) => HelpPages.Serve(context, settings, topic));
    }

    public static bool IsSafeName(string name) =>
        name.Length is > 0 and <= MaxNameLength
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')
        && !name.Contains("..", StringComparison.Ordinal)
        && name[0] != '.';

    public static IResult Serve(HttpContext context, ServerSettings settings, string folder, string name)
    {
        // Served as the type its name says and never sniffed for another (an upload is no page).
        context.Response.Headers.XContentTypeOptions = "nosniff";
        if (!IsSafeName(name))
            throw ApiException.BadRequest("file name may hold only letters, digits, '.', '_' and '-'");
        var path = Path.Combine(settings.DataDirectory, folder, name);
        if (!File.Exists(path))
            throw ApiException.NotFound("no such file");
        if (!ContentTypes.TryGetContentType(name, out var type))
            type = "application/octet-stream";
        return Results.File(path, type);
    }
}
