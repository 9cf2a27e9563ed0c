/*
 * Builds the full-screen ad overlay's nodes and wires its three buttons to callbacks. The class's
 * showing methods set those callbacks for each ad, after Open has run Clear to wipe the previous
 * one. Build must have filled the node fields before anything else touches them, Awake included. A
 * press runs whatever callback is current, and Clear drops all three, so a closed view reacts to
 * nothing.
 */
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Platform.Ads;

namespace Tasino.App.Shop;

/// <summary>
/// The full-screen ad view, the app's top overlay: the network's interstitials and rewarded clips, house pictures,
/// house clips and native ads shown whole. One ad at a time; a close ends it once.
/// </summary>
public sealed partial class OpenAD : Screen, IAdPresenter
{
    private static readonly Color Shade = new(6, 8, 20, 245);
    private static readonly Color CloseColor = new(70, 70, 90);
    private static readonly Color ActionColor = new(40, 170, 90);

    public static OpenAD? Instance => Live<OpenAD>.Instance;

    public override string Name => "OpenAD";

    /// <summary>The picture cache and the ads-removed mark.</summary>
    public GameStorage? Storage { get; set; }

    /// <summary>Opens an address in the system browser.</summary>
    public Func<string, bool> OpenUrl { get; set; } = _ => false;

    /// <summary>
    /// Null until Build assigns them. ShowHtml also reads this image's node for the rectangle its
    /// web view margins come from.
    /// </summary>
    private Image _picture = null!;
    private PictureView _pictureView = null!;
    private Label _headline = null!, _description = null!, _callToAction = null!, _closeText = null!, _countdown = null!;
    private Node _action = null!, _close = null!, _clipBar = null!, _link = null!;
    private Button _actionButton = null!, _closeButton = null!, _linkButton = null!;
    private ProgressBar _progress = null!;

    /// <summary>
    /// Set by Open and dropped by Clear. The close callbacks call Clear before they report the end,
    /// so a listener already sees false and can show the next ad without it being wiped.
    /// </summary>
    public bool IsOpen { get; private set; }
    public string CloseLabel => _closeText.Text;
    /// <summary>
    /// Needs both tests: Clear hides the close node without touching Interactable, and the
    /// countdown keeps the shown button not interactable until its delay is over.
    /// </summary>
    public bool CloseReady => _closeButton.Interactable && _close.ActiveSelf;
    public string CountdownText => _countdown.Text;
    /// <summary>
    /// Elapsed time over clip length, so 3000 ms of a 12000 ms clip gives 0.25.
    /// </summary>
    public float Progress => _progress.Value;
    public string? PictureShown => _pictureView.Reference;

    /// <summary>
    /// Action and Link share one rectangle. That works because only ShowClip shows the link, and it
    /// never wires the action.
    /// </summary>
    protected override IEnumerable<Node> Build()
    {
        // Held in a local so that the same initialiser can hand the image to the progress bar that
        // fills it.
        Image fill;
        Node[] tree =
        [
            new Node("Shade") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Shade }, new Button()] },
            new Node("Picture")
            {
                Rect = Rect.Band(new(0.04f, 0.14f), new(0.96f, 0.7f)),
                Behaviours = [_picture = new Image { Color = Palette.Card, CornerRadius = 24, PreserveAspect = true }, _pictureView = new PictureView(_picture)],
            },
            new Node("Headline") { Rect = Rect.Row(0.74f, 90, 60), Behaviours = [_headline = new Label { FontSize = 54, Align = TextAlign.Center, Color = Color.White }] },
            new Node("Description") { Rect = Rect.Row(0.8f, 80, 60), Behaviours = [_description = new Label { FontSize = 38, Align = TextAlign.Center, Color = new(200, 205, 225) }] },
            _action = AppWidgets.Button("Action", "", ActionColor, Rect.Band(new(0.25f, 0.85f), new(0.75f, 0.92f)), out _actionButton, active: false, size: 46),
            _link = AppWidgets.Button("Link", ShopTexts.OpenLinkText, Palette.Seats[1], Rect.Band(new(0.25f, 0.85f), new(0.75f, 0.92f)), out _linkButton, active: false, size: 46),
            _clipBar = new Node("ClipBar")
            {
                Rect = Rect.Band(new(0.06f, 0.72f), new(0.94f, 0.74f)), Active = false,
                Behaviours = [new Image { Color = Palette.Track, CornerRadius = 12 }],
                Children =
                [
                    new Node("Fill") { Rect = Rect.Stretch, Behaviours = [fill = new Image { Color = Palette.Accent, CornerRadius = 12, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Right }, _progress = new ProgressBar { Fill = fill }] },
                    new Node("Countdown") { Rect = Rect.Box(Anchors.Bottom, new(400, 70)).Offset(0, 80), Behaviours = [_countdown = new Label { FontSize = 44, Align = TextAlign.Center, Color = Color.White }] },
                ],
            },
            _close = new Node("Close")
            {
                Rect = Rect.FromEnd(30, 40, 180, 110), Active = false,
                Behaviours = [new Image { Color = CloseColor, CornerRadius = 30 }, _closeButton = new Button { TakesBackKey = true }],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [_closeText = new Label { FontSize = 44, Align = TextAlign.Center, Color = Color.White }] }],
            },
        ];
        // The button helper returns the node and the button but not the label, so the label is
        // taken from the first child. WireAction writes to it, so it depends on the helper's child
        // order.
        _callToAction = _action.Children[0].GetBehaviour<Label>()!;
        return tree;
    }

    protected override void Awake()
    {
        base.Awake();
        Live<OpenAD>.Claim(this);
        // Handed over once, so Storage has to be set before Awake for the picture view to receive
        // it.
        _pictureView.Storage = Storage;
        // The handlers are attached once and read the field at press time, so a new ad only swaps
        // the callback. After Clear the field is null and a press does nothing.
        _closeButton.Click += () => _onClose?.Invoke();
        _actionButton.Click += () => _onAction?.Invoke();
        _linkButton.Click += () => _onLink?.Invoke();
        Clear();
    }
}
