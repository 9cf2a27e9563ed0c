namespace Tasino.Engine;

/// <summary>Something whose opacity can be faded (0 transparent, 1 opaque).</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}

/// <summary>Something whose colour can be tweened.</summary>
public interface IHasColor
{
    Color Color { get; set; }
}
