/*
 * Drives the AR page and its package filter through their buttons, slots and messages. The filter
 * edits a draft list, TempEnables, and the saved list in APP.Data changes only through the save
 * button, which also reloads the AR scene. OpenFilter is the common way in and needs the AR page
 * on top.
 */
using Korvit;
using Velora;

namespace App.Tests.Ar;

/// <summary>The AR page's combo flag and the package filter: eviction, save and reload, exit, and the slot pool.</summary>
public sealed class ArPagesTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_combo_flag_shows_only_in_builds_that_are_not_release_builds(bool release, bool shown)
    {
        using var rig = new ArRig([]);
        // Set after the page has opened, so the page must go by the value in force when the combo
        // message arrives.
        APP.Config.IsReleaseVersion = release;
        var page = (ARPage)UiManager.Current!.TopWindow!;
        APP.MsgCenter.OnComboStatusChanged?.Invoke(true);
        Assert.Equal(shown, page._comboFlagImage!.ActiveSelf);
        APP.MsgCenter.OnComboStatusChanged?.Invoke(false);
        Assert.False(page._comboFlagImage.ActiveSelf);
    }

    [Fact]
    public void Switching_on_a_fifth_package_evicts_the_oldest_and_save_reloads_the_scene_with_the_new_set()
    {
        using var rig = new ArRig([ArContent.Pack, ArContent.NoVideos, "extra_1", "extra_2"], extraPackages: 3);
        var first = rig.Manager;
        var filter = OpenFilter(rig);
        var slots = filter.FilterItems.Where(i => i.SceneObject.ActiveSelf).ToList();
        // Six slots: the three packages of the test content plus three extras, all with an archive
        // file on the device.
        Assert.Equal(6, slots.Count);
        Assert.Equal("스캔할 컨텐츠를 선택해 주세요 (4/4)", filter._titleText!.Content);

        slots.Single(s => s.PackageName == "extra_3").Toggle();
        // With four already on, the fifth pushes out the one switched on first and joins at the
        // end, so the count in the title stays at 4/4.
        Assert.Equal([ArContent.NoVideos, "extra_1", "extra_2", "extra_3"], filter.TempEnables);
        Assert.False(slots.Single(s => s.PackageName == ArContent.Pack).IsOn);
        Assert.False(slots.Single(s => s.PackageName == ArContent.Pack)._onGroup!.ActiveSelf);
        Assert.Equal("스캔할 컨텐츠를 선택해 주세요 (4/4)", filter._titleText.Content);

        // Off and on again moves a package to the end of the order.
        var noVideos = slots.Single(s => s.PackageName == ArContent.NoVideos);
        noVideos.Toggle();
        noVideos.Toggle();
        Assert.Equal(["extra_1", "extra_2", "extra_3", ArContent.NoVideos], filter.TempEnables);

        filter._saveButton!.OnClick.Invoke();
        // The old manager is loaded too, so without the comparison with it the wait would end
        // before the reload.
        rig.Until(() => ArManager.Current is { } now && now != first && now.IsLoaded, "the AR scene was not reloaded");
        Assert.Equal(["extra_1", "extra_2", "extra_3", ArContent.NoVideos], APP.Data.EnabledArPackages);
        // All four packages are enabled, but the extras' archives are placeholder text that does
        // not load, which leaves one with targets.
        Assert.Equal([ArContent.NoVideos], rig.Manager.PackageTargets.Select(t => t.Name));
    }

    [Fact]
    public void Closing_the_filter_without_saving_leaves_a_working_ar_page()
    {
        using var rig = new ArRig([ArContent.Pack]);
        var filter = OpenFilter(rig);
        // This changes the draft only; leaving by the exit button must drop it.
        filter.FilterItems.First(i => i.PackageName == ArContent.NoVideos).Toggle();
        filter._exitButton!.OnClick.Invoke();
        rig.Host.Run(0.5);

        var page = Assert.IsType<ARPage>(UiManager.Current!.TopWindow);
        Assert.True(page.SceneObject.ActiveInHierarchy);
        Assert.False(filter.SceneObject.ActiveSelf);
        Assert.Equal([ArContent.Pack], APP.Data.EnabledArPackages);

        page._filterButton!.OnClick.Invoke();
        rig.Host.Run(0.5);
        // The same page object is shown again, so its draft has to be refilled from the saved list
        // on each showing, or the abandoned choice would still be in it.
        Assert.Same(filter, UiManager.Current.TopWindow);
        Assert.True(filter.SceneObject.ActiveSelf);
        Assert.Equal([ArContent.Pack], filter.TempEnables);
    }

    [Fact]
    public void More_downloaded_packages_than_the_usual_slots_all_get_one()
    {
        using var rig = new ArRig([ArContent.Pack], extraPackages: 9);
        var filter = OpenFilter(rig);
        // Twelve: the three packages of the test content plus nine extras.
        Assert.Equal(12, filter.FilterItems.Count(i => i.SceneObject.ActiveSelf));

        // A page laid out with fewer slots than downloads shows what fits and warns, instead of failing.
        filter.FilterItems = filter.FilterItems.Take(2).ToList();
        // Called by hand because the page is already open and has to fill its new, shorter slot
        // list.
        filter.OnUIViewShown(null);
        Assert.True(rig.Logged.ContainsPart("12 downloaded packages, 2 slots"));
    }

    [Fact]
    public void A_slot_whose_cover_has_not_loaded_keeps_its_plain_placeholder_and_a_loaded_cover_shows_untinted()
    {
        using var rig = new ArRig([ArContent.Pack], data =>
        {
            // The rig runs this callback after the catalogue is set and before the AR scene loads,
            // so the package already names its cover when the pages are built. The other packages
            // get no cover.
            var cover = new Platform.Graphics.Texture(40, 40);
            cover.Fill(new Platform.Graphics.Color(0.9f, 0.3f, 0.1f, 1f));
            File.WriteAllBytes(Path.Combine(data.Engine.DataFolder.Root, "arpack_cover.png"), Platform.Media.Pictures.PictureCodec.EncodePng(cover));
            data.GetPackage(ArContent.Pack).packageImage = "arpack_cover.png";
        });
        APP.Data.DownloadPackageImages();
        rig.Until(() => APP.Data.IsPackageTextureLoaded(ArContent.Pack), "the cover did not load");

        var filter = OpenFilter(rig);
        var loaded = filter.FilterItems.Single(i => i.PackageName == ArContent.Pack)._packageRawImage!;
        Assert.Same(APP.Data.GetPackageTexture(ArContent.Pack), loaded.Texture);
        // White leaves the picture's own colours as they are, while a slot without a picture keeps
        // the placeholder's colour.
        Assert.Equal(Platform.Graphics.Color.White, loaded.Color);
        var missing = filter.FilterItems.Single(i => i.PackageName == ArContent.NoVideos)._packageRawImage!;
        Assert.Null(missing.Texture);
        Assert.Equal(UiKit.Raised, missing.Color);
    }

    /// <summary>
    /// Presses the AR page's filter button and gives the change of page half a second; the cast
    /// fails if another page is on top.
    /// </summary>
    private static ArFilterPage OpenFilter(ArRig rig)
    {
        var page = (ARPage)UiManager.Current!.TopWindow!;
        page._filterButton!.OnClick.Invoke();
        rig.Host.Run(0.5);
        return Assert.IsType<ArFilterPage>(UiManager.Current.TopWindow);
    }
}
