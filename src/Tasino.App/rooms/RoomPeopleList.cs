using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Widgets;

namespace Tasino.App.Rooms;

/// <summary>
/// One place of a room's list of people: a member or friend with how its row is set up, or an empty ad tile
/// (<see cref="Person"/> null) at its ad position.
/// </summary>
public sealed record RoomPerson(PlayerInfo? Person, Action<AvatarLoading> SetUp, int AdPosition = 0);

/// <summary>
/// A full-screen card listing people in a scrolling list: the room's member list and its invitation list. Every
/// row, the last of forty included, can be scrolled to and pressed.
/// </summary>
public sealed class RoomPeopleList(string name, string title, float rowHeight) : Screen
{
    private ListView<RoomPerson> _rows = null!;

    public override string Name => name;

    public ListView<RoomPerson> Rows => _rows;

    /// <summary>The rows built so far with their avatar widgets (only a screenful exists).</summary>
    public IEnumerable<AvatarLoading> ShownRows =>
        _rows.Rows.Where(r => r.Node.ActiveSelf).Select(r => r.Node.GetBehaviour<AvatarLoading>()).OfType<AvatarLoading>();

    protected override IEnumerable<Node> Build()
    {
        Button close;
        Node[] tree =
        [
            new Node("Shade") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Shade }] },
            new Node("Card")
            {
                Rect = Rect.Band(new(0.05f, 0.1f), new(0.95f, 0.9f)),
                Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
                Children =
                [
                    new Node("Title") { Rect = Rect.Band(new(0, 0.01f), new(1, 0.08f)), Active = title.Length > 0, Behaviours = [AppWidgets.Text(title, 46, Palette.Accent)] },
                    new Node("Rows")
                    {
                        Rect = Rect.Inset(30, title.Length > 0 ? 110 : 30, 30, 170),
                        Behaviours = [_rows = new ListView<RoomPerson>(PersonRow) { RowHeight = rowHeight, Spacing = 12 }],
                    },
                    AppWidgets.Button("Close", RoomsTexts.Close, Palette.Background, Rect.Band(new(0.3f, 0.9f), new(0.7f, 0.98f)), out close, back: true),
                ],
            },
        ];
        close.Click += () => Node.SetActive(false);
        return tree;
    }

    private ListRow<RoomPerson> PersonRow()
    {
        var row = new AvatarLoading(rowHeight);
        var node = row.CreateNode("Row");
        return new ListRow<RoomPerson>(node, item =>
        {
            row.Reuse();
            if (item.Person is null)
                row.setAD(item.AdPosition, false);
            else
                item.SetUp(row);
        });
    }

    /// <summary>Opens the card with the list from its first row.</summary>
    public void Open(IReadOnlyList<RoomPerson> people)
    {
        Node.SetActive(true);
        _rows.SetItems(people);
    }
}
