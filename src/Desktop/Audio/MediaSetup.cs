using Platform;
using Platform.Media.Pictures;
using Platform.Media.Video;

namespace Desktop.Audio;

/// <summary>
/// Gives an engine its sound device (or the silent backend when there is none), its picture decoder and its video decoder.
/// A host calls <see cref="Install"/> once after creating the engine and disposes the result at the end.
/// </summary>
public sealed class MediaSetup : IDisposable
{
    private readonly IDisposable? _device;

    private MediaSetup(Engine engine, bool withSound)
    {
        if (withSound)
        {
            var audio = RaylibAudioBackend.Open();
            _device = audio as IDisposable;
            engine.Audio = audio;
        }
        engine.Pictures = new MediaPictureDecoder();
        engine.Video = new MediaVideoBackend(Path.Combine(engine.DataFolder.Root, "media-cache"), engine.Downloads, Ffmpeg.Find());
    }

    /// <summary>Gives the engine its video decoder and, unless <paramref name="withSound"/> is false (headless runs), the sound device.</summary>
    public static MediaSetup Install(Engine engine, bool withSound = true) => new(engine, withSound);

    public void Dispose()
    {
        _device?.Dispose();
    }
}
