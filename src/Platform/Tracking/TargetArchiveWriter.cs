using System.IO.Compression;
using System.Text.Json;

namespace Platform.Tracking;

/// <summary>
/// Writes a target archive. The file appears complete or not at all: it is written beside the destination
/// and moved into place at the end.
/// </summary>
public static class TargetArchiveWriter
{
    private static readonly JsonSerializerOptions _json = new() { WriteIndented = true };

    /// <summary>A target to write: object and target name, size in metres, components and event handlers, and its data.</summary>
    public sealed record Target(string ObjectName, TargetData Data, IReadOnlyList<string> Components,
        IReadOnlyList<string> OnFound, IReadOnlyList<string> OnLost);

    /// <summary>Writes one template named <paramref name="templateName"/> holding <paramref name="targets"/> to <paramref name="path"/>.</summary>
    public static void Write(string path, string templateName, IReadOnlyList<Target> targets)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temporary = Path.Combine(directory, "." + Path.GetFileName(path) + ".writing");
        try
        {
            using (var file = File.Create(temporary))
            using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
            {
                var children = new List<TargetEntry>();
                for (var i = 0; i < targets.Count; i++)
                {
                    var target = targets[i];
                    var features = $"targets/{i}.features";
                    var picture = $"targets/{i}.picture";
                    Put(zip, features, target.Data.Features, CompressionLevel.Optimal);
                    Put(zip, picture, target.Data.ReferencePicture, CompressionLevel.NoCompression);
                    children.Add(new TargetEntry(target.ObjectName, target.Data.Name, target.Data.Width, target.Data.Height,
                        target.Components, target.OnFound, target.OnLost, features, picture));
                }
                var manifest = new TargetArchiveManifest(TargetArchiveManifest.CurrentFormat, [new TargetTemplateEntry(templateName, children)]);
                Put(zip, TargetArchive.ManifestEntry, JsonSerializer.SerializeToUtf8Bytes(manifest, _json),
                    CompressionLevel.Optimal);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
    }

    /// <summary>Entries carry a fixed time, so the archive of the same cards is the same bytes whenever it is built.</summary>
    private static readonly DateTimeOffset _entryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static void Put(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = _entryTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
