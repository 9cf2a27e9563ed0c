using Tasino.Engine.Input;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Rendering;

/// <summary>
/// Joins the widgets to a running host: input is processed first thing each frame, and after the
/// frame's updates the trees are laid out and drawn. A frame that would draw exactly what the last one drew is not
/// drawn: the screen keeps its picture, so a still screen costs next to nothing. The same wiring serves the window
/// and tests.
/// </summary>
public sealed class UiSystem : IDisposable
{
    private readonly GameHost _host;
    private readonly TreeDrawer _drawer;
    private readonly FrameRecorder _recorder;
    private bool _redraw = true;

    public UiSystem(GameHost host, IRenderer renderer, IInputSource input)
    {
        _host = host;
        Renderer = renderer;
        _recorder = new FrameRecorder(renderer);
        _drawer = new TreeDrawer(_recorder);
        Events = new EventSystem(input, () => _host.Scenes.Roots, () => _host.Time.UnscaledTime);
        host.BeforeUpdate += ProcessInput;
        host.AfterUpdate += Draw;
    }

    public IRenderer Renderer { get; }
    public EventSystem Events { get; }
    public Color Background { get => _drawer.Background; set => _drawer.Background = value; }

    /// <summary>Raised after the trees are drawn and before the frame is shown (screenshots read it then).</summary>
    public event Action? FrameDrawn;

    private void ProcessInput() => Events.Process();

    /// <summary>Frames drawn anew and frames kept (nothing changed), since the start.</summary>
    public int DrawnFrames { get; private set; }
    public int KeptFrames { get; private set; }

    /// <summary>Draws the next frame whole, even if nothing in the trees changed (the window lost its picture, a screenshot).</summary>
    public void Redraw() => _redraw = true;

    private void Draw()
    {
        var roots = _host.Scenes.Roots;
        LayoutPass.Run(roots, _drawer.Measure);
        _recorder.BeginFrame(Background);
        _drawer.DrawRoots(roots, (float)_host.Time.TimeSinceStart);
        if (!_redraw && _recorder.SameAsLast)
        {
            KeptFrames++;
            LastPresentSeconds = 0;
            Renderer.KeepFrame();
            return;
        }
        bool whole = _redraw;
        _redraw = false;
        DrawnFrames++;
        bool overLast;
        if (whole) { Renderer.BeginFrame(Background); overLast = false; }
        else overLast = Renderer.BeginFrameOverLast(Background);
        try
        {
            _recorder.Replay(overLast);
            FrameDrawn?.Invoke();
        }
        finally
        {
            // a frame that was begun is always shown: the window polls its events there and would freeze without it
            long presenting = System.Diagnostics.Stopwatch.GetTimestamp();
            Renderer.EndFrame();
            LastPresentSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(presenting).TotalSeconds;
        }
    }

    /// <summary>The parts of the surface the last frame drew again over the kept picture; none when it was drawn whole.</summary>
    public FrameDamage Damage => _recorder.Damage;

    /// <summary>Seconds the last frame spent handing its drawing to the screen (the GPU flush and buffer swap).</summary>
    public double LastPresentSeconds { get; private set; }

    public void Dispose()
    {
        _host.BeforeUpdate -= ProcessInput;
        _host.AfterUpdate -= Draw;
    }
}
