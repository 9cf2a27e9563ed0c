using System.Collections;
using System.Diagnostics;

namespace Tasino.Engine;

/// <summary>
/// The engine runtime: one frame = input hook → main-thread queue → due delays → routines →
/// behaviour Start/Update → per-frame callbacks → tweens → deferred scene load → AfterUpdate (drawing).
/// Create it on the thread that runs the frames; it installs its main-thread context there.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const int DefaultFrameRate = 20;
    /// <summary>How often the wait for the next frame calls <see cref="WhileWaiting"/>.</summary>
    public const double WaitPollSeconds = 0.004;

    private static readonly AsyncLocal<GameHost?> s_flowCurrent = new();
    private static GameHost? s_lastCreated;

    private readonly SynchronizationContext? _previousContext;
    private readonly BehaviourUpdater _updater = new();
    private readonly CallbackList<Action> _beforeUpdate = new(), _frameUpdate = new(), _afterUpdate = new(), _quit = new();
    private readonly CallbackList<Action<bool>> _pauseChanged = new();
    private int _targetFrameRate = DefaultFrameRate;
    private double _lastTick;
    private bool _disposed;

    public GameHost(IClock? clock = null)
    {
        Clock = clock ?? new RealClock();
        _lastTick = Clock.Now;
        MainThread = new MainThreadContext();
        Time = new Time();
        Timers = new DelayScheduler(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        TweenRunner = new TweenRunner(this);

        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        s_flowCurrent.Value = this;
        s_lastCreated = this;
    }

    /// <summary>
    /// The running host: the one created in this flow of execution (so parallel test hosts stay apart),
    /// else the one created last.
    /// </summary>
    public static GameHost? Current => Alive(s_flowCurrent.Value) ?? Alive(s_lastCreated);

    /// <summary>The running host; throws when none is running.</summary>
    public static GameHost Instance => Current ?? throw new InvalidOperationException("No GameHost is running.");

    /// <summary>Forgets the running host (tests that need a clean slate).</summary>
    public static void ResetCurrent()
    {
        s_flowCurrent.Value = null;
        s_lastCreated = null;
    }

    private static GameHost? Alive(GameHost? host) => host is { _disposed: false } ? host : null;

    public IClock Clock { get; }
    public Time Time { get; }
    public MainThreadContext MainThread { get; }
    public DelayScheduler Timers { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public TweenRunner TweenRunner { get; }

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = Math.Clamp(value, 1, 1000);
    }

    /// <summary>True between the start and the end of a frame's update phases.</summary>
    public bool IsInFrame { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsQuitRequested { get; private set; }
    /// <summary>
    /// Called again and again while <see cref="Run"/> waits for the next frame, on the main thread; the window
    /// polls its input there so a click that starts and ends between two frames is not lost.
    /// </summary>
    public Action? WhileWaiting { get; set; }
    /// <summary>Seconds the last frame's work took, not counting the wait for the next frame.</summary>
    public double LastFrameWorkSeconds { get; private set; }

    /// <summary>First thing each frame (input).</summary>
    public event Action BeforeUpdate { add => _beforeUpdate.Add(value); remove => _beforeUpdate.Remove(value); }
    /// <summary>Per-frame callbacks, after the behaviours' Update.</summary>
    public event Action FrameUpdate { add => _frameUpdate.Add(value); remove => _frameUpdate.Remove(value); }
    /// <summary>Last thing each frame, after tweens and any scene load (drawing).</summary>
    public event Action AfterUpdate { add => _afterUpdate.Add(value); remove => _afterUpdate.Remove(value); }
    /// <summary>Raised with true when the host pauses and false when it resumes.</summary>
    public event Action<bool> PauseChanged { add => _pauseChanged.Add(value); remove => _pauseChanged.Remove(value); }
    public event Action QuitRequested { add => _quit.Add(value); remove => _quit.Remove(value); }

    /// <summary>Waits on the running host's clock; see <see cref="DelayScheduler.Delay"/>.</summary>
    public static Task Delay(int ms, CancellationToken ct = default) => Instance.Timers.Delay(ms, ct);

    public static Task NextFrame(CancellationToken ct = default) => Instance.Timers.NextFrame(ct);

    public Routine StartRoutine(object owner, IEnumerator routine) => Routines.Start(owner, routine);
    public Routine StartRoutine(object owner, string key, IEnumerator routine) => Routines.Start(owner, key, routine);
    public void StopRoutine(Routine? routine) => Routines.Stop(routine);
    public void StopAllRoutines(object owner) => Routines.StopAll(owner);

    /// <summary>Pausing stops scaled time (routine waits, tweens, DeltaTime); queued work, delays and updates go on.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        _pauseChanged.Invoke(paused, "Pause");
    }

    public void Pause() => SetPaused(true);
    public void Resume() => SetPaused(false);

    public void Quit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        _quit.Invoke("Quit");
    }

    /// <summary>One frame of one target frame period.</summary>
    public void Step() => Step(1f / _targetFrameRate);

    /// <summary>One frame of <paramref name="dt"/> unscaled seconds; a manual clock is moved on by the same amount.</summary>
    public void Step(float dt)
    {
        if (Clock is ManualClock manual)
        {
            manual.Advance(Math.Max(0, dt));
            _lastTick = manual.Now;
        }
        RunFrame(dt);
    }

    /// <summary>One frame of as much time as the clock says passed since the last tick.</summary>
    public void Tick()
    {
        double now = Clock.Now;
        float dt = (float)(now - _lastTick);
        _lastTick = now;
        RunFrame(dt);
    }

    /// <summary>Runs frames at the target rate until quit is requested.</summary>
    public void Run()
    {
        while (!IsQuitRequested && !_disposed)
        {
            double start = Clock.Now;
            Tick();
            WaitForFrame(start + 1.0 / _targetFrameRate);
        }
    }

    private void WaitForFrame(double due)
    {
        // naps with the hook between them; the last stretch is left to the clock's precise wait
        while (WhileWaiting is { } poll && !IsQuitRequested && due - Clock.Now > 2 * WaitPollSeconds)
        {
            try { poll(); }
            catch (Exception e) { Log.Error("Wait callback failed", e); }
            Clock.Nap(WaitPollSeconds);
        }
        Clock.WaitUntil(due);
    }

    public void StepFrames(int frames, float dt)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>
    /// Steps frames of <paramref name="dt"/> until the condition holds; gives up after <paramref name="maxFrames"/>
    /// frames or, when work on other threads is awaited, after <paramref name="timeout"/> of real time (5 s by default).
    /// </summary>
    private const int EagerFrames = 200;
    private static readonly TimeSpan IdleWait = TimeSpan.FromMilliseconds(1);

    public bool StepUntil(Func<bool> condition, float dt = 1f / DefaultFrameRate, int maxFrames = 100_000, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        long started = Stopwatch.GetTimestamp();
        var limit = timeout ?? TimeSpan.FromSeconds(5);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Stopwatch.GetElapsedTime(started) > limit) return false;
            Step(dt);
            // Past the first frames the condition may hang on another thread's work: give it real time.
            if (MainThread.PendingCount == 0)
            {
                if (i < EagerFrames) Thread.Yield();
                else MainThread.WaitForWork(IdleWait);
            }
        }
        return condition();
    }

    private void RunFrame(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsInFrame) throw new InvalidOperationException("A frame is already running.");
        if (SynchronizationContext.Current != MainThread) SynchronizationContext.SetSynchronizationContext(MainThread);

        long started = Stopwatch.GetTimestamp();
        IsInFrame = true;
        try
        {
            Time.Advance(dt, IsPaused);
            _beforeUpdate.Invoke("BeforeUpdate");
            MainThread.Pump();
            Timers.Update();
            Routines.Update();
            _updater.Update(Scenes.Roots);
            _frameUpdate.Invoke("Frame");
            TweenRunner.Update();
        }
        finally
        {
            IsInFrame = false;
        }
        Scenes.LoadPending();
        _afterUpdate.Invoke("AfterUpdate");
        LastFrameWorkSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    /// <summary>Ends the host: it stops being Current and its thread gets its previous context back.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (s_flowCurrent.Value == this) s_flowCurrent.Value = null;
        if (s_lastCreated == this) s_lastCreated = null;
        if (SynchronizationContext.Current == MainThread) SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
