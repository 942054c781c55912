/*
 * Follows the Solenne app from its first frame through the AR warning and the terms to the default
 * view, then checks the switch into and out of AR mode and the back key. Preferences and config
 * options are set before the first frames run, because start-up picks its route from them. The
 * timing tests run the host to just before and just after a deadline, so a change of either delay
 * in the app shows up here.
 */
using ArCommon;
using Platform.Input;
using Platform.Tracking;
using Solenne;
using Consts = ArCommon.Consts;

namespace App.Tests.Editions;

public sealed class StartUpFlowTests(EditionServerFixture server) : EditionTest(server)
{
    [Fact]
    public void First_run_shows_the_warning_for_two_and_a_half_seconds_then_the_terms_and_a_second_run_goes_to_the_default_view()
    {
        BuildSolenne(skipWarning: false);
        Host.Step(2);
        Assert.Equal("WarningsOfAR", Top);
        Host.Run(2.4);
        // After 2.4 s the warning must still be up; the next 0.15 s brings the total to 2.55 s,
        // just past its two and a half.
        Assert.Equal("WarningsOfAR", Top);
        Host.Run(0.15);
        Assert.Equal("TermsOfUse", Top);
        // The terms replace the warning instead of lying on top of it, so no back step leads to
        // the warning.
        Assert.Equal(1, Ui.StackCount);

        // Ticking the agreement opens the default view 0.8 s later, which records the acceptance.
        var terms = (ViewTermsOfUse)Ui.TopWindow!;
        terms.SceneObject.GetComponentInChildren<Platform.Ui.Toggle>()!.IsOn = true;
        Host.Run(0.7);
        Assert.Equal("TermsOfUse", Top);
        // 0.7 s and 0.2 s make 0.9 s, just past the 0.8 s delay.
        Host.Run(0.2);
        Assert.Equal("DefaultView", Top);
        Assert.True(Host.Engine.Preferences.HasKey(Consts.PREFS_TERMSOFUSE));
        Assert.Equal(1, Ui.StackCount);
    }

    [Fact]
    public void With_the_terms_accepted_the_warning_leads_to_the_default_view_and_skipping_it_opens_that_on_the_first_frame()
    {
        Host.Engine.Preferences.SetInt(Consts.PREFS_TERMSOFUSE, 1);
        BuildSolenne(skipWarning: true);
        Host.Step(2);
        Assert.Equal("DefaultView", Top);
        Assert.Equal(Consts.DEFAULT_FRAME_RATE, Host.Engine.Time.TargetFrameRate);
        Assert.True(Host.Engine.Scenes.Find(Consts.DEFAULT_CAMERA) is not null);
        Assert.Null(Host.Engine.Scenes.Find(Consts.AR_CAMERA));
    }

    /// <summary>
    /// The two options act separately: the first decides whether the frame rate is touched, the
    /// second whether AR mode switches the tracker or the cameras.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AR_mode_sets_the_frame_rates_and_switches_the_cameras_or_the_tracker(bool frameRateControl, bool trackerApi)
    {
        BuildSolenne(config: c =>
        {
            c.UseFrameRateControl = frameRateControl;
            c.IsAROnOffWithAPI = trackerApi;
        });
        Host.Step(2);
        // A rate set by hand after start-up serves as a marker: with frame rate control off it
        // must survive both the start and the stop.
        Host.Engine.Time.TargetFrameRate = 60;
        // The objects are looked up once and kept, so their state can be read whichever camera is
        // switched off later.
        var mainCamera = Host.Engine.Scenes.ActiveScene.Roots.First(r => r.Name == "Main Camera");
        var arCamera = Host.Engine.Scenes.ActiveScene.Roots.First(r => r.Name == "ARCamera");
        var tracker = arCamera.GetComponent<CameraTracker>()!.ObjectTracker;
        var camerasBefore = (mainCamera.ActiveSelf, arCamera.ActiveSelf);

        APP.Logic.StartARView();
        Assert.Equal(frameRateControl ? Consts.FULL_FRAME_RATE : 60, Host.Engine.Time.TargetFrameRate);
        if (trackerApi)
            Assert.Equal(camerasBefore, (mainCamera.ActiveSelf, arCamera.ActiveSelf));
        else
            Assert.Equal((false, true), (mainCamera.ActiveSelf, arCamera.ActiveSelf));
        Assert.True(tracker.IsActive);

        APP.Logic.StopARView();
        Assert.Equal(frameRateControl ? Consts.DEFAULT_FRAME_RATE : 60, Host.Engine.Time.TargetFrameRate);
        Assert.Equal(trackerApi ? camerasBefore : (true, false), (mainCamera.ActiveSelf, arCamera.ActiveSelf));
        // With the tracker option, stopping turns the tracker off and leaves the cameras alone.
        // Without it the AR camera goes off and the tracker itself stays active.
        Assert.Equal(!trackerApi, tracker.IsActive);
    }

    [Fact]
    public void The_back_key_closes_one_window_per_press_and_quits_only_with_one_window_left()
    {
        Host.Engine.Preferences.SetInt(Consts.PREFS_TERMSOFUSE, 1);
        BuildSolenne();
        Host.Step(2);
        Ui.OpenWindow((int)SolenneViews.Settings);
        Ui.OpenWindow((int)SolenneViews.TermsOfUse, 1);
        Settle();
        Assert.Equal(3, Ui.StackCount);

        // Held for many frames, the key acts once.
        Host.Engine.Input.SetKey(Key.Escape, true);
        for (var i = 0; i < 30; i++)
        {
            Host.Step();
            Host.Engine.Input.BeginFrame();
        }
        Host.Engine.Input.SetKey(Key.Escape, false);
        // Thirty frames took the stack from 3 to 2. One close per frame would have emptied it down
        // to the last window and asked to quit.
        Assert.Equal(2, Ui.StackCount);
        Assert.Equal("Settings", Top);
        Assert.False(Host.Engine.Screen.QuitRequested);

        PressBack();
        Settle();
        Assert.Equal("DefaultView", Top);
        Assert.False(Host.Engine.Screen.QuitRequested);
        PressBack();
        Assert.True(Host.Engine.Screen.QuitRequested);
    }
}
