using Tasino.Engine.Input;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Rendering;

/// <summary>
/// Joins the widgets to a running host: input is processed first thing each frame, and after the
/// frame's updates the trees are laid out and drawn. The same wiring serves the window and tests.
/// </summary>
public sealed class UiSystem : IDisposable
{
    private readonly GameHost _host;
    private readonly TreeDrawer _drawer;

    public UiSystem(GameHost host, IRenderer renderer, IInputSource input)
    {
        _host = host;
        Renderer = renderer;
        _drawer = new TreeDrawer(renderer);
        Events = new EventSystem(input, () => _host.Scenes.Roots);
        host.BeforeUpdate += ProcessInput;
        host.AfterUpdate += Draw;
    }

    public IRenderer Renderer { get; }
    public EventSystem Events { get; }
    public Color Background { get => _drawer.Background; set => _drawer.Background = value; }

    /// <summary>Raised after the trees are drawn and before the frame is shown (screenshots read it then).</summary>
    public event Action? FrameDrawn;

    private void ProcessInput() => Events.Process();

    private void Draw()
    {
        var roots = _host.Scenes.Roots;
        LayoutPass.Run(roots, _drawer.Measure);
        Renderer.BeginFrame(Background);
        try
        {
            _drawer.DrawRoots(roots, (float)_host.Time.TimeSinceStart);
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

    /// <summary>Seconds the last frame spent handing its drawing to the screen (the GPU flush and buffer swap).</summary>
    public double LastPresentSeconds { get; private set; }

    public void Dispose()
    {
        _host.BeforeUpdate -= ProcessInput;
        _host.AfterUpdate -= Draw;
    }
}
