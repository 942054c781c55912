namespace FootageBench;

/// <summary>
/// CPU time the process's threads ran since the ledger was opened, by thread name. Threads come and go (the runtime's
/// compiler thread ends after a few idle seconds and a new one starts when there is work), so the ledger is brought up
/// to date now and then: a thread that ends is counted up to the last update it was seen at.
/// </summary>
internal sealed class ThreadLedger
{
    private readonly Dictionary<int, (string Name, TimeSpan First, TimeSpan Last)> _threads = [];

    public ThreadLedger()
    {
        foreach (var (id, (name, cpu)) in ThreadCpu.ByThread())
            _threads[id] = (name, cpu, cpu);
    }

    public void Update()
    {
        foreach (var (id, (name, cpu)) in ThreadCpu.ByThread())
            _threads[id] = _threads.TryGetValue(id, out var known) ? known with { Last = cpu } : (name, TimeSpan.Zero, cpu);
    }

    /// <summary>CPU time since the opening, summed by thread name.</summary>
    public Dictionary<string, TimeSpan> ByName()
    {
        var spent = new Dictionary<string, TimeSpan>();
        foreach (var (name, first, last) in _threads.Values)
            spent[name] = spent.GetValueOrDefault(name) + last - first;
        return spent;
    }
}
