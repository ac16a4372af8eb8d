namespace Engine;

/// <summary>The sprite renderers of the world, for drawing in sort order.</summary>
public sealed class RendererList
{
    private readonly List<SpriteRenderer> _items = [];
    private bool _sorted = true;

    internal void Add(SpriteRenderer r) { _items.Add(r); _sorted = false; }

    internal void Remove(SpriteRenderer r) => _items.Remove(r);

    /// <summary>All renderers, lowest sorting order first, then creation order. Includes inactive ones.</summary>
    public IReadOnlyList<SpriteRenderer> InDrawOrder()
    {
        if (!_sorted || NeedsSort())
        {
            _items.Sort(static (a, b) =>
            {
                var c = a.SortingOrder.CompareTo(b.SortingOrder);
                return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
            });
            _sorted = true;
        }
        return _items;
    }

    private bool NeedsSort()
    {
        for (var i = 1; i < _items.Count; i++)
        {
            var a = _items[i - 1];
            var b = _items[i];
            if (a.SortingOrder > b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.CreationIndex > b.CreationIndex)) return true;
        }
        return false;
    }
}
