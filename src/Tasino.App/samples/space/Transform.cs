using System.Numerics;
using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>Where a sample object stands in the 3-D world: a position and a rotation, optionally under a parent.</summary>
public sealed class Transform : Behaviour
{
    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Transform? Parent { get; set; }

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.Position + Vector3.Transform(LocalPosition, Parent.Rotation);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value - Parent.Position, Quaternion.Inverse(Parent.Rotation));
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Parent.Rotation * LocalRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The local y angle in degrees, 0 to 360.</summary>
    public float LocalYAngle
    {
        get
        {
            var q = LocalRotation;
            var angle = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.Y * q.Y + q.X * q.X)) * 180 / MathF.PI;
            return angle < 0 ? angle + 360 : angle;
        }
    }

    /// <summary>Turns about the world up axis by the degrees.</summary>
    public void RotateAboutUp(float degrees) => Rotation = AboutUp(degrees) * Rotation;

    public static Quaternion AboutUp(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180);

    /// <summary>The angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1);
        return dot > 0.999999f ? 0 : 2 * MathF.Acos(dot) * 180 / MathF.PI;
    }

    /// <summary>From <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        return angle == 0 ? to : Quaternion.Slerp(from, to, MathF.Min(1, maxDegrees / angle));
    }

    /// <summary>The signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> about +y (positive from +z towards +x).</summary>
    public static float SignedAngleAboutUp(Vector3 from, Vector3 to)
    {
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        if (a.Length() * b.Length() < 1e-15f)
            return 0;
        return MathF.Atan2(a.Y * b.X - a.X * b.Y, a.X * b.X + a.Y * b.Y) * 180 / MathF.PI;
    }
}

/// <summary>A whole-number 2-D point: a grid cell or a direction.</summary>
public readonly record struct Int2(int X, int Y);

public static class TransformExtensions
{
    /// <summary>The transform of the behaviour's object; every sample object has one, made on first use.</summary>
    public static Transform Transform(this Behaviour behaviour) =>
        behaviour.Node.GetBehaviour<Transform>() ?? behaviour.Node.AddBehaviour(new Transform());

    public static float DeltaTime => GameHost.Instance.Time.DeltaTime;
}
