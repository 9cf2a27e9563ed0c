using System.Runtime.InteropServices;
using Tasino.Engine.Testing;

namespace Tasino.EndToEnd;

/// <summary>
/// The app as a real process with its embedded server ends cleanly, exit 0, when asked by a signal or by the
/// back key at home: its socket closed, the quit reported, the embedded server stopped.
/// </summary>
[Collection(WholeApp.Name)]
public sealed class AppExitTests : IDisposable
{
    private static readonly TimeSpan HomeBound = TimeSpan.FromSeconds(120), ExitBound = TimeSpan.FromSeconds(30);
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tasino-exit-");

    public void Dispose()
    {
        try
        {
            _folder.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public async Task A_signal_ends_the_app_at_home_cleanly(PosixSignal signal)
    {
        using var app = new AppProcess(_folder.FullName, "--headless", "--profile", "exit");
        await app.WaitForLineAsync("Scene loaded: Home", HomeBound);

        app.Signal(signal);

        await AssertEndedCleanly(app);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("close")]
    public async Task Escape_at_home_or_closing_the_window_ends_the_app_cleanly(string how)
    {
        using var display = XDisplayInput.Open();
        if (display is null)
            return; // no display here: the window's part is tested where there is one (xvfb-run)
        using var app = new AppProcess(_folder.FullName, "--profile", how);
        await app.WaitForLineAsync("Scene loaded: Home", HomeBound);

        if (how == "close")
            Assert.True(display.CloseWindowsOf(app.Process.Id), "the app has no window");
        else
        {
            // the window opens centred on the screen; with no window manager the keys go to the window under the pointer
            display.MoveTo(display.ScreenSize / 2);
            display.PressEscape();
        }

        await AssertEndedCleanly(app);
    }

    private static async Task AssertEndedCleanly(AppProcess app)
    {
        Assert.Equal(0, await app.WaitForExitAsync(ExitBound));
        var lines = app.Lines.ToList();
        Assert.Contains(lines, l => l.EndsWith("socket closed", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("embedded server stopped", StringComparison.Ordinal));
        Assert.Contains(Directory.EnumerateFiles(app.DataFolder, "analytics-1.jsonl", SearchOption.AllDirectories).SelectMany(File.ReadLines),
            line => line.Contains("\"ApplicationQuit\"", StringComparison.Ordinal));
    }
}
