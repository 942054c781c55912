using System.Text.Json;
using Platform.Logging;

namespace Platform.Storage;

/// <summary>
/// Integer and string entries kept in one JSON file. Every write reaches the disk before it returns,
/// atomically (a temporary file is written, flushed and renamed over the old one), so a crash can
/// never lose a committed entry or leave a torn file. A file that does not read is set aside with a
/// warning and the store starts empty. When the file cannot be written at all (a folder in its place,
/// a read-only disk) that is reported once and the entries live on in memory for the run.
/// </summary>
public sealed class PreferenceStore
{
    private readonly string _path;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public PreferenceStore(string path)
    {
        _path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        Load();
    }

    public string FilePath => _path;

    /// <summary>Why the entries are not reaching the disk, or null while they are.</summary>
    public string? WriteProblem { get; private set; }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            _strings.Remove(key);
            _ints[key] = value;
            Save();
        }
    }

    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            _ints.Remove(key);
            _strings[key] = value;
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_ints.Remove(key) | _strings.Remove(key))
                Save();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _ints.Clear();
            _strings.Clear();
            Save();
        }
    }

    private void Load()
    {
        if (Directory.Exists(_path))
        {
            ReportWriteProblem("a folder is in its place");
            return;
        }
        if (!File.Exists(_path))
            return;
        try
        {
            var stored = JsonSerializer.Deserialize(File.ReadAllBytes(_path), PreferenceJson.Default.StoredPreferences)
                ?? throw new JsonException("empty document");
            foreach (var (key, value) in stored.Ints ?? [])
                _ints[key] = value;
            foreach (var (key, value) in stored.Strings ?? [])
                _strings[key] = value;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = _path + ".damaged-" + Guid.NewGuid().ToString("N")[..8];
            Log.Warning($"Preferences file {_path} is damaged ({ex.Message}); set aside as {aside}, starting empty");
            _ints.Clear();
            _strings.Clear();
            try
            {
                File.Move(_path, aside);
            }
            catch (IOException moveError)
            {
                Log.Warning($"Could not set the damaged preferences aside: {moveError.Message}");
            }
        }
    }

    private void Save()
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new StoredPreferences(_ints, _strings), PreferenceJson.Default.StoredPreferences);
        var temp = _path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            WriteProblem = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (File.Exists(temp))
                File.Delete(temp);
            ReportWriteProblem(ex.Message);
        }
    }

    private void ReportWriteProblem(string reason)
    {
        if (WriteProblem is not null)
            return;
        WriteProblem = reason;
        Log.Warning($"Preferences cannot be saved to {_path} ({reason}); they are kept in memory for this run");
    }
}
