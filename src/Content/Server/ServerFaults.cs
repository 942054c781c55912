using System.Collections.Concurrent;

namespace Content.Server;

/// <summary>
/// The fault switches of a content server in test mode, keyed by request path ("/pkg/a.mp4").
/// Tests flip them while the server runs; safe to use from any thread.
/// </summary>
public sealed class ServerFaults
{
    private readonly ConcurrentDictionary<string, Fault> _byPath = new(StringComparer.Ordinal);

    public void Set(string path, Fault fault) => _byPath[Normalise(path)] = fault;

    public void Clear(string path) => _byPath.TryRemove(Normalise(path), out _);

    public void ClearAll() => _byPath.Clear();

    public Fault? For(string path) => _byPath.GetValueOrDefault(Normalise(path));

    private static string Normalise(string path) => path.StartsWith('/') ? path : "/" + path;
}
