using Platform.Logging;
using Platform.Storage;

namespace Velora;

/// <summary>
/// Checks a catalogue before it is indexed: names that would leave the data folder as file or folder
/// names take their package out, a package, card or combo name that came earlier wins over a later
/// duplicate, and empty (null) entries are skipped. Every refusal is an error line; what is left is consistent.
/// </summary>
internal static class CatalogueCheck
{
    public static void Apply(AppDataDto data)
    {
        var packageNames = new HashSet<string>(StringComparer.Ordinal);
        var mediaNames = new HashSet<string>(StringComparer.Ordinal);
        var kept = new List<PackageDto>(data.packages.Count);
        data.packages.RemoveAll(package => EmptyEntry(package, "packages", "the catalogue"));
        foreach (var package in data.packages)
        {
            package.cards.RemoveAll(card => EmptyEntry(card, "cards", $"package \"{package.name}\""));
            package.combos.RemoveAll(combo => EmptyEntry(combo, "combos", $"package \"{package.name}\""));
            if (RefusedName(package) is { } refused)
            {
                Log.Error("Package \"{0}\" left out of the catalogue: the name \"{1}\" is not a safe file name", package.name, refused);
                continue;
            }
            if (!packageNames.Add(package.name))
            {
                Log.Error("Package \"{0}\" appears twice in the catalogue; the first one is kept", package.name);
                continue;
            }
            package.combos.RemoveAll(combo => Duplicate(mediaNames, combo.file, "combo", package.name));
            package.cards.RemoveAll(card => Duplicate(mediaNames, card.name, "card", package.name));
            kept.Add(package);
        }
        data.packages = kept;
        data.shopExploreItems = KnownOnly(data.shopExploreItems, packageNames, "shopExploreItems");
        data.shopPackageItems = KnownOnly(data.shopPackageItems, packageNames, "shopPackageItems");
    }

    private static bool EmptyEntry(object? entry, string listName, string owner)
    {
        if (entry is not null)
            return false;
        Log.Error("An empty entry in the {0} of {1} is skipped", listName, owner);
        return true;
    }

    /// <summary>The first name of the package that may not become a file or folder name, or null.</summary>
    private static string? RefusedName(PackageDto package)
    {
        if (!DataFolder.IsSafeName(package.name))
            return package.name;
        if (package.packageImage.Length > 0 && !DataFolder.IsSafeName(package.packageImage))
            return package.packageImage;
        if (package.cardImageExtension.Length > 0 && !DataFolder.IsSafeName("x." + package.cardImageExtension))
            return package.cardImageExtension;
        foreach (var card in package.cards)
        {
            if (!DataFolder.IsSafeName(card.name))
                return card.name;
        }
        foreach (var combo in package.combos)
        {
            if (!DataFolder.IsSafeName(combo.file))
                return combo.file;
        }
        return null;
    }

    private static bool Duplicate(HashSet<string> seen, string name, string kind, string packageName)
    {
        if (seen.Add(name))
            return false;
        Log.Error("The {0} \"{1}\" of package \"{2}\" repeats a name used earlier in the catalogue; the first one is kept", kind, name, packageName);
        return true;
    }

    private static List<string> KnownOnly(List<string> names, HashSet<string> known, string listName)
    {
        var result = new List<string>(names.Count);
        foreach (var name in names)
        {
            if (known.Contains(name))
                result.Add(name);
            else
                Log.Warning("{0} names \"{1}\", which is not a package of the catalogue; left out", listName, name);
        }
        return result;
    }
}
