/*
 * Checks how the enabled package list and the low-quality setting move between memory and the
 * preference store. Changes made through RuntimeData are stored at once, and ReadPrefs loads them
 * back. No test syncs, so the scene's address needs no server.
 */
using Platform.Logging;
using Velora;

namespace App.Tests.Catalogue;

public sealed class RuntimeDataPrefsTests : IDisposable
{
    private readonly CatalogueScene _scene = new("http://127.0.0.1:9");

    public void Dispose() => _scene.Dispose();

    private RuntimeData Data => _scene.Data;

    private Platform.Storage.PreferenceStore Prefs => _scene.Host.Engine.Preferences;

    [Fact]
    public void The_enabled_list_drops_the_oldest_and_stores_every_change()
    {
        Data.SaveEnabledArPackages(["a", "b", "c", "d"]);
        // The list is full at four, so adding e pushes out a, the first entry.
        Data.OnPackageDownloaded("e");
        Assert.Equal(["b", "c", "d", "e"], Data.EnabledArPackages);
        Assert.Equal("b c d e", Prefs.GetString(Consts.PrefKey_EnabledArPackages));

        // b is already enabled, so the order stays as it is. The card of f enables a new package
        // and drops b.
        Data.OnCardDownloaded("b", "card of b");
        Assert.Equal(["b", "c", "d", "e"], Data.EnabledArPackages);
        Data.OnCardDownloaded("f", "card of f");
        Assert.Equal(["c", "d", "e", "f"], Data.EnabledArPackages);

        Data.OnPackageRemoved("d");
        Assert.Equal("c e f", Prefs.GetString(Consts.PrefKey_EnabledArPackages));
    }

    /// <summary>
    /// Two blanks in a row give an empty entry between them, but an empty text gives an empty list,
    /// not one empty entry.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("a  b", new[] { "a", "", "b" })]
    [InlineData("x y", new[] { "x", "y" })]
    public void The_stored_enabled_list_splits_at_every_blank(string stored, string[] expected)
    {
        Prefs.SetString(Consts.PrefKey_EnabledArPackages, stored);
        using var log = Log.Capture();
        Data.ReadPrefs();
        Assert.Equal(expected, Data.EnabledArPackages);
        Assert.True(log.Contains($"Prefs: Enabled Ar Packages ({expected.Length}, {stored}) "));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Only_a_stored_one_means_low_quality(int stored, bool on)
    {
        Prefs.SetInt(Consts.PrefKey_LowQuality, stored);
        Data.ReadPrefs();
        Assert.Equal(on, Data.UseHasSetLowQualityVideo);
    }

    [Fact]
    public void Missing_keys_keep_what_is_in_memory()
    {
        Data.SaveEnabledArPackages(["a"]);
        Data.SetLowQualityVideoActive(true);
        // Removes the stored values only. ReadPrefs must then leave the fields alone instead of
        // resetting them to defaults.
        Prefs.DeleteAll();
        Data.ReadPrefs();
        Assert.Equal(["a"], Data.EnabledArPackages);
        Assert.True(Data.UseHasSetLowQualityVideo);
    }
}
