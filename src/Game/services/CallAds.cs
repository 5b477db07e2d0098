using System.Runtime.CompilerServices;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Platform;

namespace BusGame.Services;

/// <summary>
/// The one way the game shows interstitials and banners. Every operation tests the advertisement switches at the
/// moment of the call and forwards to the advertisement service, when it exists. It lives on an object that
/// survives scene loads, so its sequences finish even when the caller's scene is gone.
/// </summary>
public class CallAds : Behaviour
{
    public const int TopLeftSlot = 0;
    public const int TopRightSlot = 1;
    public const int TopAdaptiveSlot = 2;
    public const int BottomSlot = 3;

    /// <summary>Loading overlay switched on and off by the interstitial-with-banner sequence; may be empty.</summary>
    public SceneObject? Loading_Panel;

    private static readonly WorldLocal<StrongBox<CallAds?>> Own = new(static () => new());

    public static CallAds? instance
    {
        get => Own.Value.Value;
        set => Own.Value.Value = value;
    }

    public void ShowInterstitial()
    {
        if (RemoteConfigManager.removeAllAds)
        {
            return;
        }

        AdService.Instance?.ShowInterstitialAd();
    }

    public void ShowTopBanner()
    {
        if (RemoteConfigManager.removeAllAds || RemoteConfigManager.removeBannerAds)
        {
            return;
        }

        var ads = AdService.Instance;
        if (ads == null)
        {
            return;
        }

        if (RemoteConfigManager.showAd_TopLeft)
        {
            ads.ShowBanner(TopLeftSlot);
        }

        if (RemoteConfigManager.showAd_TopRight)
        {
            ads.ShowBanner(TopRightSlot);
        }

        if (RemoteConfigManager.showAd_TopAdaptive)
        {
            ads.ShowBanner(TopAdaptiveSlot);
        }
    }

    /// <summary>Hides the top banners whose position flags are on; no switch stops it.</summary>
    public void HideTopBanner()
    {
        var ads = AdService.Instance;
        if (ads == null)
        {
            return;
        }

        if (RemoteConfigManager.showAd_TopLeft)
        {
            ads.HideBanner(TopLeftSlot);
        }

        if (RemoteConfigManager.showAd_TopRight)
        {
            ads.HideBanner(TopRightSlot);
        }

        if (RemoteConfigManager.showAd_TopAdaptive)
        {
            ads.HideBanner(TopAdaptiveSlot);
        }
    }

    public void ShowBottomBanner()
    {
        if (RemoteConfigManager.removeAllAds || RemoteConfigManager.removeBannerAds)
        {
            return;
        }

        AdService.Instance?.ShowBanner(BottomSlot);
    }

    public void HideBottomBanner()
    {
        if (RemoteConfigManager.removeAllAds || RemoteConfigManager.removeBannerAds)
        {
            return;
        }

        AdService.Instance?.HideBanner(BottomSlot);
    }

    /// <summary>Returns at once; the interstitial is requested 0.5 s of game time later.</summary>
    public void ShowInterstitialWithLoading()
    {
        if (RemoteConfigManager.removeAllAds)
        {
            return;
        }

        StartSequence(ShowAd());
    }

    public void ShowInterstitialWithLoadingAndBanner()
    {
        if (RemoteConfigManager.removeAllAds)
        {
            return;
        }

        StartSequence(ShowAdWithBanner());
    }

    public void ShowExtraInterstitial()
    {
        if (RemoteConfigManager.enableExtraInterstitial)
        {
            ShowInterstitial();
        }
    }

    protected override void OnCreated() => SingleInstance.SurvivingService(ref Own.Value.Value, this, DuplicatePolicy.DestroyObject);

    private IEnumerator<Wait> ShowAd()
    {
        yield return Wait.Seconds(0.5);
        ShowInterstitial();
    }

    private IEnumerator<Wait> ShowAdWithBanner()
    {
        Loading_Panel?.SetActive(true);
        ShowBottomBanner();
        yield return Wait.Seconds(3);
        ShowInterstitial();
        yield return Wait.Seconds(5);
        HideBottomBanner();
        Loading_Panel?.SetActive(false);
    }
}
