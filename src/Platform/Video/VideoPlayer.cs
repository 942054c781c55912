using Platform.Audio;
using Platform.Graphics;
using Platform.Logging;
using Platform.Scenes;

namespace Platform.Video;

/// <summary>
/// Plays a video file or an http(s) URL into <see cref="Texture"/>. Prepare opens it (downloading a URL
/// first); <see cref="Play"/> on an unprepared player prepares it and starts once prepared. The clock
/// moves with real frame time while playing; a seek holds it until the frame sought has been decoded,
/// so picture and sound restart together. Decoding runs on the backend's worker; this component only
/// swaps the newest due frame's buffer into the texture each frame (no copy).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Components end in OnDestroy, which releases the stream and sound")]
public sealed class VideoPlayer : Component
{
    private readonly VideoTrackLevels _levels = new();
    private string _url = "";
    private IVideoStream? _stream;
    private VideoSound? _sound;
    private CancellationTokenSource? _preparing;
    private bool _playWhenPrepared;
    private bool _looping;
    private bool _playing;
    private bool _awaitingFrame;
    private double _originTime;
    private long _originFrame;
    private double _elapsed;
    private double _downloadProgress;

    /// <summary>Raised on the main thread when the player becomes prepared.</summary>
    public event Action<VideoPlayer>? Prepared;

    /// <summary>Raised when a video that does not loop has shown its last frame.</summary>
    public event Action<VideoPlayer>? Finished;

    /// <summary>A file path or an http(s) URL. Setting another one releases the current video.</summary>
    public string Url
    {
        get => _url;
        set
        {
            value ??= "";
            if (value == _url)
                return;
            Release();
            _url = value;
        }
    }

    public bool IsPrepared => _stream is not null;

    public bool IsPreparing => _preparing is not null;

    public bool IsPlaying => _playing;

    /// <summary>The picture (RGBA, top row first); null until the video is prepared.</summary>
    public Texture? Texture { get; private set; }

    public bool IsLooping
    {
        get => _looping;
        set
        {
            _looping = value;
            if (_stream is not null)
                _stream.Looping = value;
        }
    }

    /// <summary>Seconds of the video; 0 until prepared.</summary>
    public double Length => _stream?.Info.Length ?? 0;

    public double FrameRate => _stream?.Info.FrameRate ?? 0;

    public long FrameCount => _stream?.Info.FrameCount ?? 0;

    public int Width => _stream?.Info.Width ?? 0;

    public int Height => _stream?.Info.Height ?? 0;

    /// <summary>True from a seek (or stop) until the frame sought is in the texture; the clock waits meanwhile.</summary>
    public bool IsSeeking => _stream is not null && _awaitingFrame;

    /// <summary>Index of the frame in the texture; -1 before the first.</summary>
    public long Frame { get; private set; } = -1;

    /// <summary>Decoded frames that were never shown because a later one was already due.</summary>
    public long DroppedFrames => _stream?.DroppedFrames ?? 0;

    /// <summary>0..1 while a URL downloads; 1 once the file is on the device.</summary>
    public double DownloadProgress => Volatile.Read(ref _downloadProgress);

    /// <summary>Why the last prepare failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Sound tracks in the file; 0 until prepared.</summary>
    public int AudioTrackCount => _stream?.Info.AudioTrackCount ?? 0;

    /// <summary>How many tracks, from the first, are played; read at the next prepare.</summary>
    public ushort ControlledAudioTrackCount { get; set; } = 1;

    public VideoAudioOutput AudioOutput { get; set; } = VideoAudioOutput.Direct;

    /// <summary>The sound follows the picture exactly only at normal speed, so speed is fixed.</summary>
    public bool CanSetPlaybackSpeed => false;

    /// <summary>Whether the video's sound plays right now (false when silent or without tracks).</summary>
    public bool IsSoundPlaying => _sound?.IsPlaying ?? false;

    /// <summary>Position of the first sound track, for checking that sound keeps in step.</summary>
    public double SoundTime => _sound?.Position ?? 0;

    /// <summary>Seconds from the start. Setting it seeks to the frame at that time.</summary>
    public double Time
    {
        get
        {
            var t = _originTime + _elapsed;
            var length = Length;
            return length <= 0 ? t : _looping ? t % length : Math.Min(t, length);
        }
        set
        {
            if (_stream is not null)
                SeekTo(value);
        }
    }

    public bool GetDirectAudioMute(ushort track) => _levels.GetMute(track);

    public void SetDirectAudioMute(ushort track, bool mute)
    {
        _levels.SetMute(track, mute);
        _sound?.ApplyLevels(_levels);
    }

    public float GetDirectAudioVolume(ushort track) => _levels.GetVolume(track);

    public void SetDirectAudioVolume(ushort track, float volume)
    {
        _levels.SetVolume(track, volume);
        _sound?.ApplyLevels(_levels);
    }

    /// <summary>Starts opening the video; does nothing when it is prepared or already preparing.</summary>
    public void Prepare()
    {
        if (_stream is not null || _preparing is not null)
            return;
        if (_url.Length == 0)
        {
            Log.Warning("Video player has no URL to prepare ({0}) ", SceneObject.Path);
            return;
        }
        if (Engine.Video is not { } backend)
        {
            Log.Warning("No video decoder in this run, not prepared ({0}) ", _url);
            return;
        }
        var cancel = new CancellationTokenSource();
        _preparing = cancel;
        Error = null;
        Volatile.Write(ref _downloadProgress, 0);
        var url = _url;
        var engine = Engine;
        var tracks = AudioOutput == VideoAudioOutput.Direct ? ControlledAudioTrackCount : 0;
        var progress = new DownloadProgressSink(this);
        backend.OpenAsync(url, new VideoOpenOptions(tracks), progress, cancel.Token)
            .ContinueWith(task => engine.Post(() => OnOpened(task, url, cancel)), TaskScheduler.Default);
    }

    /// <summary>Plays from the current time; an unprepared player is prepared first and starts when ready.</summary>
    public void Play()
    {
        if (_stream is null)
        {
            _playWhenPrepared = true;
            Prepare();
            return;
        }
        if (!_looping && Time >= Length)
            SeekTo(0);
        _playing = true;
    }

    public void Pause()
    {
        _playWhenPrepared = false;
        _playing = false;
    }

    /// <summary>Stops and goes back to the first frame; the video stays prepared.</summary>
    public void Stop()
    {
        _playWhenPrepared = false;
        _playing = false;
        if (_stream is not null)
            SeekTo(0);
        _sound?.Stop();
    }

    protected override void OnUpdate()
    {
        if (_stream is null || Texture is null)
            return;
        if (_stream.Failure is { } failure)
        {
            // Its decoder died: the player says so and is no longer prepared; Prepare tries again.
            Log.Warning("Video not prepared ({0}): {1} ", _url, failure);
            Release();
            Error = failure;
            return;
        }
        var delta = Engine.Time.UnscaledDeltaTime;
        if (_playing && !_awaitingFrame)
            _elapsed += delta;

        var info = _stream.Info;
        var due = (long)Math.Floor((_originTime + _elapsed) * info.FrameRate + 1e-6) - _originFrame;
        var ended = !_looping && _playing && _originTime + _elapsed >= info.Length;
        if (!_looping)
            due = Math.Min(due, info.FrameCount - 1 - _originFrame);
        ShowDueFrame(due);
        if (ended && Frame >= info.FrameCount - 1)
        {
            _playing = false;
            _elapsed = info.Length - _originTime;
            Finished?.Invoke(this);
        }
        _sound?.Sync(_playing && !_awaitingFrame, Time, delta);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Release();

    private void ShowDueFrame(long due)
    {
        // The stream swaps its buffer in and bumps the version; hosts upload on this thread, after.
        if (_stream!.TakeFrame(due, Texture!) is not { } stamp)
            return;
        Frame = stamp.Index;
        _awaitingFrame = false;
    }

    private void SeekTo(double seconds)
    {
        var info = _stream!.Info;
        var last = Math.Max(0, info.FrameCount - 1);
        var t = double.IsFinite(seconds) ? Math.Clamp(seconds, 0, last / info.FrameRate) : 0;
        _originTime = t;
        _originFrame = Math.Min(last, (long)Math.Floor(t * info.FrameRate + 1e-6));
        _elapsed = 0;
        _awaitingFrame = true;
        _stream.Seek(_originFrame);
        _sound?.Seek(t);
    }

    private void OnOpened(Task<IVideoStream> task, string url, CancellationTokenSource cancel)
    {
        if (!ReferenceEquals(_preparing, cancel) || SceneObject.IsDestroyed)
        {
            // Released or given another URL meanwhile: this result is no longer wanted.
            cancel.Dispose();
            if (task.IsCompletedSuccessfully)
                task.GetAwaiter().GetResult().Dispose();
            return;
        }
        _preparing = null;
        cancel.Dispose();
        if (!task.IsCompletedSuccessfully)
        {
            var reason = task.Exception?.InnerException?.Message ?? "cancelled";
            Error = reason;
            _playWhenPrepared = false;
            Log.Warning("Video not prepared ({0}): {1} ", url, reason);
            return;
        }
        var stream = task.GetAwaiter().GetResult();
        _stream = stream;
        stream.Looping = _looping;
        Volatile.Write(ref _downloadProgress, 1);
        Texture = new Texture(stream.Info.Width, stream.Info.Height);
        _originTime = 0;
        _originFrame = 0;
        _elapsed = 0;
        _awaitingFrame = true;
        ShowDueFrame(0);
        var engine = Engine;
        stream.AudioTrackFiles.ContinueWith(files => engine.Post(() => OnSoundReady(files, stream)), TaskScheduler.Default);
        if (_playWhenPrepared)
        {
            _playWhenPrepared = false;
            _playing = true;
        }
        Prepared?.Invoke(this);
    }

    private void OnSoundReady(Task<IReadOnlyList<string>> files, IVideoStream stream)
    {
        if (!ReferenceEquals(stream, _stream) || !files.IsCompletedSuccessfully)
            return;
        var clips = new List<AudioClip>();
        foreach (var file in files.GetAwaiter().GetResult())
        {
            if (AudioClip.Load(file) is { } clip)
                clips.Add(clip);
        }
        if (clips.Count == 0)
            return;
        _sound = new VideoSound(Engine.Audio, clips);
        _sound.ApplyLevels(_levels);
    }

    private void Release()
    {
        _preparing?.Cancel();
        _preparing = null;
        _sound?.Dispose();
        _sound = null;
        _stream?.Dispose();
        _stream = null;
        Texture = null;
        Frame = -1;
        _playing = false;
        _playWhenPrepared = false;
        _originTime = 0;
        _originFrame = 0;
        _elapsed = 0;
    }

    /// <summary>Download progress from the backend's thread, read by the main thread.</summary>
    private sealed class DownloadProgressSink(VideoPlayer player) : IProgress<double>
    {
        public void Report(double value) => Volatile.Write(ref player._downloadProgress, Math.Clamp(value, 0, 1));
    }
}
