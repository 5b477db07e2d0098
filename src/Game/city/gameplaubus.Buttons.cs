using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Services;
using BusGame.State;

namespace BusGame.City;

/// <summary>The driving screen's buttons: pause and resume, leaving the level, engine power, fast-forward and the controls.</summary>
public partial class gameplaubus
{
    public const float TwoXTorque = 200f;
    public const float TwoXMaxSpeed = 90f;
    public const float FourXTorque = 250f;
    public const float FourXMaxSpeed = 120f;

    /// <summary>Holds the bus and shows the pause panel after the advertisement break. Time keeps running behind it.</summary>
    public void pause()
    {
        LogLevelEvent(CityEvents.Pause);
        PlatformSettings.MasterVolume = 0;
        Off(vorn_canvas);
        SetEngine(false);
        SetDrag(CityLevels.PauseDrag);
        On(loading);
        StartSequence(Loading(() =>
        {
            Off(loading);
            On(At(panel, 1));
        }));
    }

    public void resume()
    {
        LogLevelEvent(CityEvents.Resume);
        PlatformSettings.MasterVolume = 1;
        Clock.TimeScale = 1;
        Off(At(panel, 1));
        On(vorn_canvas);
        SetEngine(true);
        SetDrag(CityLevels.DriveDrag);
    }

    public void restart()
    {
        LogLevelEvent(CityEvents.Restart);
        PlatformSettings.MasterVolume = 1;
        On(loading);
        StartSequence(Loading(() => World.LoadScene(GameSceneNames.City)));
    }

    public void home()
    {
        LogLevelEvent(CityEvents.Home);
        Clock.TimeScale = 1;
        On(loading);
        PrefStore.SetInt(PrefKeys.mainmenucheck, 1);
        StartSequence(Loading(() =>
        {
            PlatformSettings.MasterVolume = 1;
            World.LoadScene(GameSceneNames.MainMenu);
        }));
    }

    /// <summary>Loads the next level; on the last level it only logs.</summary>
    public void next_btn()
    {
        Clock.TimeScale = 1;
        LogLevelEvent(CityEvents.Next);
        if (LevelNo < levels.Length - 1)
        {
            levelscontrollercity.LevelNo += 1;
            On(loading);
            Off(At(panel, 0));
            StartSequence(Loading(() =>
            {
                PlatformSettings.MasterVolume = 1;
                Off(loading);
                World.LoadScene(GameSceneNames.City);
            }));
        }
    }

    public void two_x() => SetEnginePower(TwoXTorque, TwoXMaxSpeed);

    public void four_x() => SetEnginePower(FourXTorque, FourXMaxSpeed);

    /// <summary>Fast-forward while passengers board; boarding sets the time scale back when it ends.</summary>
    public void btn_two_x()
    {
        Off(two_x_btn);
        Clock.TimeScale = CityLevels.FastForwardScale;
    }

    /// <summary>Switches between the steering wheel and the touch buttons, with an interstitial each time.</summary>
    public void controlChange()
    {
        var settings = vornSetting ?? VehicleSettings.Shared;
        switch (controlCount)
        {
            case 0:
                settings.MobileController = MobileControllerMode.TouchButtons;
                CallAds.instance?.ShowInterstitialWithLoading();
                controlCount = 1;
                ApplyVORNControl();
                break;
            case 1:
                settings.MobileController = MobileControllerMode.SteeringWheel;
                CallAds.instance?.ShowInterstitialWithLoading();
                controlCount = 0;
                ApplyVORNControl();
                break;
            default:
                ApplyVORNControl();
                break;
        }
    }

    /// <summary>Restarts the player's engine so the vehicle picks up the new controls.</summary>
    public void ApplyVORNControl()
    {
        if (VehicleManager.HasActivePlayerVehicle)
        {
            VehicleManager.KillEngine();
            VehicleManager.StartEngine();
        }
    }

    public void topbanners() => StartSequence(TopBannerAfterDelay());

    /// <summary>The advertisement break before a panel or a scene change; the interstitial is not waited for.</summary>
    private IEnumerator<Wait> Loading(Action finalStep)
    {
        CallAds.instance?.ShowBottomBanner();
        yield return Wait.Seconds(1);
        CallAds.instance?.ShowInterstitialWithLoading();
        yield return Wait.Seconds(3);
        CallAds.instance?.HideBottomBanner();
        finalStep();
    }

    private static void LogLevelEvent(Func<int, string> eventOf)
    {
        if (Level is { } level)
        {
            AnalyticsLog.logEvent(eventOf(level.Number));
        }
    }

    private void SetEnginePower(float torque, float maxSpeed)
    {
        var vehicle = Vehicle;
        if (vehicle != null)
        {
            vehicle.MaxEngineTorque = torque;
            vehicle.MaxSpeed = maxSpeed;
        }
    }
}
