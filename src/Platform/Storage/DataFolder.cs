using Platform.Logging;

namespace Platform.Storage;

/// <summary>
/// The app's persistent data folder. Every path built from outside input (catalogue names, URL
/// segments, album image names) goes through <see cref="Resolve"/>, which never answers a path
/// outside the folder.
/// </summary>
public sealed class DataFolder
{
    /// <summary>Opens (creating when missing) the folder; an <see cref="IOException"/> says in one line why it cannot be used.</summary>
    public DataFolder(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        if (File.Exists(Root))
            throw new IOException($"The data folder {Root} is a file, not a folder");
        var probe = Path.Combine(Root, ".write-check-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Directory.CreateDirectory(Root);
            // Checked now, so an unwritable folder is one clear message at start rather than a failure deep in a run.
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The data folder {Root} cannot be written: {ex.Message}", ex);
        }
    }

    public string Root { get; }

    /// <summary>The default folder of an edition: $XDG_DATA_HOME/&lt;edition&gt; or ~/.local/share/&lt;edition&gt;.</summary>
    public static string DefaultFor(string edition)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(baseDir, "photocard-" + edition);
    }

    /// <summary>
    /// A single path segment that is safe to join: not empty, not "." or "..", and free of
    /// separators, backslashes and control characters (NUL included).
    /// </summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name is "." or "..")
            return false;
        foreach (var c in name)
        {
            if (c is '/' or '\\' || char.IsControl(c))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Joins relative parts under the root. Each part may hold several segments separated by '/';
    /// empty parts are skipped (the path rule leaves out an empty sub-folder). Returns null, with an
    /// error line, when any segment is unsafe or the result would lie outside the folder.
    /// </summary>
    public string? Resolve(params string[] parts)
    {
        var path = Root;
        var any = false;
        foreach (var part in parts)
        {
            if (part.Length == 0)
                continue;
            foreach (var segment in part.Split('/'))
            {
                if (!IsSafeName(segment))
                    return Refuse(parts);
                path = Path.Join(path, segment);
                any = true;
            }
        }
        if (!any)
            return Refuse(parts);
        var full = Path.GetFullPath(path);
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : Refuse(parts);
    }

    private static string? Refuse(string[] parts)
    {
        var shown = string.Join(", ", parts.Select(p => "\"" + p.Replace("\0", "\\0", StringComparison.Ordinal) + "\""));
        Log.Error($"Refused path outside the data folder: {shown}");
        return null;
    }
}
