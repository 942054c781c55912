using Platform.Logging;
using Platform.Scenes;
using Platform.Tracking;

namespace Velora;

/// <summary>The archive load the AR loaders share: open the archive, read one template, instantiate it, close the archive.</summary>
internal static class ArchiveLoad
{
    /// <summary>
    /// The instance, or null after the error line. An archive without the template stays open (in
    /// <paramref name="keptOpen"/>, for its owner to close), as a failed template read leaves it.
    /// </summary>
    public static SceneObject? Instantiate(string bundlePath, string assetName, List<TargetArchive> keptOpen)
    {
        ArComponents.Register();
        TargetArchive archive;
        try
        {
            archive = TargetArchive.Load(bundlePath);
        }
        catch (TargetArchiveException ex)
        {
            Log.Error("Failed to load BundleName({0}) ! ", bundlePath);
            Log.Warning("{0}", ex.Message);
            return null;
        }
        TargetTemplate? template;
        try
        {
            template = archive.LoadTemplate(assetName);
        }
        catch (TargetArchiveException ex)
        {
            Log.Warning("{0}", ex.Message);
            template = null;
        }
        if (template is null)
        {
            Log.Error("Failed to load Asset({0}) ! ", assetName);
            keptOpen.Add(archive);
            return null;
        }
        var instance = template.Instantiate();
        archive.Unload();
        return instance;
    }
}
