using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shop;

#pragma warning disable CS8981 // the component keeps the name the app's screens call it by
/// <summary>Makes the button of its node open the shop, at <see cref="Tab"/> when one is given.</summary>
public sealed class marketButton : Behaviour
#pragma warning restore CS8981
{
    /// <summary>The tab to open at; −1 opens the shop as it is.</summary>
    public int Tab { get; init; } = -1;

    public Button? Button { get; set; }

    protected override void Awake()
    {
        Button ??= Node.GetBehaviour<Button>();
        if (Button is { } button)
            button.Click += Open;
    }

    private void Open()
    {
        if (Tab >= 0)
            MarketMenuUI.Instance?.OpenAt(Tab);
        else
            MarketMenuUI.Instance?.Show(false);
    }
}
