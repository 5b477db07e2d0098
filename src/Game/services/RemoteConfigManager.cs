using BusGame.Engine.Core;

namespace BusGame.Services;

/// <summary>
/// Holds the advertisement switches for the whole process. They start at these values on every launch and are
/// replaced only by a successful remote fetch; nothing stores them.
/// </summary>
public class RemoteConfigManager : Behaviour
{
    public static bool removeAllAds = false;
    public static bool removeBannerAds = false;
    public static bool enableExtraInterstitial = false;
    public static bool Disable_App_Open = false;
    public static bool showAd_TopLeft = true;
    public static bool showAd_TopRight = true;
    public static bool showAd_TopAdaptive = false;
    public static bool Show_App_open_After_Inter = false;

    static RemoteConfigManager() => ProcessWide.OnReset(ResetSwitches);

    /// <summary>True when the player started the game without advertisements; remote values never switch them back on.</summary>
    public static bool AdsForcedOff { get; private set; }

    /// <summary>Every advertisement switch off, as a remote "remove_all_ads" would, for the rest of the process.</summary>
    public static void ForceAdsOff()
    {
        AdsForcedOff = true;
        removeAllAds = true;
        removeBannerAds = true;
        enableExtraInterstitial = false;
        Disable_App_Open = true;
        Show_App_open_After_Inter = false;
    }

    /// <summary>Back to the launch values (a new world, a test).</summary>
    public static void ResetSwitches()
    {
        AdsForcedOff = false;
        removeAllAds = false;
        removeBannerAds = false;
        enableExtraInterstitial = false;
        Disable_App_Open = false;
        showAd_TopLeft = true;
        showAd_TopRight = true;
        showAd_TopAdaptive = false;
        Show_App_open_After_Inter = false;
    }
}
