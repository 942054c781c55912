namespace Velora;

/// <summary>How the shop's search words match a package: anywhere in its artist or title, ignoring case the same way on every machine.</summary>
public static class ShopSearch
{
    /// <summary>Words shorter than this show every row.</summary>
    public const int MinimumLength = 2;

    public static bool Matches(PackageDto package, string words)
    {
        var lowered = words.ToLowerInvariant();
        return package.artist.ToLowerInvariant().Contains(lowered, StringComparison.Ordinal)
            || package.title.ToLowerInvariant().Contains(lowered, StringComparison.Ordinal);
    }
}
