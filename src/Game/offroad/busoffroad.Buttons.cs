/*
 * Answers the taps on the driving screen by switching panels, engine, drag and sound, and runs
 * whatever has to wait as a sequence. Pause, restart, home, next and the advertisement break each
 * put up a covering panel and then start Loading with their LoadingAction. Loading shows the
 * advertisements, waits, and only then opens a panel or loads a scene. The handlers for engine
 * start and the OK button have short sequences of their own, so the bus does not run the moment
 * they are tapped.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Offroad;

// The driving screen's buttons: pause, resume, restart, home, next, the loading breaks between them, the controls, drive modes, engine and sky.
public partial class busoffroad
{
    /// <summary>
    /// Matches the two control buttons to the stored choice. Any stored mode other than
    /// TouchButtons counts as steering, so one of the two is switched on and the other off.
    /// </summary>
    private void controls()
    {
        bool arrows = DrivingControls.Stored == MobileControllerMode.TouchButtons;
        steering_ctrl_btn?.SetActive(!arrows);
        arrow_ctrl_btn?.SetActive(arrows);
    }

    private IEnumerator<Wait> TopBannerAfter(double seconds)
    {
        yield return Wait.Seconds(seconds);
        CallAds.instance?.ShowTopBanner();
    }

    // ---- pause, restart, home, next and the loading breaks ----

    private enum LoadingAction
    {
        Pause,
        Restart,
        Home,
        Next,
        Complete,
        AdBreak,
    }

    /// <summary>
    /// The bus is held by HoldDrag and a stopped engine; the time scale is not touched. Whatever is
    /// switched off here has to be switched back in resume_btn.
    /// </summary>
    public void Pause_btn()
    {
        AnalyticsLog.logEvent($"pause_level{LevelNumber}_btn_offroad");
        On(loading_panel);
        Off(vorn_canvas);
        SetDrag(HoldDrag);
        SetEngine(false);
        Off(all_sounds);
        Off(fuel_panel);
        Off(usermoney_panel_gameplay);
        StartSequence(Loading(LoadingAction.Pause));
    }

    public void resume_btn()
    {
        AnalyticsLog.logEvent($"resume_level{LevelNumber}_btn_offroad");
        Off(pause_panel);
        On(vorn_canvas);
        // A fixed value, not the drag that was in force before the pause, which other steps may
        // have set to 0.05, 0.1 or 0.15.
        SetDrag(0.22f);
        SetEngine(true);
        On(all_sounds);
        On(fuel_panel);
        On(usermoney_panel_gameplay);
    }

    public void restart_btn()
    {
        AnalyticsLog.logEvent($"restart_level{LevelNumber}_btn_offroad");
        Off(pause_panel);
        Off(complete_panel);
        Off(vorn_canvas);
        On(loading_panel);
        Off(fuel_panel);
        Off(usermoney_panel_gameplay);
        StartSequence(Loading(LoadingAction.Restart));
    }

    public void home_btn()
    {
        AnalyticsLog.logEvent($"home_level{LevelNumber}_btn_offroad");
        Off(pause_panel);
        Off(complete_panel);
        Off(vorn_canvas);
        On(loading_panel);
        StartSequence(Loading(LoadingAction.Home));
    }

    public void next_btn()
    {
        // btn_two_x may have set the scale to 2, so the break and the next level begin from normal
        // speed.
        Clock.TimeScale = 1;
        if (LevelInRange)
        {
            AnalyticsLog.logEvent($"next_level{LevelNumber}_btn_offroad");
        }

        PlatformSettings.MasterVolume = 1;
        // Stops at the last entry: with ten levels, index 8 moves on to 9, and at 9 the tap loads
        // nothing.
        if (LevelNo < level.Length - 1)
        {
            // Raised before the sequence starts, because Next and Restart load the same scene and
            // differ only in this index.
            LevelsController2.LevelNo += 1;
            On(loading_panel);
            StartSequence(Loading(LoadingAction.Next));
        }
    }

    public void load_interstetial()
    {
        Off(fuel_panel);
        Off(usermoney_panel_gameplay);
        On(loading_add_panel);
        StartSequence(Loading(LoadingAction.AdBreak));
    }

    /// <summary>
    /// Each action takes four seconds: one before the interstitial, then three more, which Home
    /// splits into 1.5 and 1.5. The caller must already have shown the covering panel; for Pause,
    /// Complete and AdBreak it is taken down here, while the other actions leave the scene.
    /// </summary>
    private IEnumerator<Wait> Loading(LoadingAction action)
    {
        CallAds.instance?.ShowBottomBanner();
        yield return Wait.Seconds(1);
        CallAds.instance?.ShowInterstitialWithLoading();
        if (action == LoadingAction.Home)
        {
            yield return Wait.Seconds(1.5);
            // Stored before the menu scene is loaded below, so the value is in place when that
            // scene starts.
            PrefStore.SetInt(PrefKeys.mainmenucheck, 1);
            yield return Wait.Seconds(1.5);
        }
        else
        {
            yield return Wait.Seconds(3);
        }

        CallAds.instance?.HideBottomBanner();
        switch (action)
        {
            case LoadingAction.Pause:
                Off(loading_panel);
                On(pause_panel);
                break;
            case LoadingAction.Restart:
            case LoadingAction.Next:
                World.LoadScene(GameSceneNames.Offroad);
                break;
            case LoadingAction.Home:
                World.LoadScene(GameSceneNames.MainMenu);
                break;
            case LoadingAction.Complete:
                Off(loading_panel);
                On(complete_panel);
                // The coins are paid only after the break, whereas Complete has stored the level
                // as finished before the break began.
                AddCoins(CompletionCoins);
                break;
            case LoadingAction.AdBreak:
                Off(loading_add_panel);
                On(fuel_panel);
                On(usermoney_panel_gameplay);
                break;
        }
    }

    // ---- drive modes, engine, instructions, sky ----

    public void SteeringControls()
    {
        DrivingControls.Choose(MobileControllerMode.SteeringWheel);
        On(steering_ctrl_btn);
        Off(arrow_ctrl_btn);
    }

    public void Arrowcontrols()
    {
        DrivingControls.Choose(MobileControllerMode.TouchButtons);
        Off(steering_ctrl_btn);
        On(arrow_ctrl_btn);
    }

    public void two_x() => SetDriveMode(200f, 35f);

    public void four_x() => SetDriveMode(250f, 60f);

    /// <summary>
    /// Gives the sound and the shake at once; the engine itself and the driving panels follow two
    /// seconds later in EngineStart.
    /// </summary>
    public void engine()
    {
        shakeTime = shakeDuration;
        On(enginesound);
        StartSequence(EngineStart());
    }

    public void ok_btn()
    {
        On(vorn_canvas);
        StartSequence(OkDelay());
    }

    public void topbanners() => StartSequence(TopBannerAfter(0.2));

    /// <summary>
    /// Without a material the sky stays as it is, but the lights still change. IsDark reads the
    /// night light's active flag, so this also makes the dashboard treat the scene as dark.
    /// </summary>
    public void night_sky()
    {
        if (night_sky_material != null)
        {
            World.GetSystem<RenderingSystem>().Sky.SkyMaterial = night_sky_material;
        }

        On(night_directional_light);
        Off(day_directional_light);
    }

    public void day_sky()
    {
        if (day_sky_material != null)
        {
            World.GetSystem<RenderingSystem>().Sky.SkyMaterial = day_sky_material;
        }

        // With the night light off, IsDark depends on the weather and the sky material alone.
        On(day_directional_light);
        Off(night_directional_light);
    }

    private IEnumerator<Wait> EngineStart()
    {
        yield return Wait.Seconds(2);
        Off(enginesound);
        SetEngine(true);
        On(vorn_canvas);
        On(usermoney_panel_gameplay);
        On(fuel_panel);
    }

    private IEnumerator<Wait> OkDelay()
    {
        yield return Wait.Seconds(0.5);
        SetEngine(true);
        SetDrag(0.05f);
    }
}
