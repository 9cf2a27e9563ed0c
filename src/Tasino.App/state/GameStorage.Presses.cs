using Tasino.App.Models;
using Tasino.Engine.Widgets;

namespace Tasino.App.State;

// What a press on a user's picture asks for; the home hub listens and opens the card or the large picture.
public sealed partial class GameStorage
{
    /// <summary>A user's picture was pressed: that user's card is asked for, by id.</summary>
    public Signal<string> CardAsked { get; } = new();

    /// <summary>A picture was pressed to be seen large.</summary>
    public Signal<Image> LargePictureAsked { get; } = new();
}
