/*
 * Checks that a list view builds only the rows it needs, reuses them on scrolling, and swaps in an
 * empty state when it has no records. The fixture supplies the row factory and counts binds, and
 * Shown reads back the visible names from top to bottom. Tests set items or scroll, step a frame,
 * then compare.
 */
using Tasino.Engine.Widgets;
using Tasino.Engine.Testing;

namespace Tasino.Engine.Tests.Widgets;

public class ListViewTests
{
    private sealed record Friend(string Name);

    private sealed class Fixture : IDisposable
    {
        public readonly ScreenHarness Ui = new();
        public readonly ListView<Friend> List;
        /// <summary>
        /// Counts bind callbacks, so a test can tell a row left alone from one bound again.
        /// </summary>
        public int Binds;

        public Fixture()
        {
            List = new ListView<Friend>(Row) { RowHeight = 100, Spacing = 10, EmptyState = new Node("Empty") { Rect = Rect.Stretch, Behaviours = [new Label { Text = "هنوز دوستی ندارید" }] } };
            Ui.Root.AddChild(new Node("Friends") { Rect = Rect.Band(0, 0.25f), Behaviours = [List] });
        }

        // 480 high: rows of 100 with 10 between, four and a bit show
        private ListRow<Friend> Row()
        {
            // Each call creates its own label for the bind callback to capture, so a reused row
            // rewrites only its own text.
            Label name;
            var node = new Node("Row") { Children = [new Node("Name") { Rect = Rect.Stretch, Behaviours = [name = new Label()] }] };
            return new ListRow<Friend>(node, friend => { Binds++; name.Text = friend.Name; });
        }

        /// <summary>
        /// Sorted by position, so the result does not depend on the order in which reused rows sit
        /// among the children.
        /// </summary>
        public string[] Shown() => List.Content.Children.Where(r => r.ActiveSelf).OrderBy(r => r.Position.Y)
            .Select(r => r.Find("Name")!.GetBehaviour<Label>()!.Text).ToArray();

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Rows_bind_the_records_the_view_shows_and_are_reused_when_it_scrolls()
    {
        using var f = new Fixture();
        f.List.SetItems(Enumerable.Range(0, 1000).Select(i => new Friend($"دوست {i}")).ToArray());
        f.Ui.Step();

        Assert.Equal(["دوست 0", "دوست 1", "دوست 2", "دوست 3", "دوست 4"], f.Shown());
        int built = f.List.Rows.Count, binds = f.Binds;

        // Rows start 110 apart, so this moves exactly one row out at the top and one in at the
        // bottom: one more bind, no new row.
        f.List.Scroll.ScrollTo(new(0, 110));
        f.Ui.Step();

        Assert.Equal(["دوست 1", "دوست 2", "دوست 3", "دوست 4", "دوست 5"], f.Shown());
        Assert.Equal(built, f.List.Rows.Count);
        Assert.Equal(binds + 1, f.Binds);

        f.List.Scroll.VerticalNormalizedPosition = 0;
        f.Ui.Step();
        Assert.Equal("دوست 999", f.Shown()[^1]);
        Assert.Equal(built, f.List.Rows.Count);
    }

    /// <summary>
    /// The empty state already shows before SetItems is first called, and comes back when the list
    /// is emptied again.
    /// </summary>
    [Fact]
    public void No_records_show_the_empty_state_and_records_hide_it()
    {
        using var f = new Fixture();
        f.Ui.Step();
        Assert.True(f.Ui.Find("Friends/Empty").ActiveSelf);
        Assert.Empty(f.Shown());

        f.List.SetItems([new Friend("علی")]);
        f.Ui.Step();
        Assert.False(f.Ui.Find("Friends/Empty").ActiveSelf);
        Assert.Equal(["علی"], f.Shown());

        f.List.SetItems([]);
        f.Ui.Step();
        Assert.True(f.Ui.Find("Friends/Empty").ActiveSelf);
        Assert.Empty(f.Shown());
    }
}
