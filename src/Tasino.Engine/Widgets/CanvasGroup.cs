namespace Tasino.Engine.Widgets;

/// <summary>
/// Shows and hides a panel as a whole: its alpha multiplies into every child's, and a group that is not
/// interactable or does not block raycasts takes no input anywhere below it.
/// </summary>
public sealed class CanvasGroup : Behaviour, IHasAlpha
{
    public float Alpha { get; set; } = 1;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Shows or hides the panel the way menus do: alpha, interactable and blocking together.</summary>
    public void SetVisible(bool visible)
    {
        Alpha = visible ? 1 : 0;
        Interactable = visible;
        BlocksRaycasts = visible;
    }
}
