/*
 * Moves a card towards a target each frame and keeps its landing preview in step with the pointer.
 * Initialize binds the card to its slot and regions and has to run before the first Update.
 * Pointer events only record positions and flags; Update turns them into a target, eases the card
 * there, places it and then refreshes the preview. Releasing the pointer hands over to OnDropped,
 * which plays the card or sends it home.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Widgets;
using EngineNode = Tasino.Engine.Node;

namespace Tasino.App.Samples;

/// <summary>
/// One card of the hand: dragged by the pointer, previewed where it would land over its region, and played at
/// the ground point under the pointer, or sent back to its slot.
/// </summary>
public sealed partial class CardGrabber : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public Image _cardImage = null!;
    public Label _cardLevel = null!, _cost = null!;
    /// <summary>
    /// The share of the remaining distance covered per second, not a speed in pixels.
    /// </summary>
    public float _dragSpeed = 0.4f;
    public int _rayPlaneMask = 1;
    /// <summary>
    /// _isDragged spans pointer down to up, _isVisualized means a preview is showing, and _isPlayed
    /// blocks new drags until the play is cancelled.
    /// </summary>
    private bool _isDragged, _isVisualized, _isPlayed;
    private DropVisualizer? _visualizer;
    private Vector2 _dragOffset, _targetPosition, _pointer;
    private CanvasScaler? _canvasScaler;
    private RectF _handRegion;
    private RectF? _dropRegion;
    private GameStateManager? _stateManager;
    private bool _isHost;

    public event Action<CardGrabber>? OnDragStarted, OnCardReturned;
    public event Action<CardGrabber, Vector3>? OnCardPlayed;

    public Card Card { get; private set; } = null!;
    public EngineNode Slot { get; private set; } = null!;
    public bool IsPlayed => _isPlayed;
    public bool IsDragged => _isDragged;
    public DropVisualizer? Visualizer => _visualizer;

    /// <summary>Where the card's centre is on screen.</summary>
    public Vector2 ScreenPosition { get; private set; }

    private static RectF Screen => EngineNode.SceneRootRect;

    public void Init(GameStateManager? stateManager, bool isHost) => (_stateManager, _isHost) = (stateManager, isHost);

    public void Initialize(Card card, EngineNode slot, RectF handRegion, RectF? dropRegion, CanvasScaler? canvasScaler)
    {
        (Card, Slot, _handRegion, _dropRegion, _canvasScaler) = (card, slot, handRegion, dropRegion, canvasScaler);
        var info = card.CardData.GetCardInfo();
        _cardImage.Texture = info?.Sprite;
        _cost.Text = (info?.Cost ?? 0).ToString();
        _cardLevel.Text = string.Format(SampleTexts.LevelFormat, card.CardData.level);
        // Starts from where the node already lies, so put it in the tree first; the card then
        // slides from there to its slot.
        ScreenPosition = Centre(Node.WorldRect);
        ReturnToHand();
    }

    protected override void Update()
    {
        if (_isDragged)
            _targetPosition = Clamp(_pointer + _dragOffset);
        // Covers a fraction of the way, so the card slows as it arrives: speed 12 over a 1/60
        // second frame gives 0.2. The clamp stops overshoot, as a 0.1 second frame would give 1.2
        // and pass the target.
        ScreenPosition += (_targetPosition - ScreenPosition) * Math.Clamp(_dragSpeed * TransformExtensions.DeltaTime, 0, 1);
        Place();
        UpdatePreview();
    }

    private void UpdatePreview()
    {
        if (_isDragged && OverAssignedRegion(_pointer))
        {
            // The preview is created on entering the region and reused while the pointer stays
            // there; a card whose info has no template shows none.
            if (!_isVisualized && Card.CardData.GetCardInfo()?.DropVisualizer is { } template)
            {
                _visualizer = Node.Scene!.Root.Instantiate(template).GetBehaviour<DropVisualizer>();
                _visualizer?.Init(_stateManager, _isHost);
                _visualizer?.ShowVisualizer(this, _isHost);
                _isVisualized = _visualizer is not null;
            }
            _visualizer?.UpdatePosition(_dropRegion, _rayPlaneMask);
        }
        else if (!_isPlayed && _isVisualized)
        {
            _visualizer?.HideVisualizer(this);
            // Hiding ends with the visualizer destroying its own node, so the reference is dropped
            // and the next entry creates a new one.
            _visualizer = null;
            _isVisualized = false;
        }
    }

    public void OnPointerDown(PointerEvent e) => PointerDown(e.Position);

    public void OnDrag(PointerEvent e) => _pointer = e.Position;

    public void OnPointerUp(PointerEvent e) => PointerUp(e.Position);

    internal void PointerDown(Vector2 point)
    {
        _pointer = point;
        if (_isPlayed)
            return;
        _isDragged = true;
        // Keeps the grabbed spot under the pointer: a card at (300, 500) taken at (320, 510) gets
        // offset (-20, -10) and doesn't jump.
        _dragOffset = ScreenPosition - point;
        OnDragStarted?.Invoke(this);
    }

    internal void PointerMove(Vector2 point) => _pointer = point;

    internal void PointerUp(Vector2 point)
    {
        _pointer = point;
        if (!_isDragged)
            return;
        // Cleared before the drop, or Update would overwrite the target that ReturnToHand sets.
        _isDragged = false;
        OnDropped(Clamp(point));
    }
}
