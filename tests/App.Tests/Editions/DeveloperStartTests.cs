/*
 * Covers the developer start that opens the AR view by itself, and the trial video players. The
 * start-up tests run the rig with openArView set and compare the window stack, saved terms and
 * log. The player test adds one component per edition and checks scaling and playback.
 */
using Platform.Scenes;

namespace App.Tests.Editions;

[Collection(EditionVideoCollection.Name)]
public sealed class DeveloperStartTests(EditionVideos videos)
{
    private const int ARView = 6;

    [Theory]
    [InlineData("solenne", true)]
    [InlineData("mirel", true)]
    [InlineData("solenne", false)]
    public void Open_ar_goes_through_the_start_up_ticking_the_terms_on_a_first_run_into_the_ar_view(string edition, bool firstRun)
    {
        using var rig = new SingleArtistRig(videos, edition, firstRun: firstRun, openArView: true);
        rig.Host.Run(1.5);

        Assert.Equal(ARView, rig.Ui.TopWindow?.WindowId);
        // The stack is listed from the top down.
        Assert.Equal("ARView, DefaultView", rig.Ui.WindowStackInfo());
        Assert.True(rig.Host.Engine.Preferences.HasKey(ArCommon.Consts.PREFS_TERMSOFUSE));
        // The acceptance is logged on a first run only; otherwise the preference is already there.
        Assert.Equal(firstRun, rig.Logs.Contains("--open-ar: accepting the terms of use "));
        Assert.Equal(300, rig.TargetFrameRate);

        // Once only: back on the default view it stays there.
        rig.Ui.PopWindow();
        // Leaves time for a second automatic opening to show up, if there were one.
        rig.Host.Run(1);
        Assert.Equal(3, rig.Ui.TopWindow?.WindowId);
    }

    [Fact]
    public void The_trial_players_scale_their_plane_and_play_at_once()
    {
        using var rig = new SingleArtistRig(videos, "solenne");
        var solenne = new SceneObject("Trial").AddComponent<Solenne.ArVideoPlayer>();
        var mirel = new SceneObject("Trial").AddComponent<Mirel.ArVideoPlayer>();
        rig.Host.Step(2);
        Assert.True(rig.Logs.Contains("> ProcessVideoPlayAsync "));
        // Two players were added, yet only one such line is expected.
        Assert.Equal(1, rig.Logs.Texts.Count(t => t == "> ProcessVideoPlayAsync "));

        solenne.PlayWithPath(videos.Short, new(2, 3));
        mirel.PlayWithPath(videos.Short, new(0, 5));
        Assert.True(rig.Logs.Contains($"> PlayWithPath ({videos.Short}) size(2, 3) "));
        // Width and height are divided by ten onto X and Z: (2, 3) gives 0.2 and 0.3, with Y kept
        // at 1.
        Assert.Equal(new System.Numerics.Vector3(0.2f, 1, 0.3f), solenne.VideoPlane!.LocalScale);
        // A size with zero width, (0, 5), leaves this plane at scale one.
        Assert.Equal(System.Numerics.Vector3.One, mirel.VideoPlane!.LocalScale);
        Assert.True(rig.Host.RunUntil(() => solenne.VideoPlayer!.IsPlaying && mirel.VideoPlayer!.IsPlaying));
        // The call must not replace the clip that is already playing.
        solenne.PlayWithUrl("http://127.0.0.1:1/never.mp4");
        Assert.Equal(videos.Short, solenne.VideoPlayer!.Url);
    }
}
