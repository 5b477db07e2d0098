using BusGame.Engine.Core;

namespace BusGame.Services;

/// <summary>
/// Holds the advertisement switches of the running world. They start at these values on every launch and are
/// replaced only by a successful remote fetch; nothing stores them.
/// </summary>
public class RemoteConfigManager : Behaviour
{
    private static readonly WorldLocal<Switches> Own = new(static () => new Switches());

    public static bool removeAllAds
    {
        get => Own.Value.removeAllAds;
        set => Own.Value.removeAllAds = value;
    }

    public static bool removeBannerAds
    {
        get => Own.Value.removeBannerAds;
        set => Own.Value.removeBannerAds = value;
    }

    public static bool enableExtraInterstitial
    {
        get => Own.Value.enableExtraInterstitial;
        set => Own.Value.enableExtraInterstitial = value;
    }

    public static bool Disable_App_Open
    {
        get => Own.Value.Disable_App_Open;
        set => Own.Value.Disable_App_Open = value;
    }

    public static bool showAd_TopLeft
    {
        get => Own.Value.showAd_TopLeft;
        set => Own.Value.showAd_TopLeft = value;
    }

    public static bool showAd_TopRight
    {
        get => Own.Value.showAd_TopRight;
        set => Own.Value.showAd_TopRight = value;
    }

    public static bool showAd_TopAdaptive
    {
        get => Own.Value.showAd_TopAdaptive;
        set => Own.Value.showAd_TopAdaptive = value;
    }

    public static bool Show_App_open_After_Inter
    {
        get => Own.Value.Show_App_open_After_Inter;
        set => Own.Value.Show_App_open_After_Inter = value;
    }

    /// <summary>True when the player started the game without advertisements; remote values never switch them back on.</summary>
    public static bool AdsForcedOff
    {
        get => Own.Value.AdsForcedOff;
        private set => Own.Value.AdsForcedOff = value;
    }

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

    private sealed class Switches
    {
        public bool removeAllAds = false;
        public bool removeBannerAds = false;
        public bool enableExtraInterstitial = false;
        public bool Disable_App_Open = false;
        public bool showAd_TopLeft = true;
        public bool showAd_TopRight = true;
        public bool showAd_TopAdaptive = false;
        public bool Show_App_open_After_Inter = false;
        public bool AdsForcedOff;
    }
}
