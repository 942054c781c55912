/*
 * Checks what the AR manager leaves behind once loading ends, for good, broken, unknown and absent
 * packages. Creating an ArRig saves the enabled list and loads the AR scene; most tests then step
 * until IsLoaded and look at the package targets, the tracker, the top page and the log.
 */
using Korvit;
using Velora;

namespace App.Tests.Ar;

/// <summary>The AR scene's start: archives loaded with the tracker off, targets without videos switched off, the page open at once.</summary>
public sealed class ArLoadingTests
{
    [Fact]
    public void Enabled_packages_load_in_order_and_targets_without_videos_are_switched_off()
    {
        // The first package is listed twice on purpose: it must end up in the targets once, and
        // its asset may be named in the log only once.
        using var rig = new ArRig([ArContent.Pack, ArContent.NoVideos, ArContent.Pack]);
        rig.Until(() => rig.Manager.IsLoaded, "loading did not end");

        Assert.Equal([ArContent.Pack, ArContent.NoVideos], rig.Manager.PackageTargets.Select(t => t.Name));
        Assert.Equal(1, rig.Count($"assetName({ArContent.Pack})"));
        Assert.True(rig.Logged.Contains("-> image targets(arpack_01, arpack_02, arpack_03, arpack_04) "));
        var all = rig.Manager.PackageTargets.SelectMany(t => t.Children).ToList();
        Assert.All(all.Where(c => c.Name.StartsWith(ArContent.Pack + "_", StringComparison.Ordinal)), c => Assert.True(c.ActiveSelf));
        // This package's folder holds an archive and pictures but no mp4, so its targets are
        // loaded and then switched off.
        Assert.All(all.Where(c => c.Name.StartsWith(ArContent.NoVideos, StringComparison.Ordinal)), c => Assert.False(c.ActiveSelf));
        Assert.True(rig.Tracker.Enabled);
        Assert.IsType<ARPage>(UiManager.Current!.TopWindow);
    }

    [Fact]
    public void A_package_that_cannot_load_or_is_unknown_is_skipped_and_the_tracker_still_comes_on()
    {
        // The good package comes last, so it loads only if the manager carries on after both
        // failures.
        using var rig = new ArRig([ArContent.Broken, "gone_from_catalogue", ArContent.Pack]);
        rig.Until(() => rig.Manager.IsLoaded, "loading did not end");

        Assert.True(rig.Logged.ContainsPart("Failed to load BundleName("));
        Assert.True(rig.Logged.ContainsPart("(gone_from_catalogue) is not in the catalogue"));
        Assert.Equal([ArContent.Pack], rig.Manager.PackageTargets.Select(t => t.Name));
        Assert.True(rig.Tracker.Enabled);
    }

    [Fact]
    public void A_missing_template_is_reported_and_nothing_is_instantiated()
    {
        using var rig = new ArRig([]);
        var archive = Path.Combine(rig.Host.DataDir, ArContent.Pack, ArContent.Pack);

        // The archive is real and only the template name is wrong; the call below has an empty
        // path instead. Each case returns null with its own log text.
        Assert.Null(rig.Manager.LoadAssetFromBundle(archive, "no_such_template"));
        Assert.True(rig.Logged.Contains("Failed to load Asset(no_such_template) ! "));
        Assert.Null(rig.Manager.LoadAssetFromBundle("", ArContent.Pack));
        Assert.True(rig.Logged.Contains("Failed to load BundleName() ! "));
    }

    [Fact]
    public void With_nothing_enabled_the_tracker_comes_on_and_the_page_opens()
    {
        using var rig = new ArRig([]);
        // IsLoaded has to turn true even with no package to load; otherwise this wait runs out and
        // fails.
        rig.Until(() => rig.Manager.IsLoaded, "loading did not end");

        Assert.Empty(rig.Manager.PackageTargets);
        Assert.True(rig.Tracker.Enabled);
        Assert.IsType<ARPage>(UiManager.Current!.TopWindow);
    }
}
