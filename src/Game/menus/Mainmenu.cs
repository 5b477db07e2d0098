/*
 * Drives the menu as a graph of panels: each button method logs an event, switches the panel it
 * leaves off and the one it enters on, and may ask for an advertisement. The usual path runs from
 * the main panel through garage and mode choice to a level strip, whose own controller starts the
 * level. No current panel is recorded, so each method must name every panel it could be leaving.
 * Coin labels don't follow the balance by themselves; COINS has to run after a change.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;
using BusGame.Platform;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Menus;

/// <summary>
/// The menu scene's controller: which panel shows, the coin labels, the rewarded coins, the choice of driving
/// controls, the external links and quitting.
/// </summary>
public class Mainmenu : Behaviour
{
    public const int RewardedCoins = 1000;

    /// <summary>
    /// Every panel is optional: the methods skip an unassigned one, so a missing link shows up as a
    /// panel that doesn't open rather than as an exception.
    /// </summary>
    public SceneObject? profilepanel;
    public SceneObject? dailyreward_panel;
    public SceneObject? dailyrewardcanvas;
    public SceneObject? mainmenupanel;
    public SceneObject? garagepanel;
    public SceneObject? modepanel;
    public SceneObject? levelspanelcity;
    public SceneObject? levelspaneloffrod;
    public SceneObject? exitpanel;
    public SceneObject? settingpanel;
    public SceneObject? loading;
    public Image? sTEERING_button;
    public Image? Touchscreen_Button;
    /// <summary>
    /// All entries show the same balance, and COINS passes over the empty ones.
    /// </summary>
    public TextLabel?[] TotalCash = new TextLabel?[9];

    /// <summary>The five link targets: two of the maker's other games, this game's store page, the privacy page, the maker's page.</summary>
    public string mainMenuGameUrl = GameSettings.Current.MoreGamesUrl + "meadow-express?hl=en&gl=US";
    /// <summary>
    /// Plain concatenation adds no separator, so MoreGamesUrl has to end where a page name can
    /// directly follow.
    /// </summary>
    public string modeGameUrl = GameSettings.Current.MoreGamesUrl + "harbour-haulers?hl=en&gl=US";
    public string rateUsUrl = GameSettings.Current.StoreUrl;
    public string privacyUrl = GameSettings.Current.PrivacyUrl;
    public string moreGamesUrl = GameSettings.Current.MoreGamesUrl + "?hl=en&gl=US";


    private static readonly WorldLocal<StrongBox<Mainmenu?>> OwnInstance = new(static () => new());

    public static Mainmenu? Instance => SingleInstance.Lazy(ref OwnInstance.Value.Value);

    protected override void OnFirstFrame()
    {
        AnalyticsLog.logEvent("mainmenu_scene");
        // FreeDrive.home stores 1 here before loading the menu, so a player coming back from
        // driving skips the profile panel.
        if (PrefStore.GetInt(PrefKeys.mainmenucheck) == 1)
        {
            mainmenupanel?.SetActive(true);
        }
        else
        {
            profilepanel?.SetActive(true);
        }

        COINS();
        // This only starts a delayed request, so the bottom banner is told to hide before the top
        // one is asked for.
        topbanners();
        CallAds.instance?.HideBottomBanner();
    }

    /// <summary>
    /// Rewrites the coin labels from the stored balance. DailyRewardPanel also calls it after
    /// paying out, since nothing here watches for changes.
    /// </summary>
    public void COINS()
    {
        for (int i = 0; i < TotalCash.Length; i++)
        {
            if (TotalCash[i] is { } label)
            {
                label.Text = CoinBalance.Current.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public void topbanners() => StartSequence(TopBannerAfter());

    private static IEnumerator<Wait> TopBannerAfter()
    {
        yield return Wait.Seconds(0.2);
        CallAds.instance?.ShowTopBanner();
    }

    // ---- the panel graph ----

    public void playbutton()
    {
        AnalyticsLog.logEvent("playbtn_mainmenu");
        mainmenupanel?.SetActive(false);
        garagepanel?.SetActive(true);
        ExtraInterstitial();
    }

    public void setting()
    {
        AnalyticsLog.logEvent("setting_panel_mainmenu");
        mainmenupanel?.SetActive(false);
        settingpanel?.SetActive(true);
        CallAds.instance?.ShowBottomBanner();
    }

    public void exit()
    {
        AnalyticsLog.logEvent("exit_panel_mainmenu");
        mainmenupanel?.SetActive(false);
        exitpanel?.SetActive(true);
        CallAds.instance?.ShowBottomBanner();
    }

    /// <summary>
    /// Serves as the way back from both the settings and the exit panel, so it closes the two
    /// without checking which was open, and hides the bottom banner that either one showed.
    /// </summary>
    public void exitback()
    {
        AnalyticsLog.logEvent("exitback_btn_mainmenu");
        settingpanel?.SetActive(false);
        exitpanel?.SetActive(false);
        mainmenupanel?.SetActive(true);
        CallAds.instance?.HideBottomBanner();
    }

    public void Exityes()
    {
        AnalyticsLog.logEvent("exityes_btn_mainmenu");
        AppInfo.Quit();
    }

    public void garagenext()
    {
        AnalyticsLog.logEvent("garage_next_btn");
        garagepanel?.SetActive(false);
        loading?.SetActive(true);
        // The loading panel covers the wait; the mode panel opens only when this sequence reaches
        // its end.
        StartSequence(loadmode());
    }

    /// <summary>
    /// Holds the loading panel for two waits, 1 second before the interstitial is requested and 3
    /// after, so the mode panel appears about 4 seconds after the tap. The waits are fixed and
    /// don't depend on whether an advertisement was shown.
    /// </summary>
    public IEnumerator<Wait> loadmode()
    {
        CallAds.instance?.ShowBottomBanner();
        yield return Wait.Seconds(1);
        CallAds.instance?.ShowInterstitialWithLoading();
        yield return Wait.Seconds(3);
        CallAds.instance?.HideBottomBanner();
        // Loading is switched off only here, so stopping the sequence early would leave it showing
        // with no mode panel.
        loading?.SetActive(false);
        modepanel?.SetActive(true);
    }

    public void garageback()
    {
        AnalyticsLog.logEvent("garagepanel_back_btn");
        ExtraInterstitial();
        garagepanel?.SetActive(false);
        mainmenupanel?.SetActive(true);
    }

    public void modeoffroadbus()
    {
        AnalyticsLog.logEvent("offroedmode_btn");
        ExtraInterstitial();
        modepanel?.SetActive(false);
        levelspaneloffrod?.SetActive(true);
    }

    public void modecity()
    {
        AnalyticsLog.logEvent("citymode_btn");
        ExtraInterstitial();
        modepanel?.SetActive(false);
        levelspanelcity?.SetActive(true);
    }

    public void modeback()
    {
        AnalyticsLog.logEvent("modepanel_back_btn");
        ExtraInterstitial();
        modepanel?.SetActive(false);
        garagepanel?.SetActive(true);
    }

    /// <summary>
    /// Either mode's strip may be the open one, so both are closed before returning to the mode
    /// choice.
    /// </summary>
    public void levelsback()
    {
        AnalyticsLog.logEvent("levelspanel_back_btn");
        ExtraInterstitial();
        levelspanelcity?.SetActive(false);
        levelspaneloffrod?.SetActive(false);
        modepanel?.SetActive(true);
    }

    public void dailyreward_btn()
    {
        // The main panel stays on beneath. DailyRewardPanel.close switches its own panel and
        // canvas off again, so there is no matching back method here.
        dailyreward_panel?.SetActive(true);
        dailyrewardcanvas?.SetActive(true);
    }

    // ---- rewarded coins ----

    public void watchadd()
    {
        if (AdService.Instance != null)
        {
            // Coins are paid only from the reward callback, not when the advertisement is
            // requested. With no service the failure path runs at once, so the tap still gets a
            // response.
            AdService.Instance.ShowRewarded(coins_reward, rewardfail);
        }
        else
        {
            rewardfail();
        }
    }

    public void coins_reward()
    {
        // The balance changes first, so that the save and the labels both take in the new amount.
        CoinBalance.Add(RewardedCoins);
        PrefStore.Save();
        COINS();
    }

    /// <summary>
    /// The same no-network message appears for whatever made the advertisement fail, including a
    /// missing service.
    /// </summary>
    public void rewardfail() => levelscontrollercity.ShowNoNetwork();

    // ---- driving controls ----

    public void SteeringControls()
    {
        // The two marks are set as a pair so that only one choice looks selected; Arrowcontrols
        // mirrors this.
        Mark(sTEERING_button, true);
        Mark(Touchscreen_Button, false);
        DrivingControls.Choose(MobileControllerMode.SteeringWheel);
    }

    public void Arrowcontrols()
    {
        Mark(Touchscreen_Button, true);
        Mark(sTEERING_button, false);
        DrivingControls.Choose(MobileControllerMode.TouchButtons);
    }

    // ---- external links ----

    public void open_URLMAINMANUUTM() => AppInfo.OpenUrl(mainMenuGameUrl);

    public void open_URLMODEUTM() => AppInfo.OpenUrl(modeGameUrl);

    public void open_URLRATEUS() => AppInfo.OpenUrl(rateUsUrl);

    public void open_URLPRIVICY() => AppInfo.OpenUrl(privacyUrl);

    public void open_URLMOREGAME() => AppInfo.OpenUrl(moreGamesUrl);

    /// <summary>
    /// The flag is read at each call, so a configuration value that arrives while the menu is open
    /// takes effect from the next button.
    /// </summary>
    private static void ExtraInterstitial()
    {
        if (RemoteConfigManager.enableExtraInterstitial)
        {
            CallAds.instance?.ShowExtraInterstitial();
        }
    }

    private static void Mark(Image? choice, bool chosen)
    {
        // Child 0 of a choice's object is its selected marker. Reordering the children would
        // toggle the wrong one, and a choice without children is left alone.
        if (choice != null && choice.Owner.ChildCount > 0)
        {
            choice.Owner.GetChild(0).SetActive(chosen);
        }
    }
}
