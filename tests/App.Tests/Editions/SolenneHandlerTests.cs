/*
 * Checks what a Solenne photo card does when the tracker finds or loses it, with the find and loss
 * called by hand. A card with a saved copy prepares and fades in its video, one without opens the
 * download popup, and the special cards open the landscape player. The usual order is to save the
 * copy, open the AR view, make the card and then report it found, since the find is the moment the
 * saved file is looked for. Time passes only when the rig's host is stepped, which is how the
 * tests place a loss before, during or after the prepare.
 */
using ArCommon;
using Platform.Graphics;
using Solenne;

namespace App.Tests.Editions;

[Collection(EditionVideoCollection.Name)]
public sealed class SolenneHandlerTests(EditionVideos videos) : IDisposable
{
    private const string Card = "solenne_01_03";
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets a freshly started app,
    /// while the sample videos are shared through the collection.
    /// </summary>
    private readonly SingleArtistRig _rig = new(videos, "solenne");

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Visibility is read from the tint: alpha 0 hides the surface, alpha 1 shows it fully.
    /// </summary>
    private static float Alpha(PhotoCardVideoHandler handler) => handler.Renderer!.Tint.A;

    [Fact]
    public void A_card_with_a_saved_copy_sounds_then_fades_its_video_in_once_prepared()
    {
        _rig.SaveCopy(Card);
        _rig.OpenArView();
        var handler = _rig.Card<VufPhotoVideoSolenne>(Card);
        Assert.Equal(PhotoCardVideoHandler.CLEAR_COLOR, handler.Renderer!.Tint);

        handler.OnTargetFound();

        Assert.True(_rig.Logs.Contains("> OnTargetFound name(solenne_01_03) "));
        Assert.True(_rig.Audio.TargetFound!.IsPlaying);
        // The found sound comes at once, but the surface must stay clear until there is a picture
        // to show.
        Assert.Equal(0, Alpha(handler));
        Assert.True(_rig.Host.RunUntil(() => handler.VideoPlayer!.IsPlaying));
        Assert.True(_rig.Audio.VideoStarted!.IsPlaying);
        _rig.Host.Run(0.1); // in-quart: barely visible half way
        // Half way through, the curve gives 0.5 to the fourth power, about 0.06; the range leaves
        // room for a frame more or less.
        Assert.InRange(Alpha(handler), 0.01f, 0.3f);
        _rig.Host.Run(0.15);
        Assert.Equal(Color.White, handler.Renderer.Tint);
        Assert.Equal(Path.Combine(_rig.Host.DataDir, Card + ".mp4"), handler.VideoPlayer!.Url);
        Assert.Same(handler.VideoPlayer.Texture, handler.Renderer.Picture);
    }

    [Fact]
    public void A_card_without_a_saved_copy_opens_the_download_popup_and_plays_nothing()
    {
        _rig.OpenArView();
        var handler = _rig.Card<VufPhotoVideoSolenne>(Card);
        handler.OnTargetFound();

        var popup = _rig.Ui.TopWindow!;
        // The popup's Param carries the card name and the extension, which together name the file
        // that a later find will look for.
        Assert.Equal((int)SolenneViews.DownloadVideo, popup.WindowId);
        var info = Assert.IsType<UrlDownloadInfo>(popup.Param);
        Assert.Equal((Card, "", ".mp4", ""), (info.imageName, info.subDir, info.extension, info.url));
        _rig.Host.Run(1);
        Assert.Equal("", handler.VideoPlayer!.Url);
        Assert.Equal(0, Alpha(handler));
    }

    [Fact]
    public void A_card_lost_while_its_video_prepares_never_fades_in_or_plays()
    {
        _rig.SaveCopy(Card);
        _rig.OpenArView();
        var handler = _rig.Card<VufPhotoVideoSolenne>(Card);
        handler.OnTargetFound();
        // One frame lets the prepare begin, so the loss falls in the middle of it.
        _rig.Host.Step();
        handler.OnTargetLost();

        // Losing the card does not cancel the prepare. It runs to its end, and only the play and
        // the fade that would follow are dropped; the extra second would reveal a late one.
        Assert.True(_rig.Host.RunUntil(() => handler.VideoPlayer!.IsPrepared));
        _rig.Host.Run(1);
        Assert.False(handler.VideoPlayer!.IsPlaying);
        Assert.Equal(0, Alpha(handler));
        Assert.False(_rig.Audio.VideoStarted!.IsPlaying);
    }

    [Fact]
    public void Lost_clears_and_pauses_the_video_and_found_again_goes_on_from_there()
    {
        _rig.SaveCopy(Card);
        _rig.OpenArView();
        var handler = _rig.Card<VufPhotoVideoSolenne>(Card);
        handler.OnTargetFound();
        Assert.True(_rig.Host.RunUntil(() => handler.VideoPlayer!.IsPlaying));
        _rig.Host.Run(1);

        handler.OnTargetLost();
        // The position is taken right after the loss and compared half a second later, which
        // proves a pause and not just a hidden picture.
        var at = handler.VideoPlayer!.Time;
        _rig.Host.Run(0.5);
        Assert.Equal(0, Alpha(handler));
        Assert.False(handler.VideoPlayer.IsPlaying);
        Assert.False(handler.VideoPlayer.IsSoundPlaying);
        Assert.Equal(at, handler.VideoPlayer.Time);

        handler.OnTargetFound();
        _rig.Host.Run(0.4);
        Assert.True(handler.VideoPlayer.IsPlaying);
        Assert.Equal(Color.White, handler.Renderer!.Tint);
        // The video had played for about 1 s, so going on gives about 1.4 s after 0.4 s more. A
        // restart from zero would give at most 0.4 s and fall below the range.
        Assert.InRange(handler.VideoPlayer.Time, at + 0.3, at + 0.45);
    }

    [Fact]
    public void Lost_and_found_again_during_the_prepare_plays_once_for_the_new_find()
    {
        _rig.SaveCopy(Card);
        _rig.OpenArView();
        var handler = _rig.Card<VufPhotoVideoSolenne>(Card);
        // All three calls come within one frame, so the first find's prepare is still pending when
        // the second find arrives.
        handler.OnTargetFound();
        handler.OnTargetLost();
        handler.OnTargetFound();

        Assert.True(_rig.Host.RunUntil(() => handler.VideoPlayer!.IsPlaying));
        _rig.Host.Run(0.3);
        Assert.Equal(Color.White, handler.Renderer!.Tint);
    }

    [Fact]
    public void A_saved_copy_that_never_prepares_gives_up_after_four_seconds_with_the_surface_clear()
    {
        var junk = Path.Combine(_rig.Host.DataDir, "junk.bin");
        // The file exists, so the card takes the saved-copy path, but its zero bytes are no video
        // and the prepare cannot succeed.
        File.WriteAllBytes(junk, new byte[4096]);
        _rig.SaveCopy(Card, junk);
        _rig.OpenArView();
        var handler = _rig.Card<VufPhotoVideoSolenne>(Card);
        handler.OnTargetFound();
        _rig.Host.Run(4.5);

        Assert.False(handler.VideoPlayer!.IsPlaying);
        Assert.Equal(0, Alpha(handler));
        // Giving up does not fall back to the download popup.
        Assert.Same(_rig.Ui.Windows[(int)SolenneViews.ARView], _rig.Ui.TopWindow);
    }

    [Theory]
    [InlineData(VufPhotoVideoSolenne.SpecialCard1)]
    [InlineData(VufPhotoVideoSolenne.SpecialCard2)]
    public void A_special_card_opens_the_landscape_player_even_with_a_saved_copy_and_not_within_a_second_of_its_close(string name)
    {
        _rig.SaveCopy(name);
        _rig.OpenArView();
        var handler = _rig.Card<VufPhotoVideoSolenne>(name);
        var heard = new List<string>();
        // Collects the names announced through the message center; a special card must announce
        // none.
        _rig.Host.Engine.Scenes.Find("/APP")!.GetComponent<MessageCenter>()!.OnTargetFound += heard.Add;

        handler.OnTargetFound();
        Assert.Equal((int)SolenneViews.VideoPlayLandscape, _rig.Ui.TopWindow!.WindowId);
        Assert.Equal(APP.Data.GetVideoUrl(name), _rig.Ui.TopWindow.Param);
        handler.OnTargetLost();
        _rig.Host.Run(1);
        Assert.Equal("", handler.VideoPlayer!.Url);
        Assert.Empty(heard);

        _rig.Ui.PopWindow(); // the landscape player closes; the card is still on the table
        _rig.Host.Run(0.5);
        // Only 0.5 s after the close, the find still sounds but opens no window, so a card left on
        // the table does not reopen the player at once.
        handler.OnTargetFound();
        Assert.True(_rig.Audio.TargetFound!.IsPlaying);
        Assert.Equal((int)SolenneViews.ARView, _rig.Ui.TopWindow!.WindowId);

        handler.OnTargetLost();
        // This brings the time since the close to 1.1 s, past the one-second pause, so the next
        // find opens the player again.
        _rig.Host.Run(0.6);
        handler.OnTargetFound();
        Assert.Equal((int)SolenneViews.VideoPlayLandscape, _rig.Ui.TopWindow!.WindowId);
    }
}
