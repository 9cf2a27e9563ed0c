/*
 * Cross-fades size between a card and its preview through one coroutine, Zoom, run upwards by
 * ShowVisualizer and downwards by HideVisualizer. CardGrabber calls Init first, then Show, and
 * UpdatePosition each frame. Hiding is final, since Zoom destroys the preview's node when it
 * reaches the lower bound.
 */
using System.Collections;
using System.Numerics;
using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>Where a dragged card would land: it grows in as the card shrinks away, and shrinks out when left.</summary>
public class DropVisualizer : Behaviour
{
    public float _zoomSpeed = 10, _maxScale = 1, _minScale;
    protected GameStateManager? _stateManager;
    protected bool _isHost;

    public float Scale { get; private set; }

    public void Init(GameStateManager? stateManager, bool isHost) => (_stateManager, _isHost) = (stateManager, isHost);

    public void ShowVisualizer(CardGrabber grabber, bool host)
    {
        // The host's preview is turned half a circle about the up axis.
        if (host)
            this.Transform().LocalRotation *= Samples.Transform.AboutUp(180);
        StartRoutine(nameof(ShowVisualizer), Zoom(grabber, _minScale, up: true));
    }

    public void HideVisualizer(CardGrabber grabber) => StartRoutine(nameof(ShowVisualizer), Zoom(grabber, _maxScale, up: false));

    private IEnumerator Zoom(CardGrabber grabber, float from, bool up)
    {
        Scale = from;
        // With the default range of 0 to 1 and speed 10 a zoom lasts about 0.1 seconds; the Min
        // and Max land it exactly on the bound, which ends the loop.
        while (up ? Scale < _maxScale : Scale > _minScale)
        {
            var step = _zoomSpeed * TransformExtensions.DeltaTime;
            Scale = up ? MathF.Min(Scale + step, _maxScale) : MathF.Max(Scale - step, _minScale);
            // The card gets the complement, 0.7 at a preview scale of 0.3. It may be destroyed
            // while the preview is still shrinking, hence the check.
            if (!grabber.Node.IsDestroyed)
                grabber.Node.Scale = new Vector2(1 - Scale);
            yield return null;
        }
        if (!up)
            Node.Destroy();
    }

    /// <summary>Casts from the camera through the pointer; the preview does not follow.</summary>
    public virtual void UpdatePosition(RectF? dropRegion, int layerMask)
    {
        if (MainCamera.Main is { } camera)
            _ = GroundPlane.Raycast(camera.ScreenPointToRay(Vector2.Zero), layerMask);
    }
}
