namespace Threefold.Engine;

/// <summary>A component that works every frame says so: the engine calls only these.</summary>
public interface IFrameUpdate
{
    /// <summary>Every frame while the component is enabled, after its first-frame call.</summary>
    void OnFrame();

    /// <summary>Where the component runs among the frame's calls: lower first; the same value
    /// keeps the order in which the components were enabled. Read when it is enabled.</summary>
    int FrameOrder => 0;
}

/// <summary>
/// The components that take one kind of repeated call, in the order they run: by their order
/// value, then by when they were enabled. A removal leaves a hole that the next pass closes, so
/// switching many objects off stays cheap.
/// </summary>
internal sealed class UpdateList
{
    private readonly List<Component?> _items = new();
    private readonly List<int> _orders = new();
    private Component?[] _pass = new Component?[64];
    private int _holes;

    public void Add(Component component, int order)
    {
        var i = _items.Count;
        while (i > 0 && _orders[i - 1] > order) i--;
        _items.Insert(i, component);
        _orders.Insert(i, order);
    }

    public void Remove(Component component)
    {
        var i = _items.IndexOf(component);
        if (i < 0) return;
        _items[i] = null;
        _holes++;
    }

    public void Clear()
    {
        _items.Clear();
        _orders.Clear();
        _holes = 0;
    }

    /// <summary>Calls every member that was there when the pass began and is still enabled and
    /// started; members added or removed by a call take effect from the next pass.</summary>
    public void Run(Action<Component> call)
    {
        Compact();
        var n = _items.Count;
        if (_pass.Length < n) _pass = new Component?[n * 2];
        _items.CopyTo(_pass);
        for (var i = 0; i < n; i++)
        {
            var c = _pass[i]!;
            _pass[i] = null;
            if (c.EnabledInHierarchy && c.Started) call(c);
        }
    }

    private void Compact()
    {
        if (_holes == 0) return;
        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i] == null) continue;
            _items[kept] = _items[i];
            _orders[kept] = _orders[i];
            kept++;
        }
        _items.RemoveRange(kept, _items.Count - kept);
        _orders.RemoveRange(kept, _orders.Count - kept);
        _holes = 0;
    }
}
