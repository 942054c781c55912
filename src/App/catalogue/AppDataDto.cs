namespace Velora;

/// <summary>Root of the catalogue data file "ar_data.json".</summary>
public sealed class AppDataDto
{
    public int statusCode { get; set; }

    public int version { get; set; }

    /// <summary>Base URL of the recognition archives: base + "/Android/" + package name.</summary>
    public string assetBundleUrl { get; set => field = value ?? ""; } = "";

    /// <summary>Package names of the shop's featured row, in order.</summary>
    public List<string> shopExploreItems { get; set => field = value ?? []; } = [];

    /// <summary>Package names of the shop's package list, in order.</summary>
    public List<string> shopPackageItems { get; set => field = value ?? []; } = [];

    public List<PackageDto> packages { get; set => field = value ?? []; } = [];
}
