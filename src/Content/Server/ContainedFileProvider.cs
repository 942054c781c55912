using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Content.Server;

/// <summary>
/// The served folder's files, with every symbolic link resolved: a path whose real location lies
/// outside the folder is not there, and a linked file is described (length, time) and read as the
/// real file it names. A path with a trailing "/" names a folder, never a file.
/// </summary>
internal sealed class ContainedFileProvider : IFileProvider, IDisposable
{
    /// <summary>As many links as a path may pass through before it counts as a loop.</summary>
    private const int MaxLinks = 40;

    private readonly PhysicalFileProvider _inner;
    private readonly string _realRoot;

    public ContainedFileProvider(string root)
    {
        _inner = new PhysicalFileProvider(root);
        _realRoot = RealPath(root) ?? throw new DirectoryNotFoundException("content folder not found: " + root);
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        if (subpath.EndsWith('/'))
            return new NotFoundFileInfo(subpath);
        var file = _inner.GetFileInfo(subpath);
        if (!file.Exists || file.PhysicalPath is not { } path)
            return file;
        var real = RealPath(path);
        if (real is null || !Inside(real))
            return new NotFoundFileInfo(subpath);
        return real == path ? file : new PhysicalFileInfo(new FileInfo(real));
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => _inner.Watch(filter);

    public void Dispose() => _inner.Dispose();

    private bool Inside(string real) => real.StartsWith(_realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every link along it resolved; null for a loop or a path that cannot be resolved.</summary>
    internal static string? RealPath(string path)
    {
        var links = 0;
        return Resolve(Path.GetFullPath(path), ref links);
    }

    private static string? Resolve(string full, ref int links)
    {
        var root = Path.GetPathRoot(full)!;
        var result = root;
        foreach (var segment in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Join(result, segment);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            if (target is null)
            {
                result = next;
                continue;
            }
            if (++links > MaxLinks)
                return null;
            var resolved = Resolve(Path.GetFullPath(target, result), ref links);
            if (resolved is null)
                return null;
            result = resolved;
        }
        return result;
    }
}
