using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Services;

namespace BusGame.State;

/// <summary>The splash: resets the time scale, shows the loading panel for 5 s, then opens the menu; the top banners come up 0.2 s in.</summary>
public class SPLASH : Behaviour
{
    public const double LoadingSeconds = 5;
    public const double BannerDelaySeconds = 0.2;

    /// <summary>The loading panel.</summary>
    public SceneObject? loadingpnl;

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1;
        PlatformSettings.ScreenNeverSleeps = true;
        StartSequence(Loading());
        StartSequence(Banner());
    }

    private IEnumerator<Wait> Loading()
    {
        loadingpnl?.SetActive(true);
        yield return Wait.Seconds(LoadingSeconds);
        World.LoadScene(GameSceneNames.MainMenu);
    }

    private IEnumerator<Wait> Banner()
    {
        yield return Wait.Seconds(BannerDelaySeconds);
        if (CallAds.instance != null)
        {
            CallAds.instance.ShowTopBanner();
        }
        else
        {
            Log.Warning("The advertisement facade is not there yet; the splash shows no banner.");
        }
    }
}
