using Tasino.App.Models;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Widgets;

/// <summary>A small button anywhere in the app that opens the help menu at its topic.</summary>
public sealed class helpButton : Behaviour
{
    /// <summary>Raised with the topic by every press of a help button; the help menu listens and opens at it.</summary>
    public static Signal<int> Asked { get; } = new();

    public Button? button { get; set; }
    public int helpeIndex { get; set; }

    protected override void Awake()
    {
        button ??= Node.GetBehaviour<Button>();
        if (button is { } pressed)
            pressed.Click += () => Asked.Raise(helpeIndex);
    }
}
