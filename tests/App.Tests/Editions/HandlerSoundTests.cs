/*
 * Checks that a rig built with sound effects off keeps the found sound and the video-started sound
 * silent while the card's video still plays.
 */
using Solenne;

namespace App.Tests.Editions;

[Collection(EditionVideoCollection.Name)]
public sealed class HandlerSoundTests(EditionVideos videos) : IDisposable
{
    private readonly SingleArtistRig _rig = new(videos, "solenne", soundEffects: false);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void With_sound_effects_off_neither_sound_plays_and_the_video_still_does()
    {
        _rig.SaveCopy("solenne_01_01");
        _rig.OpenArView();
        var handler = _rig.Card<VufPhotoVideoSolenne>("solenne_01_01");
        handler.OnTargetFound();
        Assert.False(_rig.Audio.TargetFound!.IsPlaying);
        Assert.True(_rig.Host.RunUntil(() => handler.VideoPlayer!.IsPlaying));
        // Read only once the video is playing, since an earlier silence would prove nothing.
        Assert.False(_rig.Audio.VideoStarted!.IsPlaying);
    }
}
