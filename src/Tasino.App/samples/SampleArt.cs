/*
 * Gives the samples one shared set of colours as static read-only fields, created once and not
 * reassignable; Panel alone passes a fourth component.
 */
using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>The samples' colours.</summary>
public static class SampleArt
{
    public static readonly Color Sea = new(24, 66, 104);
    public static readonly Color Panel = new(32, 40, 60, 235);
    public static readonly Color Paper = new(236, 228, 210);
    public static readonly Color Gold = new(250, 200, 60);
    public static readonly Color Black = new(30, 30, 36);
    public static readonly Color Red = new(200, 50, 50);
    public static readonly Color Tint = new(255, 235, 4);
}
