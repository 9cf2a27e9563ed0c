using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shell;

/// <summary>
/// What the hub decides and the home screen shows: the loading cover, the bar's chosen menu, its red marks, the
/// player-count panel, the admin message and the large picture. The hub sets these; the screen's tree binds them.
/// </summary>
public sealed class HomeHubModel
{
    public Bindable<bool> Loading { get; } = new(false);

    /// <summary>The menu whose bar button is chosen (the home menu's when another menu shows).</summary>
    public Bindable<int> ChosenMenu { get; } = new(0);

    public Bindable<bool> FriendMark { get; } = new(false);
    public Bindable<bool> RoomMark { get; } = new(false);
    public Bindable<bool> ClanMark { get; } = new(false);

    public Bindable<bool> SoloPanel { get; } = new(false);

    /// <summary>The message panel's text; null while it is closed.</summary>
    public Bindable<string?> Message { get; } = new(null);

    /// <summary>The picture the large viewer shows; null while it is closed.</summary>
    public Bindable<Image?> LargePicture { get; } = new(null);
}
