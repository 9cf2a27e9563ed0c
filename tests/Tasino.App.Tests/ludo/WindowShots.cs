using Raylib_cs;
using Tasino.App.Tests.WordGame;
using Tasino.Engine.Rendering;

namespace Tasino.App.Tests.Ludo;

/// <summary>Runs a drawing in a hidden real window on its own thread (the window and its frames belong to one thread).</summary>
internal static class WindowShots
{
    public static string PathOf(string fileName)
    {
        Directory.CreateDirectory(WordGameWindowTests.ShotFolder);
        return Path.Combine(WordGameWindowTests.ShotFolder, fileName);
    }

    public static void Run(string title, Action<RaylibRenderer> draw)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                Raylib.InitWindow(WindowHost.WindowWidth, WindowHost.WindowHeight, title);
                try
                {
                    using var window = new RaylibRenderer(WindowHost.LogicalSize);
                    draw(window);
                }
                finally
                {
                    Raylib.CloseWindow();
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromMinutes(2)), "the window run did not end");
        Assert.Null(failure);
    }
}
