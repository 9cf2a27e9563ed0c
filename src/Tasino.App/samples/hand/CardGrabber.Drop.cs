/*
 * Decides what a released card does and where it is drawn. OnDropped tests the regions, casts a
 * ray to the ground and either raises OnCardPlayed or sends the card back with OnCardReturned.
 * Returning only sets the target position, which Update approaches frame by frame before Place
 * writes it to the node. After a play, the owner ends the state with CancelPlay or Resolve.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using EngineNode = Tasino.Engine.Node;

namespace Tasino.App.Samples;

// Dropping, the regions, the way back to the slot, and the card's tree.
public sealed partial class CardGrabber
{
    public void OnDropped(Vector2 point)
    {
        if (OverAssignedRegion(point))
        {
            // Set before the event, so handlers see IsPlayed as true and a handler that calls
            // CancelPlay has the last word.
            _isPlayed = true;
            var ray = MainCamera.Main?.ScreenPointToRay(point);
            if (ray is { } cast && GroundPlane.Raycast(cast, _rayPlaneMask) is { } hit)
            {
                OnCardPlayed?.Invoke(this, hit);
                return;
            }
            Log.Error("Raycast didn't hit anything; is ground plane active?");
            // the card goes back to its slot as a card that can be played again
            _isPlayed = false;
        }
        ReturnToHand();
        OnCardReturned?.Invoke(this);
    }

    /// <summary>
    /// The hand wins where the regions overlap. With no drop region, any point outside the hand
    /// counts.
    /// </summary>
    public bool OverAssignedRegion(Vector2 point)
    {
        if (_handRegion.Contains(point))
            return false;
        return _dropRegion is not { } region || IsOverRegion(region, point);
    }

    public bool IsOverRegion(RectF rect, Vector2 point)
    {
        // Only width and height are scaled, while the corner stays put: at scale 1.5 a 300 by 400
        // region tests as 450 by 600 from the same X and Y. Without a scaler the factor is 1.
        var scale = _canvasScaler?.VerticalScale ?? 1;
        return new RectF(rect.X, rect.Y, rect.Width * scale, rect.Height * scale).Contains(point);
    }

    public void ReturnToHand() => _targetPosition = Centre(Slot.WorldRect);

    public void CancelPlay()
    {
        // The card glides back from where it is, and clearing the flag lets it be picked up again.
        ReturnToHand();
        _isPlayed = false;
    }

    public void Resolve(MatchMessageCardPlayed message)
    {
        // A played card keeps its preview until this call. The flag is cleared so that
        // UpdatePreview doesn't hide it a second time.
        if (_isVisualized)
            _visualizer?.HideVisualizer(this);
        _isVisualized = false;
    }

    private static Vector2 Clamp(Vector2 point) =>
        new(Math.Clamp(point.X, 0, Screen.Width), Math.Clamp(point.Y, 0, Screen.Height));

    private static Vector2 Centre(RectF rect) => new(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);

    // the card is laid out by its screen point, whichever node holds it
    private void Place()
    {
        // Turns the screen point into an offset inside the parent: centre (500, 900) in a parent
        // at (100, 800) gives (400, 100). A node without a parent is measured against the screen.
        var parent = Node.Parent?.WorldRect ?? Screen;
        Node.Rect = Rect.Box(Vector2.Zero, Node.Rect.Size, new Vector2(0.5f, 0.5f)).Offset(ScreenPosition.X - parent.X, ScreenPosition.Y - parent.Y);
    }

    /// <summary>The in-game card template.</summary>
    public static EngineNode Template()
    {
        // Made before the node, because the child initializers store their image and labels in its
        // fields.
        var grabber = new CardGrabber { _dragSpeed = 12 };
        return new EngineNode("Card")
        {
            Rect = Rect.Box(Vector2.Zero, new Vector2(200, 260), new Vector2(0.5f, 0.5f)),
            Behaviours = [new Image { Color = SampleArt.Paper, CornerRadius = 18 }, grabber],
            Children =
            [
                new EngineNode("Image") { Rect = Rect.Inset(14, 14, 14, 64), Behaviours = [grabber._cardImage = new Image { PreserveAspect = true, RaycastTarget = false }] },
                new EngineNode("Level") { Rect = Rect.Band(0.76f, 1f), Behaviours = [grabber._cardLevel = new Label { FontSize = 30, Color = Color.Black }] },
                new EngineNode("Cost")
                {
                    Rect = Rect.Box(Vector2.Zero, new Vector2(56, 56)),
                    Behaviours = [new Image { Color = SampleArt.Gold, CornerRadius = 28, RaycastTarget = false }, grabber._cost = new Label { FontSize = 30, Color = Color.Black }],
                },
            ],
        };
    }
}
