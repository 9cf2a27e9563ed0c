using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.Rooms;

/// <summary>
/// The room's message list. A new line pulls the list down only for a reader already at the newest line, or for the
/// reader's own line; anyone reading further up keeps their place and gets the newest-lines button instead.
/// </summary>
public sealed class RoomChatList : Screen, ILayoutController
{
    /// <summary>How close to the bottom still counts as reading the newest line, in logical units.</summary>
    public const float NewestSlack = 2;

    private ScrollView _scroll = null!;
    private Node _newestButton = null!;
    private bool _follow;

    public override string Name => "Messages";

    /// <summary>The node the lines and ad rows are placed under, oldest first.</summary>
    public Node Content { get; private set; } = null!;

    public ScrollView Scroll => _scroll;

    public bool NewestButtonShown => _newestButton.ActiveSelf;

    /// <summary>0 at the newest lines, up to 1 at the oldest, as the list's scroll bar reads.</summary>
    public float Value => _scroll.MaxScroll.Y <= 0 ? 0 : 1 - _scroll.Scrolled.Y / _scroll.MaxScroll.Y;

    private bool AtNewest => _scroll.MaxScroll.Y - _scroll.Scrolled.Y <= NewestSlack;

    protected override IEnumerable<Node> Build()
    {
        Button newest;
        Node.AddBehaviour(new Mask());
        _scroll = Node.AddBehaviour(new ScrollView());
        Node[] tree =
        [
            Content = new Node("Content")
            {
                Rect = Rect.Box(Anchors.Top, new(0, 0)) with { AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.TopRight },
                Behaviours = [new VerticalLayout { Spacing = 14, FitContent = true, Padding = Padding.All(10) }],
            },
            _newestButton = AppWidgets.Button("Newest", "⬇", Palette.ButtonColor, Rect.Box(Anchors.Bottom, new(110, 110)).Offset(0, -20), out newest, active: false, size: 50),
        ];
        _scroll.Content = Content;
        _scroll.ValueChanged += _ => ShowNewestButton();
        newest.Click += ScrollToNewest;
        return tree;
    }

    /// <summary>Adds a line at the end; the list follows when the reader was at the newest line or the line is their own.</summary>
    public void Add(Node line, bool own)
    {
        _follow |= own || AtNewest;
        Content.AddChild(line);
    }

    /// <summary>The newest-lines button: the list goes down to the newest line.</summary>
    public void ScrollToNewest()
    {
        _follow = true;
        _scroll.VerticalNormalizedPosition = 0;
        ShowNewestButton();
    }

    /// <summary>The button shows while the reader is above the newest line of a list that has lines.</summary>
    public void ShowNewestButton(float value)
    {
        var shown = value is > 0.001f and <= 1 && Content.Children.Count > 0;
        if (_newestButton.ActiveSelf != shown)
            _newestButton.SetActive(shown);
    }

    private void ShowNewestButton() => ShowNewestButton(Value);

    // runs after the lines were laid out and the scroll clamped: a follow lands on the real bottom
    public void ApplyLayout(MeasureGlyphs measure)
    {
        if (_follow)
        {
            _follow = false;
            _scroll.VerticalNormalizedPosition = 0;
        }
        ShowNewestButton();
    }
}
