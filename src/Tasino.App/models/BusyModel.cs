using Tasino.Engine;

namespace Tasino.App.Models;

/// <summary>
/// The loading overlay as one bound value: whether input is blocked and whether the spinner turns. The transport and
/// the managers raise and lower it; the overlay shows it. Nothing else switches the overlay's nodes.
/// </summary>
public sealed class BusyModel
{
    public Bindable<bool> Blocking { get; } = new(false);
    public Bindable<bool> Spinning { get; } = new(false);

    /// <summary>Raised whenever either part is switched on, also when it already was: the overlay restarts its auto-hide.</summary>
    public event Action? Raised;

    public bool IsShown => Blocking.Value || Spinning.Value;

    public void Show(bool block, bool rotate)
    {
        Blocking.Value = block;
        Spinning.Value = rotate;
        if (block || rotate)
            Raised?.Invoke();
    }

    public void Hide() => Show(false, false);
}
