namespace Porthole.Framework;

/// <summary>
/// A copy-on-write list of handlers: sending walks a snapshot without allocating, and handlers may register
/// or unregister while a send is running (the change applies from the next send).
/// </summary>
internal sealed class HandlerList<T>
{
    private Action<T>[] _handlers = [];

    public int Count => _handlers.Length;

    public void Add(Action<T> handler) => _handlers = [.. _handlers, handler];

    public void Remove(Action<T> handler)
    {
        var current = _handlers;
        var index = Array.LastIndexOf(current, handler);
        if (index < 0)
        {
            return;
        }

        var next = new Action<T>[current.Length - 1];
        Array.Copy(current, 0, next, 0, index);
        Array.Copy(current, index + 1, next, index, current.Length - index - 1);
        _handlers = next;
    }

    public void Invoke(T value)
    {
        var snapshot = _handlers;
        for (var i = 0; i < snapshot.Length; i++)
        {
            snapshot[i](value);
        }
    }
}
