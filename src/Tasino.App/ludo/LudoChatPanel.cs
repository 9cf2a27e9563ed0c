/*
 * Builds the chat's three node trees (log, open button, phrase panel) in the constructor and from
 * then on only refills or recolours them. Presses leave through events, except that the close
 * button hides the panel and the jump button scrolls the log by itself. A press on a tab therefore
 * changes nothing here until the caller answers with ChooseTab and ShowPhrases, in that order,
 * because the phrase rows read the chosen tab while they are filled. Lines come in through
 * ShowLines, which also moves the log to its newest line.
 */
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.Ludo;

/// <summary>
/// The board's chat: the log of lines under the board with its jump-to-latest button, the button that opens the
/// phrase panel, and the panel itself (three tabs, the phrases, the admin's delete button). It owns its widgets;
/// the board hands it the lines, the phrases and which parts show.
/// </summary>
public sealed class LudoChatPanel
{
    /// <summary>
    /// A tab's index here is the number carried by TabPressed, ChooseTab and Tab, and the length
    /// sizes the image array and the tab loop. Reordering the keys also means changing the test for
    /// index 2 in PhraseRow.
    /// </summary>
    public static readonly string[] TabKeys = [ChatTexts.TabGeneral, ChatTexts.TabBanter, ChatTexts.TabEmoji];
    /// <summary>
    /// Row height, spacing and log height feed both the layout and the sum in ScrollToLatest, so
    /// change them here and not in the nodes.
    /// </summary>
    private const float RowHeight = 54;
    private const float RowSpacing = 4;
    private const float LogHeight = 116;
    private static readonly Color TabChosen = new(102, 102, 102);
    private static readonly Color TabOther = new(191, 191, 191);

    private readonly Image[] _tabImages = new Image[TabKeys.Length];
    private readonly Func<int, string> _seatName;
    /// <summary>
    /// Asked again each time a line is put into a row, so rows filled later use whatever cache the
    /// caller returns by then.
    /// </summary>
    private readonly Func<ChatPictureCache> _pictures;
    private readonly Action<string> _showPicture;
    /// <summary>
    /// These null! fields are assigned inside the node builders' initialisers, so they are usable
    /// only once the constructor has run all three.
    /// </summary>
    private ListView<string> _phrases = null!;
    private ListView<LudoScript.ChatLine> _rows = null!;
    private Node _jump = null!, _delete = null!;
    private Label _deleteText = null!;
    /// <summary>
    /// Kept from the last ShowLines so that a later jump can work out the height of the rows
    /// without the list of lines.
    /// </summary>
    private int _lineCount;

    /// <param name="seatName">The name a seat's lines carry.</param>
    /// <param name="pictures">The cache a picture line's thumbnail loads through.</param>
    /// <param name="showPicture">Opens a picture line's picture large.</param>
    public LudoChatPanel(Func<int, string> seatName, Func<ChatPictureCache> pictures, Action<string> showPicture)
    {
        (_seatName, _pictures, _showPicture) = (seatName, pictures, showPicture);
        Log = LogNode();
        Open = OpenNode();
        Panel = PanelNode();
    }

    /// <summary>
    /// Log and Panel start inactive and nothing in this class activates them; the owner does so
    /// through these nodes.
    /// </summary>
    public Node Log { get; }
    public Node Open { get; }
    public Node Panel { get; }

    /// <summary>The tab whose phrases show; −1 before the first.</summary>
    public int Tab { get; private set; } = -1;

    /// <summary>
    /// Raised by the press alone: the panel stays as it was until a subscriber shows it.
    /// </summary>
    public event Action? OpenPressed;
    public event Action<int>? TabPressed;
    public event Action<string>? PhrasePressed;
    public event Action? DeletePressed;

    /// <summary>Raised with the log's scroll value: 1 at the oldest line, 0 at the newest.</summary>
    public event Action<float>? Scrolled;

    private Node LogNode()
    {
        Button jump;
        var node = new Node("ChatLog")
        {
            Rect = Rect.FromEnd(30, LudoScript.ActionsTop, 300, LogHeight),
            Active = false,
            Behaviours = [new Image { Color = new Color(0, 0, 0, 90), CornerRadius = 20 }],
            Children =
            [
                new Node("Rows") { Rect = Rect.Inset(8), Behaviours = [_rows = new ListView<LudoScript.ChatLine>(LineRow) { RowHeight = RowHeight, Spacing = RowSpacing }] },
                _jump = new Node("Latest")
                {
                    Rect = Rect.FromEnd(4, 62, 50, 50),
                    Active = false,
                    Behaviours = [new Image { Color = Palette.Accent, CornerRadius = 25 }, jump = new Button()],
                    Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = ChatTexts.JumpToLatest, FontSize = 28 }] }],
                },
            ],
        };
        jump.Click += ScrollToLatest;
        // Only the vertical part is passed on, since the log scrolls up and down.
        _rows.Scroll.ValueChanged += value => Scrolled?.Invoke(value.Y);
        return node;
    }

    private Node OpenNode()
    {
        Button open;
        var node = new Node("ChatOpen")
        {
            Rect = Rect.FromStart(116, LudoScript.PillTop, LudoScript.PillHeight, LudoScript.PillHeight),
            Behaviours = [new Image { Color = Palette.Accent, CornerRadius = LudoScript.PillHeight / 2 }, open = new Button()],
            Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = ChatTexts.ChatIcon, FontSize = 40, MinFontSize = 24 }] }],
        };
        open.Click += () => OpenPressed?.Invoke();
        return node;
    }

    private Node PanelNode()
    {
        Button close, delete;
        var node = new Node("ChatPanel")
        {
            Rect = Rect.FromEnd(0, 960, 1080, 680),
            Active = false,
            Behaviours = [new Image { Color = new Color(30, 22, 52, 240), CornerRadius = 40 }],
            Children =
            [
                Tabs(),
                new Node("Phrases") { Rect = Rect.Inset(30, 140, 30, 130), Behaviours = [_phrases = new ListView<string>(PhraseRow) { RowHeight = 96, Spacing = 10 }] },
                // the admin's tool, beside the phrases the admin would otherwise send
                _delete = new Node("DeleteMessages")
                {
                    Rect = Rect.Box(new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(640, 90)).Offset(0, -20),
                    Active = false,
                    Behaviours = [new Image { Color = new Color(230, 70, 90), CornerRadius = 45 }, delete = new Button()],
                    Children = [new Node("Text") { Rect = Rect.Inset(20, 6, 20, 6), Behaviours = [_deleteText = new Label { Text = ChatTexts.DeleteButtonNoPrice, FontSize = 36, MinFontSize = 20, Wrap = false }] }],
                },
                new Node("Close")
                {
                    Rect = Rect.FromEnd(20, -50, 80, 80),
                    Behaviours = [new Image { Color = new Color(230, 70, 90), CornerRadius = 40 }, close = new Button()],
                    Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = ChatTexts.Close, FontSize = 36 }] }],
                },
            ],
        };
        // Closing raises no event and leaves Tab and the phrases as they are, so the panel can be
        // shown again in the same state.
        close.Click += () => node.SetActive(false);
        delete.Click += () => DeletePressed?.Invoke();
        return node;
    }

    private Node Tabs()
    {
        // Tabs are 320 wide and start 340 apart, so the third ends at 2 × 340 + 320 = 1000 of the
        // 1020 here; a fourth would start at 1020, beyond the strip.
        var tabs = new Node("Tabs") { Rect = Rect.FromEnd(30, 20, 1020, 100) };
        for (var t = 0; t < TabKeys.Length; t++)
        {
            // The click handler needs its own copy: a for loop has one shared t, which would read
            // 3 for every tab once the loop has ended.
            var tab = t;
            Button button;
            tabs.AddChild(new Node("Tab" + t)
            {
                Rect = Rect.FromStart(t * 340, 0, 320, 100),
                Behaviours = [_tabImages[t] = new Image { Color = TabOther, CornerRadius = 30 }, button = new Button()],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = TabKeys[t], FontSize = 40, Color = Color.White, Bold = true }] }],
            });
            button.Click += () => TabPressed?.Invoke(tab);
        }
        return tabs;
    }

    private ListRow<string> PhraseRow()
    {
        Label text;
        Button button;
        // Shared by the click handler and the fill callback below, so a row that is filled again
        // sends the phrase it shows now.
        var phrase = "";
        var node = new Node("Phrase")
        {
            Behaviours = [new Image { Color = new Color(255, 255, 255, 30), CornerRadius = 30 }, button = new Button()],
            Children = [new Node("Text") { Rect = Rect.Inset(20, 0, 20, 0), Behaviours = [text = new Label { FontSize = 42, Wrap = false }] }],
        };
        button.Click += () => PhrasePressed?.Invoke(phrase);
        return new ListRow<string>(node, p =>
        {
            phrase = p;
            text.Text = p;
            // The emoji tab gets larger text. Tab is read at fill time, so rows filled before
            // ChooseTab keep the size of the previous tab.
            text.FontSize = Tab == 2 ? 56 : 42;
        });
    }

    private ListRow<LudoScript.ChatLine> LineRow()
    {
        Image back;
        Label text;
        Button open;
        // The line the row holds now; null until the first fill, which the click handler allows
        // for.
        LudoScript.ChatLine? shown = null;
        PictureView thumb;
        Node thumbNode;
        var node = new Node("Line")
        {
            Behaviours = [back = new Image { CornerRadius = 14 }],
            Children =
            [
                new Node("Text") { Rect = Rect.Inset(12, 0, 12, 0), Behaviours = [text = new Label { FontSize = 26, Wrap = false }] },
                thumbNode = new Node("Picture")
                {
                    Rect = Rect.FromEnd(4, 2, 50, 50),
                    Active = false,
                    Behaviours = [thumb = new PictureView(), open = new Button()],
                },
            ],
        };
        // Looks the address up at the click, so a refilled row opens its current picture, and a
        // line without one opens nothing.
        open.Click += () =>
        {
            if (shown?.PictureAddress is { } address)
                _showPicture(address);
        };
        return new ListRow<LudoScript.ChatLine>(node, line =>
        {
            shown = line;
            // Server lines get a fixed dark back and no name; other lines use their own colour and
            // a "name: " prefix.
            back.Color = line.Server ? new Color(0, 0, 0, 120) : line.Color;
            text.Align = line.Own ? TextAlign.Right : TextAlign.Left;
            var body = line.PictureAddress is null ? line.Text : ChatTexts.PictureIcon;
            text.Text = line.Server ? body : _seatName(line.Seat) + ": " + body;
            // Set on each fill, both ways, so a row that held a picture before does not keep its
            // thumbnail on a text line.
            thumbNode.SetActive(line.PictureAddress is not null);
            thumb.Cache = _pictures();
            thumb.Address = line.PictureAddress;
        });
    }

    /// <summary>Colours tab <paramref name="tab"/> as the chosen one.</summary>
    public void ChooseTab(int tab)
    {
        for (var t = 0; t < _tabImages.Length; t++)
            _tabImages[t].Color = t == tab ? TabChosen : TabOther;
        // Only the number and the colours change; the phrases stay until ShowPhrases is called.
        Tab = tab;
    }

    public void ShowPhrases(IReadOnlyList<string> phrases) => _phrases.SetItems(phrases);

    /// <summary>
    /// Moves only the vertical position; ShowPhrases does not do this itself.
    /// </summary>
    public void PhrasesToTop() => _phrases.Content.Position = _phrases.Content.Position with { Y = 0 };

    /// <summary>The log's lines, oldest first, scrolled to the newest.</summary>
    public void ShowLines(IReadOnlyList<LudoScript.ChatLine> lines)
    {
        // Must be set before ScrollToLatest, which computes from it.
        _lineCount = lines.Count;
        _rows.SetItems(lines);
        ScrollToLatest();
    }

    /// <summary>The log at its newest line (its scroll value 0).</summary>
    public void ScrollToLatest()
    {
        // the rows' height less the list's own (the log less its 8-unit inset on each side)
        var latest = Math.Max(0, _lineCount * (RowHeight + RowSpacing) - RowSpacing - (LogHeight - 16));
        // Three lines give 3 × 58 − 4 − 100 = 70, so Y becomes −70. One line gives −46, which is
        // raised to 0, so a log that fits stays at its top.
        _rows.Content.Position = _rows.Content.Position with { Y = -latest };
        // Raised directly, so subscribers hear of the newest line even when the log was already
        // there and nothing moved.
        Scrolled?.Invoke(0);
    }

    /// <summary>
    /// Scrolling does not touch this button; the owner decides when it shows, for instance from
    /// Scrolled.
    /// </summary>
    public void ShowJump(bool shown) => _jump.SetActive(shown);

    public void ShowDelete(bool shown) => _delete.SetActive(shown);

    /// <summary>The delete button's label (its price).</summary>
    public string DeleteLabel { get => _deleteText.Text; set => _deleteText.Text = value; }
}
