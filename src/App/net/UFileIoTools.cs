namespace Korvit;

/// <summary>
/// Paths and folders in the persistent data folder: root + "/" + sub-folder (left out when empty) +
/// "/" + file name. Every name goes through the data folder's guard, so outside input (catalogue
/// names, URL segments) never reaches a path outside the folder: a refused name gives the empty
/// path, which no file test finds and no write can use.
/// </summary>
public static class UFileIoTools
{
    public static string MakePersistentDataPath(string? subDirectory, string fileName) =>
        RunningEngine.Current.DataFolder.Resolve(Segments(subDirectory, fileName)) ?? "";

    /// <summary>"file://" + the path of <paramref name="fileName"/> in the root, for URL-based readers; "" when refused.</summary>
    public static string MakePersistentDataPathForRead(string fileName)
    {
        var path = MakePersistentDataPath(null, fileName);
        return path.Length == 0 ? "" : "file://" + path;
    }

    /// <summary>Creates root + "/" + <paramref name="directory"/> with missing parents when it does not exist.</summary>
    public static void CreateDirectoryInPersistent(string directory)
    {
        var path = FolderPath(directory);
        if (path.Length > 0 && !Directory.Exists(path))
            Directory.CreateDirectory(path);
    }

    /// <summary>Deletes root + "/" + <paramref name="directory"/> when it exists; the folder must be empty.</summary>
    public static void DeleteDirectoryInPersistent(string directory)
    {
        var path = FolderPath(directory);
        if (path.Length > 0 && Directory.Exists(path))
            Directory.Delete(path, recursive: false);
    }

    public static bool IsExistsInPersistent(string? subDirectory, string fileName)
    {
        var path = MakePersistentDataPath(subDirectory, fileName);
        return path.Length > 0 && File.Exists(path);
    }

    /// <summary>The path of a folder under the root; "" for the root itself or a refused name.</summary>
    private static string FolderPath(string directory)
    {
        var names = Segments(directory, null);
        return names.Length == 0 ? "" : RunningEngine.Current.DataFolder.Resolve(names) ?? "";
    }

    /// <summary>Both parts split at "/", as a name may hold a "/" of its own; empty pieces dropped.</summary>
    private static string[] Segments(string? subDirectory, string? fileName)
    {
        var names = new List<string>();
        foreach (var part in new[] { subDirectory, fileName })
        {
            if (!string.IsNullOrEmpty(part))
                names.AddRange(part.Split('/', StringSplitOptions.RemoveEmptyEntries));
        }
        return [.. names];
    }
}
