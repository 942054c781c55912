using System.Security.Cryptography;
using System.Text;
using Platform.Audio;
using Platform.Logging;
using Platform.Scenes;
using Platform.Tasks;

namespace Korvit;

/// <summary>
/// Fetches one sound clip from a URL two seconds after its first frame and plays it on its source.
/// The clip is kept in the data folder's cache under a name made from the URL.
/// </summary>
public sealed class AudioTools : Component
{
    private static readonly HttpClient _http = new();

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
        byte[] bytes;
        try
        {
            using var response = await _http.GetAsync(new Uri(_testAudioUrl));
            if (!response.IsSuccessStatusCode)
            {
                Log.Warning("GetAudioClip got Error ({0}) ", $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
                return null;
            }
            bytes = await response.Content.ReadAsByteArrayAsync();
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or UriFormatException or TaskCanceledException)
        {
            Log.Warning("GetAudioClip got Error ({0}) ", ex.Message);
            return null;
        }
        var format = _audioType == AudioFormat.Unknown ? AudioFileInfo.Sniff(bytes) : _audioType;
        var name = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(_testAudioUrl)))[..24] + AudioFileInfo.Extension(format);
        var folder = Path.Combine(Engine.DataFolder.Root, "cache", "audio");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        var temporary = path + ".tmp";
        await File.WriteAllBytesAsync(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
        return AudioClip.Load(path, format);
    }
}
