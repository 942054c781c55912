using Platform.Input;
using Platform.Logging;
using Platform.Routines;
using Platform.Scenes;
using Platform.Screen;
using Platform.Storage;
using Platform.Tasks;
using Platform.Timing;
using Platform.Tweening;

namespace Platform;

/// <summary>
/// The engine of one run: time, scenes and their components, routines, tasks, input, screen,
/// preferences and the data folder. The host calls <see cref="Step"/> once a frame on the main thread.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly ComponentDispatcher _dispatcher = new();
    private readonly FrameWaits _waits = new();
    private readonly List<SceneObject> _toDestroy = [];
    private bool _quitRaised;

    public Engine(IClock clock, DataFolder dataFolder, int? randomSeed = null)
    {
        Time = new FrameTime(clock);
        DataFolder = dataFolder;
        Preferences = new PreferenceStore(Path.Combine(dataFolder.Root, "preferences.json"));
        Screen = new ScreenService(DeviceSeed(dataFolder));
        Scenes = new SceneManager();
        Routines = new RoutineRunner(this);
        Random = randomSeed is { } seed ? new Random(seed) : new Random();
        Context = new FrameSynchronizationContext();
        Current = this;
    }

    private static readonly AsyncLocal<Engine?> _current = new();

    /// <summary>
    /// The running engine of this flow of work (the host's thread and what it starts); scene objects
    /// made without one join it. Runs side by side (tests) each see their own.
    /// </summary>
    public static Engine? Current
    {
        get => _current.Value;
        set => _current.Value = value;
    }

    public FrameTime Time { get; }

    public SceneManager Scenes { get; }

    public PreferenceStore Preferences { get; }

    public DataFolder DataFolder { get; }

    public ScreenService Screen { get; }

    public InputState Input { get; } = new();

    /// <summary>Where sounds go: silent until the host installs a sound device.</summary>
    public Audio.IAudioBackend Audio { get; set; } = new Audio.SilentAudioBackend();

    /// <summary>Opens videos for video players; none until the host (or a test) installs one.</summary>
    public Video.IVideoBackend? Video { get; set; }

    /// <summary>Decodes pictures (from any thread); none until the host (or a test) installs one.</summary>
    public Graphics.IPictureDecoder? Pictures { get; set; }

    public Random Random { get; }

    /// <summary>The camera, tracker maker and live image targets of this run.</summary>
    public Tracking.RunTracking Tracking { get; } = new();

    /// <summary>Run-scoped state of the layers above (their published services), one of each type per engine.</summary>
    public RunState State { get; } = new();

    /// <summary>Every HTTP file transfer of the run: shared transfers, resume, and the idle watchdog on this engine's clock.</summary>
    public Net.DownloadHub Downloads { get; } = new();

    /// <summary>Value tweens, sequences, shakes and delayed calls, advanced once a frame.</summary>
    public TweenRunner Tweens { get; } = new();

    /// <summary>Install on the main thread so awaits resume there.</summary>
    public FrameSynchronizationContext Context { get; }

    /// <summary>Lays out what moved (the UI) after everything else ran.</summary>
    public event Action? LateLayout;

    /// <summary>The host draws here, at the end of the frame.</summary>
    public event Action? Draw;

    /// <summary>Raised once when the app is about to quit.</summary>
    public event Action? Quitting;

    internal ComponentDispatcher Dispatcher => _dispatcher;

    internal RoutineRunner Routines { get; }

    /// <summary>Runs an action on the main thread in the next frame; callable from any thread.</summary>
    public void Post(Action action) => Context.Post(static state => ((Action)state!)(), action);

    internal Task Delay(double seconds, bool realtime) =>
        _waits.Delay((realtime ? Time.UnscaledTime : Time.Time) + seconds, realtime);

    internal Task NextFrame() => _waits.NextFrame(Time.FrameCount);

    /// <summary>One frame, in the engine's fixed order.</summary>
    public void Step()
    {
        // Whatever context the host's thread carries, work awaited inside the frame comes back to this engine.
        var hostContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            RunFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(hostContext);
        }
    }

    private void RunFrame()
    {
        var fixedSteps = Time.BeginFrame();

        // 1. Input: the host has filled Input for this frame.
        Screen.BackPressed = Input.WasPressed(Key.Escape);

        // 2. Fixed steps owed by scaled time.
        for (var i = 0; i < fixedSteps; i++)
        {
            Time.AdvanceFixedStep();
            _dispatcher.RunFixedSteps();
        }

        // 3. First frame of components that became live on an earlier frame, 4. every frame.
        _dispatcher.RunFirstFrames(Time.FrameCount);
        _dispatcher.RunUpdates();

        // 5. Routines.
        Routines.RunFrame();

        // 6. Transfers that went silent fail; task continuations, posted actions and delayed calls.
        Downloads.Watchdog.Check(Time.UnscaledTime);
        _waits.Release(Time.FrameCount, Time.Time, Time.UnscaledTime);
        Context.RunPending(ex => Log.Exception(ex, "Main-thread work"));

        // 7. Tweens. 8. Late layout. 9. Draw.
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        LateLayout?.Invoke();
        Draw?.Invoke();

        // 10. End of frame: destruction, then a scene load.
        EndOfFrame();

        if (Screen.QuitRequested && !_quitRaised)
        {
            _quitRaised = true;
            Quitting?.Invoke();
        }
    }

    internal void ScheduleDestroy(SceneObject sceneObject) => _toDestroy.Add(sceneObject);

    private void EndOfFrame()
    {
        // Destroying may mark more objects (a hook destroys another); keep going until none is left.
        while (_toDestroy.Count > 0)
        {
            var batch = _toDestroy.ToArray();
            _toDestroy.Clear();
            foreach (var sceneObject in batch)
                sceneObject.DestroyNow();
        }
        Scenes.ApplyPendingLoad();
    }

    public void Dispose()
    {
        if (!_quitRaised)
        {
            _quitRaised = true;
            Quitting?.Invoke();
        }
        Scenes.DestroyAll();
        Tweens.KillAll();
        _waits.CancelAll();
        Context.Dispose();
        if (Current == this)
            Current = null;
    }

    private static string DeviceSeed(DataFolder dataFolder)
    {
        var machine = File.Exists("/etc/machine-id") ? File.ReadAllText("/etc/machine-id").Trim() : dataFolder.Root;
        return machine + "/" + Environment.UserName;
    }
}
