namespace Platform.Scenes;

/// <summary>
/// A list of components that may change while it is being walked: removal leaves a hole that is
/// closed after the walk, and additions during a walk wait for the next one.
/// </summary>
internal sealed class ComponentList(Func<Component, int> getSlot, Action<Component, int> setSlot)
{
    private readonly List<Component?> _items = [];
    private int _holes;
    private int _walking;

    public int Count => _items.Count - _holes;

    public void Add(Component component)
    {
        if (getSlot(component) >= 0)
            return;
        setSlot(component, _items.Count);
        _items.Add(component);
    }

    public void Remove(Component component)
    {
        var slot = getSlot(component);
        if (slot < 0)
            return;
        _items[slot] = null;
        setSlot(component, -1);
        _holes++;
        if (_walking == 0)
            Compact();
    }

    /// <summary>Calls <paramref name="visit"/> for each component present when the walk began.</summary>
    public void Walk(Action<Component> visit)
    {
        _walking++;
        try
        {
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var component = _items[i];
                if (component is not null)
                    visit(component);
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0)
                Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var component = _items[read];
            if (component is null)
                continue;
            _items[write] = component;
            setSlot(component, write);
            write++;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
