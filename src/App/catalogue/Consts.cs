namespace Velora;

/// <summary>Constants of the catalogue edition.</summary>
public static class Consts
{
    /// <summary>Largest number of packages enabled for scanning at once.</summary>
    public const int MAXARPackages = 4;

    public const string PrefKey_AppDataVersion = "AppDataVersion";
    public const string PrefKey_EnabledArPackages = "EnabledPackages";
    public const string PrefKey_LowQuality = "LowQuality";

    public const string AppVersionFileName = "ar_version.json";
    public const string AppDataFileName = "ar_data.json";
}
