using System.Numerics;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Device;

namespace Tasino.App.Shell;

/// <summary>Vibrates for a number of milliseconds; on the desktop the window's content shakes instead.</summary>
public static class Vibrator
{
    /// <summary>The device that vibrates; the state object's when not set.</summary>
    public static IDeviceServices? Device { get; set; }

    public static bool IsAndroid() => false;

    public static void Vibrate(long milliseconds)
    {
        try
        {
            (Device ?? GameStorage.Instance?.Device)?.Vibrate((int)Math.Clamp(milliseconds, 0, int.MaxValue));
        }
        catch (Exception error)
        {
            Log.Warn("vibration failed: " + error.Message);
        }
    }
}

/// <summary>The desktop's vibration: every scene's content shakes sideways for the vibration's length, then settles back.</summary>
public sealed class ScreenShake(DesktopDevice device) : Behaviour
{
    public const float Amplitude = 14;
    private const float Cycle = 0.06f;

    private readonly Dictionary<Node, Vector2> _rest = [];
    private double _until;

    public bool IsShaking => _rest.Count > 0;

    protected override void Awake() => device.Vibrated += Shake;

    protected override void OnDestroy()
    {
        device.Vibrated -= Shake;
        Settle();
    }

    public void Shake(int milliseconds) => _until = Math.Max(_until, Now + milliseconds / 1000.0);

    protected override void Update()
    {
        if (Now >= _until)
        {
            Settle();
            return;
        }
        // alternating sides, fading out towards the end
        var left = (float)(_until - Now);
        var side = (int)(Now / Cycle) % 2 == 0 ? 1 : -1;
        var offset = new Vector2(side * Amplitude * MathF.Min(1, left / 0.1f), 0);
        foreach (var root in GameHost.Instance.Scenes.Roots)
        {
            if (!_rest.TryGetValue(root, out var rest))
                _rest[root] = rest = root.Position;
            root.Position = rest + offset;
        }
    }

    private void Settle()
    {
        foreach (var (root, rest) in _rest)
            root.Position = rest;
        _rest.Clear();
    }

    private static double Now => GameHost.Instance.Time.UnscaledTime;
}
