/*
 * Builds the headless scene that the window tests share: host, log capture, canvas, four recording
 * windows and the manager that owns them. What happens is kept for later checks: the manager's
 * events go to Shown and Changes, log lines to Logs, and each RecordingWindow notes its own
 * starts, shows and hides. The constructor ends with one frame, so a test begins with a manager
 * that has already started.
 */
using Korvit;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;
using Platform.Ui;

namespace App.Tests.Ui;

/// <summary>A scene with a manager and windows A (id 1), B (2), C (3), a modal M (4); slot 0 is empty.</summary>
public sealed class WindowFixture : IDisposable
{
    /// <summary>
    /// The settings callback gets each window's name and the window while it is being added, before
    /// the manager exists.
    /// </summary>
    public WindowFixture(Action<string, BaseWindow>? settings = null)
    {
        Log.ConsoleEnabled = false;
        // This is static and outlives a test, so it is cleared before the manager's first frame,
        // when a reserved window would be opened.
        UiManager.ReservedWindowId = 0;
        Host = new HeadlessHost().WithPictures();
        Logs = Log.Capture();
        var canvas = UiFactory.Canvas("Canvas");
        A = Window(canvas.SceneObject, "A", settings);
        B = Window(canvas.SceneObject, "B", settings);
        C = Window(canvas.SceneObject, "C", settings);
        M = Window(canvas.SceneObject, "M", settings, modal: true);
        // The position in the array is the window's id, so the null keeps id 0 empty.
        var windows = new BaseWindow?[] { null, A, B, C, M };
        Manager = new SceneObject("UiManager").AddComponent<UiManager>(m => m.Windows = windows);
        Manager.OnUIViewShown += (id, name) => Shown.Add(name);
        // Gives entries such as "ViewPopped B", in the order the manager raised them.
        Manager.OnViewChanged += (name, change) => Changes.Add($"{change} {name}");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; }

    public UiManager Manager { get; }

    public RecordingWindow A { get; }

    public RecordingWindow B { get; }

    public RecordingWindow C { get; }

    public RecordingWindow M { get; }

    public List<string> Shown { get; } = [];

    public List<string> Changes { get; } = [];

    public string Stack => Manager.WindowStackInfo();

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
    }

    private static RecordingWindow Window(SceneObject canvas, string name, Action<string, BaseWindow>? settings, bool modal = false) =>
        UiFactory.Fill(canvas, name).SceneObject.AddComponent<RecordingWindow>(w =>
        {
            w.WindowName = name;
            w.IsModalView = modal;
            // Runs last, so a test can override the name and modality set above.
            settings?.Invoke(name, w);
        });
}

/// <summary>A window that remembers its notifications.</summary>
public sealed class RecordingWindow : BaseWindow
{
    public int Starts { get; private set; }

    public List<object?> ShownWith { get; } = [];

    public int Hides { get; private set; }

    public override void OnStart() => Starts++;

    public override void OnUIViewShown(object? param)
    {
        base.OnUIViewShown(param);
        // Null is stored too, so the length of the list is the number of shows.
        ShownWith.Add(param);
    }

    public override void OnUIViewHide()
    {
        base.OnUIViewHide();
        Hides++;
    }
}
