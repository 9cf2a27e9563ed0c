using System.Numerics;
using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>A ray: where it starts and where it points.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>
/// The samples' orthographic camera looking straight down -y: the screen's top is +z, its right +x, and the
/// orthographic size is half the screen's height in world units.
/// </summary>
public sealed class MainCamera : Behaviour
{
    public Vector3 Position { get; set; } = new(0, 10, 0);
    public float OrthographicSize { get; set; } = 5;

    /// <summary>Looking down, the screen's top towards +z.</summary>
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    private static RectF Screen => Tasino.Engine.Node.SceneRootRect;

    private float UnitsPerPixel => OrthographicSize / (Screen.Height / 2);

    /// <summary>The main camera of the loaded scenes, if any.</summary>
    public static MainCamera? Main => GameHost.Current?.Scenes.FindFirstBehaviour<MainCamera>();

    public Ray ScreenPointToRay(Vector2 point)
    {
        var x = Position.X + (point.X - Screen.Width / 2) * UnitsPerPixel;
        var z = Position.Z + (Screen.Height / 2 - point.Y) * UnitsPerPixel;
        return new Ray(new Vector3(x, Position.Y, z), -Vector3.UnitY);
    }

    public Vector2 WorldToScreenPoint(Vector3 world) => new(
        Screen.Width / 2 + (world.X - Position.X) / UnitsPerPixel,
        Screen.Height / 2 - (world.Z - Position.Z) / UnitsPerPixel);

    /// <summary>World units as screen pixels.</summary>
    public float ToPixels(float units) => units / UnitsPerPixel;
}
