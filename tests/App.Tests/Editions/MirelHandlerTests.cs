/*
 * Follows one Mirel card through being found, playing and being lost, and checks its found frame,
 * halo, random effects, picture tint and player. Most tests first save a copy of the video and
 * then open the AR view, because a found card without a copy leads to the download popup instead.
 * The tests call `OnTargetFound` and `OnTargetLost` themselves in place of image tracking, and run
 * frames until the player has started.
 */
using Mirel;
using Platform.Graphics;

namespace App.Tests.Editions;

[Collection(EditionVideoCollection.Name)]
public sealed class MirelHandlerTests(EditionVideos videos) : IDisposable
{
    private const string Card = "lumoss_01_02";
    private readonly SingleArtistRig _rig = new(videos, "mirel");

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_found_frame_shows_until_the_video_starts_then_the_halo_and_one_random_effect()
    {
        _rig.SaveCopy(Card);
        _rig.OpenArView();
        var handler = _rig.Card<VufPhotoVideo>(Card);
        var effects = handler.EffectsOnPlayVideo!;
        Assert.Equal(3, effects.Length);

        handler.OnTargetFound();
        Assert.True(handler.VfxOnFound!.ActiveSelf);
        Assert.False(handler.VfxOnVideoStarted!.ActiveSelf);
        Assert.True(_rig.Host.RunUntil(() => handler.VideoPlayer!.IsPlaying));
        Assert.False(handler.VfxOnFound.ActiveSelf);
        Assert.True(handler.VfxOnVideoStarted.ActiveSelf);
        // The choice is random, so the test can only demand that exactly one of the three is
        // active, not which one.
        Assert.Single(effects, e => e.ActiveSelf);

        _rig.Host.Run(1);
        handler.OnTargetLost();
        Assert.All(effects, e => Assert.False(e.ActiveSelf));
        Assert.False(handler.VfxOnVideoStarted.ActiveSelf);
        Assert.Equal(0, handler.Renderer!.Tint.A);
        Assert.False(handler.VideoPlayer!.IsPlaying);
        // Losing the card also clears the address, so finding it again has to prepare the video
        // anew.
        Assert.Equal("", handler.VideoPlayer.Url);
    }

    [Fact]
    public void Found_again_plays_from_the_start_and_shows_the_effects_again()
    {
        _rig.SaveCopy(Card);
        _rig.OpenArView();
        var handler = _rig.Card<VufPhotoVideo>(Card);
        handler.OnTargetFound();
        Assert.True(_rig.Host.RunUntil(() => handler.VideoPlayer!.IsPlaying));
        // Plays well into the video, so that a resumed position, about 1.2 s, could not pass for a
        // fresh start within 0 to 0.2 s.
        _rig.Host.Run(1.2);
        handler.OnTargetLost();

        handler.OnTargetFound();
        Assert.True(_rig.Host.RunUntil(() => handler.VideoPlayer!.IsPlaying));
        Assert.InRange(handler.VideoPlayer!.Time, 0, 0.2);
        Assert.Single(handler.EffectsOnPlayVideo!, e => e.ActiveSelf);
        // The picture does not have to be opaque in the frame where playback starts; 0.3 s later
        // its tint must be full white.
        _rig.Host.Run(0.3);
        Assert.Equal(Color.White, handler.Renderer!.Tint);
    }

    [Fact]
    public void A_card_lost_while_its_video_prepares_shows_no_effect_and_plays_from_the_start_when_found_again()
    {
        _rig.SaveCopy(Card);
        _rig.OpenArView();
        var handler = _rig.Card<VufPhotoVideo>(Card);
        handler.OnTargetFound();
        // A single frame begins the preparation without letting it finish, so the loss falls
        // between found and playing.
        _rig.Host.Step();
        handler.OnTargetLost();

        // Long enough for a start that survived the loss to show itself by playing or by switching
        // on an effect.
        _rig.Host.Run(1.5);
        Assert.False(handler.VideoPlayer!.IsPlaying);
        Assert.Equal(0, handler.Renderer!.Tint.A);
        Assert.False(handler.VfxOnFound!.ActiveSelf);
        Assert.False(handler.VfxOnVideoStarted!.ActiveSelf);
        Assert.All(handler.EffectsOnPlayVideo!, e => Assert.False(e.ActiveSelf));

        handler.OnTargetFound();
        Assert.True(_rig.Host.RunUntil(() => handler.VideoPlayer.IsPlaying));
        Assert.InRange(handler.VideoPlayer.Time, 0, 0.2);
        Assert.True(handler.VfxOnVideoStarted.ActiveSelf);
        Assert.Single(handler.EffectsOnPlayVideo!, e => e.ActiveSelf);
    }

    [Fact]
    public void Without_effects_the_video_plays_all_the_same()
    {
        _rig.SaveCopy(Card);
        _rig.OpenArView();
        var handler = _rig.Card<VufPhotoVideo>(Card);
        // Covers both ways of having no effects: an empty array to choose from and null objects to
        // switch on and off.
        handler.EffectsOnPlayVideo = [];
        handler.VfxOnFound = null;
        handler.VfxOnVideoStarted = null;

        handler.OnTargetFound();
        Assert.True(_rig.Host.RunUntil(() => handler.VideoPlayer!.IsPlaying));
        handler.OnTargetLost();
        Assert.False(handler.VideoPlayer!.IsPlaying);
    }

    [Fact]
    public void A_card_without_a_saved_copy_opens_mirels_download_popup()
    {
        // No copy is saved beforehand, which is what sends the found card to the popup.
        _rig.OpenArView();
        var handler = _rig.Card<VufPhotoVideo>(Card);
        handler.OnTargetFound();
        Assert.Equal((int)MirelViews.DownloadVideo, _rig.Ui.TopWindow!.WindowId);
        Assert.False(handler.VfxOnFound!.ActiveSelf);
    }
}
