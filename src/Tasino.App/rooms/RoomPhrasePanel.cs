using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Widgets;

namespace Tasino.App.Rooms;

/// <summary>
/// The ready-phrase panel of a room: three tabs and the chosen tab's phrases in a scrolling list, so a tab of any
/// length can be read to its end. It only shows and reports presses; the room view sends.
/// </summary>
public sealed class RoomPhrasePanel : Screen
{
    public const int Tabs = 3;
    public const float PhraseHeight = 96;

    private readonly Image[] _tabs = new Image[Tabs];
    private ListView<string> _phrases = null!;

    public override string Name => "ChatPanel";

    /// <summary>A tab was pressed (0 to 2).</summary>
    public event Action<int>? TabChosen;

    /// <summary>A phrase was pressed.</summary>
    public event Action<string>? PhraseChosen;

    public ListView<string> Phrases => _phrases;

    protected override IEnumerable<Node> Build()
    {
        Button close;
        Node[] tree =
        [
            new Node("Back") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Card, CornerRadius = 36 }] },
            Tab(0, RoomsTexts.Phrases + " ۱"),
            Tab(1, RoomsTexts.Phrases + " ۲"),
            Tab(2, "😀"),
            AppWidgets.Button("Close", "×", Palette.Background, Rect.FromEnd(10, 10, 80, 80), out close, size: 44, back: true),
            new Node("Phrases")
            {
                Rect = Rect.Band(new(0.03f, 0.2f), new(0.97f, 0.97f)),
                Behaviours = [_phrases = new ListView<string>(PhraseRow) { RowHeight = PhraseHeight, Spacing = 12 }],
            },
        ];
        close.Click += () => Node.SetActive(false);
        return tree;
    }

    private Node Tab(int index, string caption)
    {
        var node = AppWidgets.Button("Tab" + index, caption, Palette.Background,
            Rect.Band(new(1 - (index + 1) * 0.25f, 0.03f), new(1 - index * 0.25f, 0.16f)).Shrunk(6), out var press, size: 34);
        _tabs[index] = node.GetBehaviour<Image>()!;
        press.Click += () => TabChosen?.Invoke(index);
        return node;
    }

    private ListRow<string> PhraseRow()
    {
        var phrase = "";
        var node = AppWidgets.Button("Phrase", "", Palette.Background, Rect.Stretch, out var press, size: 34);
        var caption = node.Children[0].GetBehaviour<Label>()!;
        press.Click += () => PhraseChosen?.Invoke(phrase);
        return new ListRow<string>(node, text =>
        {
            phrase = text;
            caption.Text = text;
        });
    }

    /// <summary>Shows a tab's phrases from the first; the chosen tab is the darker one.</summary>
    public void Fill(int tab, IReadOnlyList<string> phrases)
    {
        for (var i = 0; i < Tabs; i++)
            _tabs[i].Color = i == tab ? RoomColours.Of(0.4f, 0.4f, 0.4f) : RoomColours.Of(0.75f, 0.75f, 0.75f);
        _phrases.SetItems(phrases);
    }
}
