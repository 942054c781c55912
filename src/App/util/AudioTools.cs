using System.Security.Cryptography;
using System.Text;
using Platform.Audio;
using Platform.Logging;
using Platform.Net;
using Platform.Scenes;
using Platform.Tasks;

namespace Korvit;

/// <summary>
/// Fetches one sound clip from a URL two seconds after its first frame and plays it on its source.
/// The clip is fetched through the run's download hub (part file, idle timeout, resume) and kept in the
/// data folder's cache under a name made from the URL.
/// </summary>
public sealed class AudioTools : Component
{
    private SoundSource? _audioSource;
    private string _testAudioUrl = "";
    private AudioFormat _audioType = AudioFormat.Unknown;

    public void Wire(SoundSource audioSource, string testAudioUrl, AudioFormat audioType)
    {
        (_audioSource, _testAudioUrl, _audioType) = (audioSource, testAudioUrl, audioType);
    }

    protected override void OnFirstFrame() => GetAudioClipAsync().Forget("AudioTools");

    private async Task GetAudioClipAsync()
    {
        await Frames.Delay(2);
        var clip = await DownloadClipAsync();
        if (clip is null || _audioSource is null)
            return;
        _audioSource.Clip = clip;
        _audioSource.Play();
    }

    private async Task<AudioClip?> DownloadClipAsync()
    {
        if (!Uri.TryCreate(_testAudioUrl, UriKind.Absolute, out var url))
        {
            Log.Warning("GetAudioClip got Error ({0}) ", "not an address: " + _testAudioUrl);
            return null;
        }
        var folder = Path.Combine(Engine.DataFolder.Root, "cache", "audio");
        Directory.CreateDirectory(folder);
        var extension = _audioType == AudioFormat.Unknown ? ".clip" : AudioFileInfo.Extension(_audioType);
        var path = Path.Combine(folder, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(_testAudioUrl)))[..24] + extension);
        try
        {
            await Engine.Downloads.FetchAsync(url, path, null, CancellationToken.None).OnMainThread(Engine);
        }
        catch (DownloadException ex)
        {
            Log.Warning("GetAudioClip got Error ({0}) ", ex.Message);
            return null;
        }
        var format = _audioType == AudioFormat.Unknown ? AudioFileInfo.Sniff(await File.ReadAllBytesAsync(path)) : _audioType;
        return AudioClip.Load(path, format);
    }
}
