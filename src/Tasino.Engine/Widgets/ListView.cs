using Tasino.Engine.Text;

namespace Tasino.Engine.Widgets;

/// <summary>One row of a list: its node, and how a record is shown in it (called again whenever the row is reused).</summary>
public sealed record ListRow<T>(Node Node, Action<T> Bind);

/// <summary>
/// A scrolling list of records in rows of one height. Rows are built by one function and only as many as the
/// view shows exist: scrolling moves them and binds them to other records, so a list of thousands costs what a
/// screenful costs. With no records the empty-state node shows instead. Its node gets a mask and a scroll view.
/// </summary>
public sealed class ListView<T>(Func<ListRow<T>> buildRow) : Behaviour, ILayoutController
{
    private readonly Func<ListRow<T>> _buildRow = buildRow ?? throw new ArgumentNullException(nameof(buildRow));
    private readonly List<ListRow<T>> _rows = [];
    private readonly List<int> _boundIndex = [];
    private IReadOnlyList<T> _items = [];

    public float RowHeight { get; init; } = 120;
    public float Spacing { get; init; }

    /// <summary>Shown in place of the rows while there are no records; attached under the list's node.</summary>
    public Node? EmptyState { get; init; }

    public Node Content { get; private set; } = null!;
    public ScrollView Scroll { get; private set; } = null!;
    public IReadOnlyList<T> Items => _items;

    /// <summary>The rows built so far (what the view needs at most, never one per record).</summary>
    public IReadOnlyList<ListRow<T>> Rows => _rows;

    /// <summary>Shows a new list of records, from the top; the rows are bound in the frame's layout.</summary>
    public void SetItems(IReadOnlyList<T> items)
    {
        _items = items ?? throw new ArgumentNullException(nameof(items));
        Content.Position = Content.Position with { Y = 0 };
        Refresh();
    }

    /// <summary>Binds every shown row again (after the records changed in place).</summary>
    public void Refresh()
    {
        for (int i = 0; i < _boundIndex.Count; i++) _boundIndex[i] = -1;
    }

    internal override void Added()
    {
        Content = new Node("Content") { Rect = new Rect(Anchors.TopLeft, Anchors.TopRight, Anchors.Top, new(0, 0), default) };
        Node.AddChild(Content);
        if (Node.GetBehaviour<Mask>() is null) Node.AddBehaviour(new Mask());
        Scroll = Node.GetBehaviour<ScrollView>() ?? Node.AddBehaviour(new ScrollView());
        Scroll.Content = Content;
        Scroll.Vertical = true;
        Scroll.Horizontal = false;
        if (EmptyState != null) Node.AddChild(EmptyState);
    }

    public void ApplyLayout(MeasureGlyphs measure)
    {
        int count = _items.Count;
        float stride = RowHeight + Spacing;
        float height = count == 0 ? 0 : count * stride - Spacing;
        if (Content.Size.Y != height) Content.Size = Content.Size with { Y = height };
        if (EmptyState is { } empty && empty.ActiveSelf != (count == 0)) empty.SetActive(count == 0);

        var view = Node.WorldRect;
        float scrolled = MathF.Max(0, -Content.Position.Y);
        int first = Math.Min((int)(scrolled / stride), Math.Max(0, count - 1));
        int last = Math.Min(count - 1, (int)((scrolled + view.Height) / stride));
        int needed = count == 0 ? 0 : last - first + 1;
        while (_rows.Count < needed) AddRow();

        for (int slot = 0; slot < _rows.Count; slot++)
        {
            var row = _rows[slot];
            int index = needed == 0 ? -1 : IndexForSlot(slot, first);
            if (index < 0 || index > last)
            {
                if (row.Node.ActiveSelf) row.Node.SetActive(false);
                continue;
            }
            if (_boundIndex[slot] != index)
            {
                _boundIndex[slot] = index;
                row.Node.Position = row.Node.Position with { Y = index * stride };
                row.Bind(_items[index]);
            }
            if (!row.Node.ActiveSelf) row.Node.SetActive(true);
        }
    }

    // Each record keeps the slot of its index modulo the row count, so a scroll of one row rebinds one row.
    private int IndexForSlot(int slot, int first)
    {
        int n = _rows.Count;
        int index = first - first % n + slot;
        return index < first ? index + n : index;
    }

    private void AddRow()
    {
        var row = _buildRow();
        row.Node.Rect = new Rect(Anchors.TopLeft, Anchors.TopRight, Anchors.Top, new(0, RowHeight), default);
        Content.AddChild(row.Node);
        _rows.Add(row);
        _boundIndex.Add(-1);
        Refresh();
    }
}
