/*
 * Makes sure the server has its three keys before it starts. Complete needs DataDirectory to be
 * set already, and reads the secrets file only if a key is missing from the settings. FillFromFile
 * generates what the file lacks, saves it, then copies keys into the empty settings. The
 * comparison of admin and server key comes last, so it covers configured and stored keys alike.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tasino.Server.Hosting;

/// <summary>
/// Fills in the server key, admin key and token signing key: configured values win; otherwise they are generated once,
/// randomly, and kept in a file of the data folder that only the user can read.
/// </summary>
internal static class ServerSecrets
{
    public const string FileName = "secrets.json";
    private const int KeyBytes = 32;

    public static void Complete(ServerSettings settings)
    {
        if (settings.ServerKey.Length == 0 || settings.TokenSigningKey.Length == 0 || settings.AdminKey.Length == 0)
            FillFromFile(settings);
        // The server key ships with every app; operator rights must not come with it.
        if (settings.AdminKey == settings.ServerKey)
            throw new InvalidOperationException("Tasino:AdminKey must differ from Tasino:ServerKey.");
    }

    private static void FillFromFile(ServerSettings settings)
    {
        var path = Path.Combine(settings.DataDirectory, FileName);
        var stored = Read(path);
        var changed = false;
        // One missing setting is enough to get here, yet the file is completed with all three
        // keys. Keys already stored are kept, and the file is rewritten only if one was added.
        if (string.IsNullOrEmpty(stored.ServerKey)) { stored.ServerKey = NewKey(); changed = true; }
        if (string.IsNullOrEmpty(stored.TokenSigningKey)) { stored.TokenSigningKey = NewKey(); changed = true; }
        if (string.IsNullOrEmpty(stored.AdminKey)) { stored.AdminKey = NewKey(); changed = true; }
        if (changed)
            Write(path, stored);
        // Configured keys stay in force and are not copied into the file.
        if (settings.ServerKey.Length == 0) settings.ServerKey = stored.ServerKey;
        if (settings.TokenSigningKey.Length == 0) settings.TokenSigningKey = stored.TokenSigningKey;
        if (settings.AdminKey.Length == 0) settings.AdminKey = stored.AdminKey;
    }

    /// <summary>
    /// 32 bytes give 44 Base64 characters including one padding sign, so a key is 43 characters
    /// long.
    /// </summary>
    private static string NewKey() => Base64Url(RandomNumberGenerator.GetBytes(KeyBytes));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static StoredSecrets Read(string path)
    {
        if (!File.Exists(path))
            return new StoredSecrets();
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), SecretsJson.Default.StoredSecrets) ?? new StoredSecrets();
        }
        catch (JsonException e)
        {
            // Stops the start instead of generating new keys over a damaged file, which would
            // silently replace those in use.
            throw new InvalidOperationException($"The secrets file {path} cannot be read; fix or remove it.", e);
        }
    }

    private static void Write(string path, StoredSecrets secrets)
    {
        // Written beside the target and then moved over it, so a failure midway leaves the old
        // file whole.
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
            JsonSerializer.Serialize(stream, secrets, SecretsJson.Default.StoredSecrets);
        // The create mode applies only to a newly created file. A leftover temporary file keeps
        // its old mode, so it is set again before the move.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }
}

/// <summary>
/// Stored in snake case, for example server_key.
/// </summary>
internal sealed class StoredSecrets
{
    public string ServerKey { get; set; } = "";
    public string TokenSigningKey { get; set; } = "";
    public string AdminKey { get; set; } = "";
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower, WriteIndented = true)]
[JsonSerializable(typeof(StoredSecrets))]
internal sealed partial class SecretsJson : JsonSerializerContext;
