namespace Platform;

/// <summary>
/// State that belongs to one run and would otherwise be a process-wide static: one instance of each
/// type per engine, made on first use. A new engine starts clean, and runs side by side never share it.
/// Safe from any thread.
/// </summary>
public sealed class RunState
{
    private readonly Lock _gate = new();
    private readonly Dictionary<Type, object> _items = [];

    public T Get<T>()
        where T : class, new()
    {
        lock (_gate)
        {
            if (!_items.TryGetValue(typeof(T), out var item))
            {
                item = new T();
                _items[typeof(T)] = item;
            }
            return (T)item;
        }
    }
}
