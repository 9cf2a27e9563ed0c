using System.Numerics;
using Raylib_cs;
using Tasino.Engine.Audio;
using Tasino.Engine.Input;

namespace Tasino.Engine.Rendering;

/// <summary>
/// Runs a host in a Raylib window: 540 × 960, resizable, showing the portrait 1080 × 1920 logical screen
/// scaled to fit. Minimising pauses the host, restoring resumes it; closing the window quits.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int WindowWidth = 540, WindowHeight = 960;
    public static readonly Vector2 LogicalSize = new(1080, 1920);

    private string? _screenshotPath;
    private Action<bool>? _screenshotDone;
    private bool _pausedByMinimise, _focused;
    private int _width, _height;

    public WindowHost(GameHost host, string title = "Tasino")
    {
        Host = host;
        // the installed fonts load and the sounds are made while the window opens: the renderer needs the fonts only
        // after it, and the audio device has nothing to do with the window
        var fonts = Task.Run(() => Text.HarfBuzzShaper.Installed);
        var audio = Task.Run(() => AudioManager.CreateStandard(new RaylibAudioBackend()));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowWidth, WindowHeight, title);
        Raylib.SetWindowMinSize(WindowWidth / 4, WindowHeight / 4);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the app (back), not to closing the window
        fonts.Wait();
        Renderer = new RaylibRenderer(LogicalSize);
        Input = new RaylibInput(Renderer.ToLogical);
        Ui = new UiSystem(host, Renderer, Input);
        Ui.Events.DoubleClickSeconds = EventSystem.PersonDoubleClickSeconds;
        Audio = audio.GetAwaiter().GetResult();
        AudioManager.Current = Audio;
        host.BeforeUpdate += WatchWindow;
        host.FrameUpdate += Audio.Update;
        // the frame's drawing ends with Raylib's poll of window events; gather it before any later poll
        host.AfterUpdate += Input.Collect;
        host.WhileWaiting = PollWhileWaiting;
        Ui.FrameDrawn += TakePendingScreenshot;
        if (Renderer.Shaper.PrimaryFace is null) Log.Warn("no installed font found; text draws as boxes");
    }

    public GameHost Host { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibInput Input { get; }
    public UiSystem Ui { get; }
    public AudioManager Audio { get; }

    /// <summary>Saves the next drawn frame as a PNG at the path; done gets whether it was written.</summary>
    public void RequestScreenshot(string path, Action<bool>? done = null)
    {
        _screenshotPath = path;
        _screenshotDone = done;
        Ui.Redraw();
    }

    /// <summary>Runs frames at the host's target rate until the window closes or the host quits.</summary>
    public void Run() => Host.Run();

    private void WatchWindow()
    {
        if (Raylib.WindowShouldClose()) { Host.Quit(); return; }
        bool minimised = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
        if (minimised && !Host.IsPaused) { _pausedByMinimise = true; Host.Pause(); }
        else if (!minimised && _pausedByMinimise) { _pausedByMinimise = false; Host.Resume(); Ui.Redraw(); }
        // a window resized, or shown again in front, may have lost its picture: the next frame paints it whole
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        bool focused = Raylib.IsWindowFocused();
        if (width != _width || height != _height || focused != _focused) Ui.Redraw();
        (_width, _height, _focused) = (width, height, focused);
    }

    private void PollWhileWaiting()
    {
        Raylib.PollInputEvents();
        Input.Collect();
    }

    private void TakePendingScreenshot()
    {
        if (_screenshotPath is null) return;
        var path = _screenshotPath; var done = _screenshotDone;
        _screenshotPath = null; _screenshotDone = null;
        bool ok;
        try { ok = Renderer.SaveScreenshot(path); }
        catch (IOException e) { Log.Error("screenshot failed", e); ok = false; }
        catch (UnauthorizedAccessException e) { Log.Error("screenshot failed", e); ok = false; }
        if (ok) Log.Info($"screenshot saved: {Path.GetFullPath(path)}");
        done?.Invoke(ok);
    }

    public void Dispose()
    {
        Host.BeforeUpdate -= WatchWindow;
        Host.FrameUpdate -= Audio.Update;
        Host.AfterUpdate -= Input.Collect;
        if (Host.WhileWaiting == PollWhileWaiting) Host.WhileWaiting = null;
        Ui.Dispose();
        if (AudioManager.Current == Audio) AudioManager.Current = new AudioManager(new NullAudioBackend());
        Audio.Dispose();
        Input.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
