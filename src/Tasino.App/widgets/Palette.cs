/*
 * Holds the app's shared colours; Track and Shade pass a fourth component, the others three. Seats
 * is a readonly array, so the field is fixed but its four elements can still be overwritten.
 */
using Tasino.Engine;

namespace Tasino.App.Widgets;

/// <summary>The shell's colours.</summary>
public static class Palette
{
    public static readonly Color Background = new(24, 32, 64);
    public static readonly Color Accent = new(255, 196, 40);
    public static readonly Color Track = new(255, 255, 255, 40);
    public static readonly Color Card = new(36, 46, 88);
    public static readonly Color Shade = new(0, 0, 0, 160);
    public static readonly Color ButtonColor = new(60, 150, 90);
    public static readonly Color[] Seats = [new(220, 50, 60), new(50, 110, 230), new(40, 170, 90), new(150, 70, 200)];
}
