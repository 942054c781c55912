using Korvit;

namespace Velora;

/// <summary>
/// Where a package's files come from on the server and lie on the device: the package folder holds
/// the recognition archive (named after the package), videos and card pictures; covers lie in the root.
/// </summary>
public sealed partial class RuntimeData
{
    private const string ArchivePlatformFolder = "/Android/";

    public string GetVideoUrlByName(string cardName) => _videosByName.GetValueOrDefault(cardName, "");

    public string GetLowQualityVideoUrlByName(string cardName) => _videosLowQualityByName.GetValueOrDefault(cardName, "");

    public string GetCardImageUrlByName(string packageName, string cardName)
    {
        var package = GetPackage(packageName);
        return package.storagePath + "/" + cardName + "." + package.cardImageExtension;
    }

    public string GetPackageAssetBundleUrl(string packageName) => RequireData().assetBundleUrl + ArchivePlatformFolder + packageName;

    /// <summary>Everything a whole-package download fetches: archive, combo videos, card videos, card pictures.</summary>
    public List<string> GetDownloadUrlsInPackage(string packageName)
    {
        var package = GetPackage(packageName);
        var urls = new List<string> { GetPackageAssetBundleUrl(packageName) };
        foreach (var combo in package.combos)
        {
            urls.Add(package.ComboVideoUrl(combo));
            if (package.hasLowQualityVideos)
                urls.Add(package.ComboLowQualityVideoUrl(combo));
        }
        foreach (var card in package.cards)
            urls.AddRange(GetDownloadCardUrlsInPackage(packageName, card.name));
        foreach (var card in package.cards)
            urls.Add(GetCardImageUrlByName(packageName, card.name));
        return urls;
    }

    public List<string> GetDownloadCardUrlsInPackage(string packageName, string cardName)
    {
        var package = GetPackage(packageName);
        var urls = new List<string> { GetVideoUrlByName(cardName) };
        if (package.hasLowQualityVideos)
            urls.Add(GetLowQualityVideoUrlByName(cardName));
        return urls;
    }

    /// <summary>Appends the missing videos of every combo of the package that includes the card.</summary>
    public void GetDownloadsComboVideos(string packageName, string cardName, List<string> output, bool checkInLocal)
    {
        var package = GetPackage(packageName);
        foreach (var combo in package.combos)
        {
            if (!combo.cards.Contains(cardName))
                continue;
            if (!InPackage(packageName, combo.file + ".mp4"))
                output.Add(package.ComboVideoUrl(combo));
            if (package.hasLowQualityVideos && !InPackage(packageName, combo.file + "_low.mp4"))
                output.Add(package.ComboLowQualityVideoUrl(combo));
        }
    }

    /// <summary>The files that make a package complete: archive, combo videos, card videos (no pictures, no low quality).</summary>
    public List<string> GetDownloadFileNamesInPackage(string packageName)
    {
        var package = GetPackage(packageName);
        var names = new List<string> { packageName };
        foreach (var combo in package.combos)
            names.Add(combo.file + ".mp4");
        foreach (var card in package.cards)
        {
            var url = package.CardVideoUrl(card);
            names.Add(url[(url.LastIndexOf('/') + 1)..]);
        }
        return names;
    }

    public bool CompletedPackagedDownload(string packageName) =>
        GetDownloadFileNamesInPackage(packageName).TrueForAll(name => InPackage(packageName, name));

    public bool ExistsFilesInPackage(string packageName) =>
        GetDownloadFileNamesInPackage(packageName).Exists(name => InPackage(packageName, name));

    public bool ExistsVideoFile(string packageName, string cardName) => InPackage(packageName, cardName + ".mp4");

    public bool ExistsCardImageInLocal(PackageDto package, string cardName) =>
        InPackage(package.name, cardName + "." + package.cardImageExtension);

    public bool ExistsCardVideoInLocal(PackageDto package, string cardName) => InPackage(package.name, cardName + ".mp4");

    public bool ExistsCardVideoMoreThanOne(string packageName) =>
        GetPackage(packageName).cards.Exists(card => ExistsVideoFile(packageName, card.name));

    public bool AvailableLowVideo(string packageName) => GetPackage(packageName).hasLowQualityVideos;

    /// <summary>The local video to play, or "" when that file (low quality when asked, no fallback) is not there.</summary>
    public string GetCachedVideoPathForPlay(string subDir, string targetName, bool isLowQuality) =>
        APP.CacheFileMgr.GetCachedFilePath(subDir, targetName + (isLowQuality ? "_low.mp4" : ".mp4"));

    /// <summary>The catalogue packages, in catalogue order, with at least one of their files on the device.</summary>
    public List<string> GetDownloadedPackages()
    {
        var downloaded = new List<string>();
        foreach (var package in RequireData().packages)
        {
            if (ExistsFilesInPackage(package.name))
                downloaded.Add(package.name);
        }
        return downloaded;
    }

    private static bool InPackage(string packageName, string fileName) => UFileIoTools.IsExistsInPersistent(packageName, fileName);

    private AppDataDto RequireData() =>
        _appData ?? throw new InvalidOperationException("No catalogue is loaded yet");
}
