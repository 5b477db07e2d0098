using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Platform;

namespace BusGame.Services;

/// <summary>
/// Holds the advertisement switches of the running world. They start at these values on every launch and are
/// replaced only by a successful remote fetch; nothing stores them. Once per start it fetches the remote values
/// and gates the game on the remote version: a different version shows the update panel and stops game time.
/// </summary>
public class RemoteConfigManager : Behaviour
{
    private static readonly WorldLocal<Switches> Own = new(static () => new Switches());

    public const string VersionKey = "ads_disable_version";
    public const string StorePath = "/store/apps/details";

    /// <summary>The update prompt shown by the version gate.</summary>
    public SceneObject? Update_Panel;

    /// <summary>Not used here; kept so a scene can name the advertisement service.</summary>
    public AdService? Ads_contr;

    /// <summary>The world whose analytics the start-up attaches (the running world when empty).</summary>
    public World? analaysis;

    /// <summary>Receives the app-open switch; the live advertisement service when empty.</summary>
    public AdService? AdsManager;

    /// <summary>The remote configuration it asks; the shared one unless a test gives another.</summary>
    public RemoteConfigService Service { get; set; } = RemoteConfigService.DefaultInstance;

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

    /// <summary>Defaults handed to the remote configuration, in this order.</summary>
    public static IReadOnlyList<KeyValuePair<string, object>> Defaults { get; } = new KeyValuePair<string, object>[]
    {
        new(VersionKey, "0.0"),
        new("remove_banner_ads", false),
        new("enable_extra_interstitial", false),
        new("Disable_App_Open", false),
        new("remove_all_ads", false),
        new("show_ad_top_left", true),
        new("show_ad_top_right", true),
        new("show_ad_top_adaptive", false),
        new("Show_App_open_After_Inter", false),
    };

    public void ChecK()
    {
        Log.Info("RemoteConfig RemoveAllAds: " + (removeAllAds ? "True" : "False"));
        Log.Info("RemoteConfig Disable_App_Open: " + (Disable_App_Open ? "True" : "False"));
        var ads = AdsManager ?? AdService.Instance;
        if (removeAllAds || Disable_App_Open)
        {
            if (ads != null)
            {
                ads.CanShowAppOpen = false;
            }

            Log.Info("App Open Ads Disabled");
        }
        else
        {
            if (ads != null)
            {
                ads.CanShowAppOpen = true;
            }

            Log.Info("App Open Ads Enabled");
        }
    }

    /// <summary>The update panel's update button: game time back on, the store page of this game, the panel away.</summary>
    public void Rate_Us_UPdate()
    {
        Clock.TimeScale = 1;
        AppInfo.OpenUrl(StorePage());
        Update_Panel?.SetActive(false);
    }

    public void time_sclae_1() => Clock.TimeScale = 1;

    /// <summary>The configured store host, the store's details path and this game's identifier.</summary>
    public static string StorePage() =>
        GameSettings.Current.StoreHost.TrimEnd('/') + StorePath + "?id=" + Uri.EscapeDataString(AppInfo.Identifier);

    protected override void OnFirstFrame()
    {
        Service.CheckDependencies().Then(t =>
        {
            if (!IsAlive)
            {
                return;
            }

            var status = t.Result;
            if (status != RemoteDependencyStatus.Available)
            {
                Log.Error("Remote config init failed: " + status);
                return;
            }

            CrashLog.Enable();
            var world = analaysis ?? World.Current;
            if (world != null)
            {
                AnalyticsLog.Attach(world);
            }

            InitRemoteConfig();
        });
    }

    private void InitRemoteConfig()
    {
        var defaults = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in Defaults)
        {
            defaults[key] = value;
        }

        Service.SetDefaults(defaults).Then(_ => FetchRemoteConfig());
    }

    private void FetchRemoteConfig()
    {
        Service.Fetch(TimeSpan.Zero).Then(t =>
        {
            if (!IsAlive)
            {
                return;
            }

            if (!t.IsCompletedSuccessfully || t.Exception != null)
            {
                Log.Warning("Remote Config fetch failed or was incomplete. Skipping update check.");
                return;
            }

            Service.Activate().Then(_ =>
            {
                if (IsAlive)
                {
                    VersionGate();
                }
            });
        });
    }

    private void VersionGate()
    {
        string remote = Service.GetValue(VersionKey).StringValue;
        if (!string.Equals(remote, AppInfo.Version, StringComparison.Ordinal))
        {
            Update_Panel?.SetActive(true);
            Clock.TimeScale = 0;
        }
        else
        {
            removeAllAds = Service.GetValue("remove_all_ads").BooleanValue;
            removeBannerAds = Service.GetValue("remove_banner_ads").BooleanValue;
            enableExtraInterstitial = Service.GetValue("enable_extra_interstitial").BooleanValue;
            Disable_App_Open = Service.GetValue("Disable_App_Open").BooleanValue;
            showAd_TopLeft = Service.GetValue("show_ad_top_left").BooleanValue;
            showAd_TopRight = Service.GetValue("show_ad_top_right").BooleanValue;
            showAd_TopAdaptive = Service.GetValue("show_ad_top_adaptive").BooleanValue;
            Show_App_open_After_Inter = Service.GetValue("Show_App_open_After_Inter").BooleanValue;
            if (AdsForcedOff)
            {
                ForceAdsOff(); // the player's --no-ads outranks the server
            }
        }

        ChecK();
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
