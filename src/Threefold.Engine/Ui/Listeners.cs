namespace Threefold.Engine;

/// <summary>Listeners in the order added; raising calls a snapshot, so listeners may be
/// added or removed while it runs.</summary>
public sealed class Listeners : ICopyable
{
    private Action[] _list = [];

    public int Count => _list.Length;
    public void Add(Action listener) => _list = [.. _list, listener];

    public void Remove(Action listener)
    {
        var i = Array.LastIndexOf(_list, listener);
        if (i < 0) return;
        var copy = _list.ToList();
        copy.RemoveAt(i);
        _list = copy.ToArray();
    }

    public void RemoveAll() => _list = [];

    public void Invoke()
    {
        foreach (var l in _list) l();
    }

    public object CopyWith(Func<object?, object?> redirect)
    {
        var copy = new Listeners();
        foreach (var l in _list) copy.Add((Action)redirect(l)!);
        return copy;
    }
}
