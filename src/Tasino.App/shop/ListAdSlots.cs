using Tasino.Engine;

namespace Tasino.App.Shop;

/// <summary>
/// The native slots of a list whose rows are reused as it scrolls: one slot per ad line, made the first time the
/// line shows and kept while the list shows the same records, so a scroll neither refills a slot nor moves the
/// rotation again. A row showing an ad line holds its slot; another row showing it later takes it over.
/// </summary>
public sealed class ListAdSlots
{
    private readonly Dictionary<int, AdNative> _slots = [];
    private object? _records;

    /// <summary>Slots past position 6 stay (the rooms lists).</summary>
    public bool Force { get; init; }

    /// <summary>Readies each new slot before it starts (a test hands its network and view over here).</summary>
    public Action<AdNative>? Prepare { get; init; }

    /// <summary>The slots made for the records shown, by position.</summary>
    public IReadOnlyDictionary<int, AdNative> Slots => _slots;

    /// <summary>Puts the slot of ad line <paramref name="position"/> of <paramref name="records"/> into <paramref name="holder"/>.</summary>
    public void Show(Node holder, object records, int position)
    {
        if (!ReferenceEquals(records, _records))
            Reset(records);
        if (!_slots.TryGetValue(position, out var slot))
        {
            // the slot fills itself once it starts, its widgets built
            slot = new AdNative { AutoPosition = position, Force = Force };
            Prepare?.Invoke(slot);
            _slots[position] = slot;
            holder.AddChild(slot.CreateNode("Ad" + position, Rect.Stretch));
        }
        else if (!slot.Node.IsDestroyed)
            holder.AddChild(slot.Node);
        foreach (var child in holder.Children)
            child.SetActive(child == slot.Node);
    }

    /// <summary>Hides the holder's slot while its row shows a record.</summary>
    public static void Hide(Node holder)
    {
        foreach (var child in holder.Children)
            child.SetActive(false);
    }

    // a new list of records: its slots are new too
    private void Reset(object records)
    {
        foreach (var slot in _slots.Values)
        {
            if (!slot.Node.IsDestroyed)
                slot.Node.Destroy();
        }
        _slots.Clear();
        _records = records;
    }
}
