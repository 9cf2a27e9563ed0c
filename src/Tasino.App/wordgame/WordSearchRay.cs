using System.Numerics;

namespace Tasino.App.WordGame;

/// <summary>The eight directions a selection can run in, y pointing up.</summary>
public enum RayDirection { Up, Down, Left, Right, LeftUp, LeftDown, RightUp, RightDown }

/// <summary>
/// A selection's line on the grid. Square positions are grid units with y pointing up (one unit a square),
/// so "on the ray" is a grid test: whole steps from the first square along the chosen direction.
/// </summary>
public readonly record struct WordSearchRay(Vector3 Origin, RayDirection Direction)
{
    public const float Tolerance = 0.1f;
    public const float MinLength = 1e-5f;
    public const float SamePointSquared = 1e-10f;

    public static readonly IReadOnlyList<RayDirection> All = Enum.GetValues<RayDirection>();

    /// <summary>The direction as whole grid steps, y up.</summary>
    public Vector2 Step => StepOf(Direction);

    public static Vector2 StepOf(RayDirection direction) => direction switch
    {
        RayDirection.Up => new(0, 1),
        RayDirection.Down => new(0, -1),
        RayDirection.Left => new(-1, 0),
        RayDirection.Right => new(1, 0),
        RayDirection.LeftUp => new(-1, 1),
        RayDirection.LeftDown => new(-1, -1),
        RayDirection.RightUp => new(1, 1),
        _ => new(1, -1),
    };

    /// <summary>The direction from the first square to the second: the first rule of the table that holds.</summary>
    public static RayDirection SelectRay(float firstX, float firstY, float secondX, float secondY)
    {
        var d = new Vector2(secondX - firstX, secondY - firstY);
        d = d.Length() <= MinLength ? Vector2.Zero : Vector2.Normalize(d);
        if (MathF.Abs(d.X) < Tolerance && MathF.Abs(d.Y - 1) < Tolerance) return RayDirection.Up;
        if (MathF.Abs(d.X) < Tolerance && MathF.Abs(d.Y + 1) < Tolerance) return RayDirection.Down;
        if (MathF.Abs(d.X - 1) < Tolerance && MathF.Abs(d.Y) < Tolerance) return RayDirection.Right;
        if (MathF.Abs(d.X + 1) < Tolerance && MathF.Abs(d.Y) < Tolerance) return RayDirection.Left;
        if (d.Y > 0 && d.X < 0) return RayDirection.LeftUp;
        if (d.Y < 0 && d.X < 0) return RayDirection.LeftDown;
        if (d.Y > 0 && d.X > 0) return RayDirection.RightUp;
        if (d.Y < 0 && d.X > 0) return RayDirection.RightDown;
        return RayDirection.Down;
    }

    /// <summary>Whether the point stands a whole number of steps (zero or more) from the origin along the direction.</summary>
    public bool IsPointOnTheRay(Vector3 p)
    {
        var step = Step;
        var offset = new Vector2(p.X - Origin.X, p.Y - Origin.Y);
        float k = step.X != 0 ? offset.X / step.X : offset.Y / step.Y;
        if (k < 0 || MathF.Abs(k - MathF.Round(k)) > Tolerance) return false;
        var reached = new Vector2(Origin.X, Origin.Y) + step * MathF.Round(k);
        return Vector2.DistanceSquared(reached, new Vector2(p.X, p.Y)) < SamePointSquared && MathF.Abs(p.Z - Origin.Z) < Tolerance;
    }
}
