/*
 * Gives a test a uniquely named folder under the system's temporary path and deletes it with all
 * its contents on Dispose.
 */
namespace Tasino.Platform.Tests.Settings;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor's body, so Path is already set.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tasino-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Only joins the path; it creates nothing.
    /// </summary>
    public string File(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        // A folder that is in use or already gone must not fail the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
