using Velora;

namespace Desktop.Ar;

/// <summary>Which cards <c>--lay N</c> puts on the virtual table, per edition.</summary>
internal static class LayChoice
{
    /// <summary>
    /// The catalogue edition: the first <paramref name="count"/> cards of the first enabled package that has a
    /// combo, so a combo can form without the mouse; nothing until the catalogue is loaded.
    /// </summary>
    public static Func<IReadOnlyList<string>, IReadOnlyList<string>> FirstComboPackage(int count) => _ =>
    {
        if (APP.Instance is null || APP.Data.AppData is null)
            return [];
        foreach (var name in APP.Data.EnabledArPackages)
        {
            if (APP.Data.TryGetPackage(name, out var package) && package.combos.Count > 0)
                return package.cards.Take(count).Select(c => c.name).ToList();
        }
        return [];
    };

    /// <summary>The other editions: the first <paramref name="count"/> cards of the scene.</summary>
    public static Func<IReadOnlyList<string>, IReadOnlyList<string>> FirstTargets(int count) => names => names.Take(count).ToList();
}
