/*
 * Assembles the smallest scene in which the landscape player can be opened over another window and
 * clicked. The constructor fixes the order: video backend, canvas and windows, then the manager
 * that holds them, then a step before the lower window is opened. Tests then use
 * `OpenAndWaitForPicture` and `Click`, and dispose the rig to end the log capture and the engine.
 */
using AppScenes;
using Korvit;
using Platform.Hosting;
using Platform.Logging;
using Platform.Media.Video;
using Platform.Scenes;
using Platform.Ui;
using Solenne;
using App.Tests.Ui;

namespace App.Tests.Editions;

/// <summary>A headless engine with the real video backend, a window manager, a plain window below (id 1) and the landscape player (id 12).</summary>
public sealed class LandscapeRig : IDisposable
{
    public const int Below = 1;
    public const int Landscape = 12;

    public LandscapeRig(EditionVideos videos)
    {
        Log.ConsoleEnabled = false;
        // Static, so a value set by an earlier test would otherwise carry over into this manager.
        UiManager.ReservedWindowId = 0;
        Host = new HeadlessHost().WithPictures();
        Host.Engine.Video = new MediaVideoBackend(Path.Combine(Host.DataDir, "media-cache"), Host.Engine.Downloads, videos.Ffmpeg);
        Logs = Log.Capture();
        var canvas = UiFactory.Canvas("Canvas").SceneObject;
        View = UiFactory.Fill(canvas, "ARView").SceneObject.AddComponent<RecordingWindow>(w => w.WindowName = "ARView");
        Player = LandscapePlayerLayout.Build(canvas, "VideoPlayLandscape");
        // The window id is the array index, so id 12 needs 13 slots; the slots between stay null.
        var windows = new BaseWindow?[Landscape + 1];
        windows[Below] = View;
        windows[Landscape] = Player;
        Manager = new SceneObject("UiManager").AddComponent<UiManager>(m => m.Windows = windows);
        Host.Step();
        Manager.OpenWindow(Below);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; }

    public UiManager Manager { get; }

    public RecordingWindow View { get; }

    public PopUpVideoPlayLandscape Player { get; }

    public Platform.Video.VideoPlayer Video => Player.VideoPlayer!;

    /// <summary>Opens the player with <paramref name="url"/> and runs until the picture shows (the player found prepared).</summary>
    public void OpenAndWaitForPicture(string url)
    {
        Manager.OpenWindow(Landscape, url);
        Assert.True(Host.RunUntil(() => Player.RawImage!.Color.A == 1), "the picture never showed: " + Video.Error);
    }

    public void Click(Button? button)
    {
        Assert.NotNull(button);
        // Invoking `OnClick` directly would also work on a hidden button, so this check keeps
        // tests to clicks a user could make.
        Assert.True(button.IsActiveAndEnabled, button.Name + " is not shown");
        button.OnClick.Invoke();
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
    }
}
