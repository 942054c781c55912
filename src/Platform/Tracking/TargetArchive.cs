using System.IO.Compression;
using System.Text.Json;

namespace Platform.Tracking;

/// <summary>
/// An open target archive: a zip with "manifest.json" and, per target, its features and reference picture.
/// Entries are read by name into memory, never extracted; every read is bounded, so a hostile or damaged file
/// fails cleanly instead of filling memory. Templates loaded from it stay usable after <see cref="Unload"/>.
/// </summary>
public sealed class TargetArchive : IDisposable
{
    public const string ManifestEntry = "manifest.json";
    public const int MaxManifestBytes = 1 << 20;
    public const int MaxFeatureBytes = 4 << 20;
    public const int MaxPictureBytes = 4 << 20;
    public const int MaxTargets = 4096;

    private readonly ZipArchive _zip;

    private TargetArchive(string path, ZipArchive zip, TargetArchiveManifest manifest)
    {
        FilePath = path;
        _zip = zip;
        Manifest = manifest;
    }

    public string FilePath { get; }

    public TargetArchiveManifest Manifest { get; }

    public bool IsLoaded { get; private set; } = true;

    /// <summary>Opens the archive at <paramref name="path"/> and reads its manifest.</summary>
    /// <exception cref="TargetArchiveException">No file, or not a well-formed target archive.</exception>
    public static TargetArchive Load(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            throw new TargetArchiveException(TargetArchiveFailure.NoArchive, $"no target archive at ({path})");
        ZipArchive? zip = null;
        try
        {
            zip = new ZipArchive(File.OpenRead(path), ZipArchiveMode.Read, leaveOpen: false);
            var manifestBytes = ReadEntry(zip, ManifestEntry, MaxManifestBytes);
            var manifest = JsonSerializer.Deserialize<TargetArchiveManifest>(manifestBytes)
                ?? throw Damaged(path, "empty manifest");
            Validate(manifest, path);
            return new TargetArchive(path, zip, manifest);
        }
        catch (Exception ex) when (ex is InvalidDataException or JsonException or IOException or NotSupportedException)
        {
            zip?.Dispose();
            throw Damaged(path, ex.Message);
        }
        catch
        {
            zip?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads the template named <paramref name="name"/> with everything its targets need; null when the archive
    /// holds no such template.
    /// </summary>
    /// <exception cref="TargetArchiveException">An entry is missing or too large, or a component is not registered.</exception>
    public TargetTemplate? LoadTemplate(string name, TargetComponentRegistry? registry = null)
    {
        ObjectDisposedException.ThrowIf(!IsLoaded, this);
        var entry = Manifest.Templates.FirstOrDefault(t => t.Name == name);
        if (entry is null)
            return null;
        registry ??= TargetComponentRegistry.Shared;
        var children = new List<TargetTemplate.Child>();
        try
        {
            foreach (var child in entry.Children)
            {
                var types = child.Components.Select(c => registry.FindType(c)
                    ?? throw new TargetArchiveException(TargetArchiveFailure.UnregisteredComponent,
                        $"target archive ({FilePath}) names component ({c}), which is not registered")).ToList();
                var found = Handlers(child.OnFound, child.Components, registry);
                var lost = Handlers(child.OnLost, child.Components, registry);
                var data = new TargetData(child.TargetName, child.Width, child.Height,
                    ReadEntry(_zip, child.FeaturesEntry, MaxFeatureBytes), ReadEntry(_zip, child.PictureEntry, MaxPictureBytes));
                children.Add(new TargetTemplate.Child(child.ObjectName, data, types, found, lost));
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            throw Damaged(FilePath, ex.Message);
        }
        return new TargetTemplate(entry.Name, children);
    }

    /// <summary>
    /// The recognition data of every target of every template, without creating objects or attaching
    /// components (for tools that only track, such as the tracker demo).
    /// </summary>
    /// <exception cref="TargetArchiveException">An entry is missing or too large.</exception>
    public List<TargetData> LoadTargets()
    {
        ObjectDisposedException.ThrowIf(!IsLoaded, this);
        try
        {
            return [.. Manifest.Templates.SelectMany(t => t.Children).Select(child => new TargetData(child.TargetName, child.Width, child.Height,
                ReadEntry(_zip, child.FeaturesEntry, MaxFeatureBytes), ReadEntry(_zip, child.PictureEntry, MaxPictureBytes)))];
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            throw Damaged(FilePath, ex.Message);
        }
    }

    /// <summary>Closes the file; templates and objects already loaded stay as they are.</summary>
    public void Unload()
    {
        if (!IsLoaded)
            return;
        IsLoaded = false;
        _zip.Dispose();
    }

    public void Dispose() => Unload();

    private List<(Type Type, Action<Scenes.Component> Call)> Handlers(IReadOnlyList<string> names, IReadOnlyList<string> components,
        TargetComponentRegistry registry)
    {
        var handlers = new List<(Type, Action<Scenes.Component>)>();
        foreach (var name in names)
        {
            var component = name.Split('.')[0];
            if (!components.Contains(component) || registry.FindHandler(name) is not { } handler)
                throw new TargetArchiveException(TargetArchiveFailure.UnregisteredComponent,
                    $"target archive ({FilePath}) binds an event to ({name}), which is not registered on the target");
            handlers.Add(handler);
        }
        return handlers;
    }

    private static byte[] ReadEntry(ZipArchive zip, string name, int limit)
    {
        var entry = zip.GetEntry(name) ?? throw new InvalidDataException($"entry ({name}) is missing");
        if (entry.Length > limit)
            throw new InvalidDataException($"entry ({name}) is larger than {limit} bytes");
        using var stream = entry.Open();
        using var memory = new MemoryStream((int)Math.Max(0, entry.Length));
        var buffer = new byte[81920];
        int read;
        // The header's length is not trusted: the bound holds for what actually comes out of the stream.
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (memory.Length + read > limit)
                throw new InvalidDataException($"entry ({name}) is larger than {limit} bytes");
            memory.Write(buffer, 0, read);
        }
        return memory.ToArray();
    }

    private static void Validate(TargetArchiveManifest manifest, string path)
    {
        if (manifest.Format != TargetArchiveManifest.CurrentFormat)
            throw Damaged(path, $"format {manifest.Format} is not supported");
        if (manifest.Templates is null || manifest.Templates.Sum(t => t.Children?.Count ?? 0) > MaxTargets)
            throw Damaged(path, "too many targets");
        foreach (var template in manifest.Templates)
        {
            if (string.IsNullOrEmpty(template.Name) || template.Children is null)
                throw Damaged(path, "a template without name or children");
            foreach (var child in template.Children)
            {
                if (string.IsNullOrEmpty(child.ObjectName) || string.IsNullOrEmpty(child.TargetName)
                    || !(child.Width > 0 && child.Width < 10) || !(child.Height > 0 && child.Height < 10)
                    || child.Components is null || child.OnFound is null || child.OnLost is null
                    || string.IsNullOrEmpty(child.FeaturesEntry) || string.IsNullOrEmpty(child.PictureEntry))
                    throw Damaged(path, $"target ({child.TargetName}) is incomplete");
            }
        }
    }

    private static TargetArchiveException Damaged(string path, string why) =>
        new(TargetArchiveFailure.Damaged, $"target archive ({path}) is damaged: {why}");
}
