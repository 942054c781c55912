using System.Text;
using System.Text.Json;
using Platform.Logging;

namespace Velora;

/// <summary>
/// The catalogue data file kept in the data folder. A new data file is downloaded beside it under its
/// own name and replaces it only once it reads, so a damaged download never costs the copy that works.
/// </summary>
internal static class StoredCatalogue
{
    /// <summary>The name a new data file is downloaded under before it is checked.</summary>
    public const string DownloadName = "." + Consts.AppDataFileName + ".download";

    /// <summary>The stored copy, or null with the reason when there is none or it does not read.</summary>
    public static AppDataDto? TryLoad(out string problem)
    {
        var path = APP.CacheFileMgr.GetCachedFilePath("", Consts.AppDataFileName);
        if (path.Length == 0)
        {
            problem = "there is no stored copy";
            return null;
        }
        return TryRead(path, out problem);
    }

    /// <summary>
    /// Reads the downloaded file; when it reads it becomes the stored copy, else it is removed and the
    /// stored copy stays as it was. Null with the reason when it does not read.
    /// </summary>
    public static AppDataDto? Adopt(string downloadPath, out string problem)
    {
        var data = TryRead(downloadPath, out problem);
        try
        {
            if (data is null)
                File.Delete(downloadPath);
            else
                File.Move(downloadPath, APP.CacheFileMgr.GetFullPath("", Consts.AppDataFileName), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "the new catalogue could not be stored: " + ex.Message;
            Log.Error("Catalogue: {0}", problem);
            return null;
        }
        return data;
    }

    /// <summary>Reads a catalogue data file; null with the reason when it does not read as a catalogue.</summary>
    public static AppDataDto? TryRead(string path, out string problem)
    {
        try
        {
            var data = CatalogueJson.Read<AppDataDto>(File.ReadAllBytes(path));
            problem = "";
            return data;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or DecoderFallbackException or ArgumentException)
        {
            problem = "the catalogue data file does not read: " + ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "the catalogue data file could not be read: " + ex.Message;
        }
        return null;
    }
}
