/*
 * Keeps callbacks that take a value and calls them in the order added. Add and Remove replace the
 * array instead of changing it, so an Invoke under way finishes the list it began with.
 */
namespace Threefold.Engine;

public sealed class Listeners<T> : ICopyable
{
    private Action<T>[] _list = [];

    public int Count => _list.Length;
    public void Add(Action<T> listener) => _list = [.. _list, listener];

    public void Remove(Action<T> listener)
    {
        // Of a listener added twice, only the later entry goes.
        var i = Array.LastIndexOf(_list, listener);
        if (i < 0) return;
        var copy = _list.ToList();
        copy.RemoveAt(i);
        _list = copy.ToArray();
    }

    public void Invoke(T value)
    {
        foreach (var l in _list) l(value);
    }

    public object CopyWith(Func<object?, object?> redirect)
    {
        var copy = new Listeners<T>();
        foreach (var l in _list) copy.Add((Action<T>)redirect(l)!);
        return copy;
    }
}
