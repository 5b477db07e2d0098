/*
 * Checks which calls on the CallAds facade reach the ad service, and when. Start sets up a host,
 * the facade and, if wanted, the service; a test then sets the static RemoteConfigManager
 * switches, calls the facade and reads the service's request counters and banner slots. Slots 0 to
 * 2 are the top banners and slot 3 is the bottom one. Delayed calls run as sequences in the world,
 * so they move on only while the host is stepped.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Platform;
using BusGame.Services;

namespace BusGame.Game.Tests.Services;

public class CallAdsTests
{
    /// <summary>
    /// The two empty scenes let a test replace one with the other. Service is null when withService
    /// is false, so such tests must not use it. The step lets the new objects start before the
    /// first call, and the caller disposes Host.
    /// </summary>
    private static (HeadlessHost Host, CallAds Ads, AdService Service) Start(bool withService = true)
    {
        var host = new HeadlessHost(new SceneRegistry().Add("a", 0, _ => { }).Add("b", 1, _ => { }));
        host.Load("a");
        var facade = new SceneObject("CallAds").AddComponent<CallAds>();
        var service = withService ? AdService.Create() : null!;
        host.Step();
        return (host, facade, service);
    }

    [Fact]
    public void With_all_ads_removed_only_hiding_the_top_banners_reaches_the_service()
    {
        var (host, ads, service) = Start();
        // The host arrives in a tuple, so this extra variable is what disposes it at the end of
        // the test.
        using var _ = host;
        ads.ShowTopBanner();
        Assert.True(service.IsBannerShown(0) && service.IsBannerShown(1));
        // Banners shown before the switch have already been counted; from here on the number must
        // stay the same.
        int bannerRequests = service.BannerRequests;

        RemoteConfigManager.removeAllAds = true;
        ads.ShowInterstitial();
        ads.ShowTopBanner();
        ads.ShowBottomBanner();
        ads.HideBottomBanner();
        ads.ShowInterstitialWithLoading();
        ads.ShowInterstitialWithLoadingAndBanner();
        // Turned on so that only removeAllAds can be what holds the extra interstitial back.
        RemoteConfigManager.enableExtraInterstitial = true;
        ads.ShowExtraInterstitial();
        // Long enough for the delayed interstitials, which would otherwise come after about 0.5
        // and 3 seconds.
        host.StepSeconds(10);
        Assert.Equal((0, bannerRequests), (service.InterstitialRequests, service.BannerRequests));

        ads.HideTopBanner();
        Assert.False(service.IsBannerShown(0) || service.IsBannerShown(1));
    }

    [Fact]
    public void With_banner_ads_removed_interstitials_still_show_but_no_banner_is_shown_or_hidden()
    {
        var (host, ads, service) = Start();
        using var _ = host;
        ads.ShowBottomBanner();
        RemoteConfigManager.removeBannerAds = true;
        ads.HideBottomBanner();
        Assert.True(service.IsBannerShown(3)); // shown before the switch, no longer hidden through the facade
        ads.ShowTopBanner();
        Assert.False(service.IsBannerShown(0));
        ads.ShowInterstitial();
        Assert.Equal(1, service.InterstitialRequests);
    }

    /// <summary>
    /// Left, right and adaptive stand for slots 0, 1 and 2: false, true, true expects slots 1 and 2
    /// and two requests.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, new[] { 0, 1 })]
    [InlineData(true, true, true, new[] { 0, 1, 2 })]
    [InlineData(false, false, false, new int[0])]
    [InlineData(false, true, true, new[] { 1, 2 })]
    public void Top_banners_follow_the_three_position_flags(bool left, bool right, bool adaptive, int[] expected)
    {
        var (host, ads, service) = Start();
        using var _ = host;
        (RemoteConfigManager.showAd_TopLeft, RemoteConfigManager.showAd_TopRight, RemoteConfigManager.showAd_TopAdaptive) = (left, right, adaptive);
        ads.ShowTopBanner();
        Assert.Equal(expected, Enumerable.Range(0, 3).Where(service.IsBannerShown));
        // One request for each banner shown; a flag that is off causes none.
        Assert.Equal(expected.Length, service.BannerRequests);
        ads.HideTopBanner();
        Assert.DoesNotContain(Enumerable.Range(0, 4), service.IsBannerShown);
    }

    [Fact]
    public void The_extra_interstitial_needs_its_switch()
    {
        var (host, ads, service) = Start();
        using var _ = host;
        ads.ShowExtraInterstitial();
        Assert.Equal(0, service.InterstitialRequests);
        RemoteConfigManager.enableExtraInterstitial = true;
        ads.ShowExtraInterstitial();
        Assert.Equal(1, service.InterstitialRequests);
    }

    [Fact]
    public void Delayed_interstitials_come_half_a_second_later_even_after_the_scene_is_replaced_and_wait_while_time_stands_still()
    {
        var (host, ads, service) = Start();
        using var _ = host;
        // The calls come at 0 and 0.2 s, so they are due at 0.5 and 0.7. Nothing has shown at
        // 0.45, and one has at 0.55. Time then stops with 0.15 s left for the second, which shows
        // within the 0.3 s after time resumes.
        ads.ShowInterstitialWithLoading();
        host.StepSeconds(0.2);
        ads.ShowInterstitialWithLoading();
        host.World.LoadScene("b");
        host.StepSeconds(0.25);
        Assert.Equal(0, service.InterstitialRequests);
        host.StepSeconds(0.1);
        Assert.Equal(1, service.InterstitialRequests);
        Assert.Equal("b", host.Scene.Name);

        Clock.TimeScale = 0;
        // Five seconds of steps at time scale 0 do not use up any of the remaining wait.
        host.StepSeconds(5);
        Assert.Equal(1, service.InterstitialRequests);
        Clock.TimeScale = 1;
        host.StepSeconds(0.3);
        Assert.Equal(2, service.InterstitialRequests);
    }

    [Fact]
    public void The_banner_sequence_shows_the_loading_panel_and_bottom_banner_then_the_interstitial_then_cleans_up()
    {
        var (host, ads, service) = Start();
        using var _ = host;
        var panel = new SceneObject("loading");
        panel.SetActive(false);
        ads.Loading_Panel = panel;
        ads.ShowInterstitialWithLoadingAndBanner();
        // Panel and banner are there as soon as the call returns, before any step.
        Assert.True(panel.ActiveSelf);
        Assert.True(service.IsBannerShown(3));
        // The interstitial is due at about 3 s: none at 2.9, one at 3.1. By 8.1 s the panel and
        // the banner must be gone.
        host.StepSeconds(2.9);
        Assert.Equal(0, service.InterstitialRequests);
        host.StepSeconds(0.2);
        Assert.Equal(1, service.InterstitialRequests);
        host.StepSeconds(5);
        Assert.False(panel.ActiveSelf);
        Assert.False(service.IsBannerShown(3));
    }

    [Fact]
    public void A_second_facade_disappears_and_calls_keep_going_to_the_first()
    {
        var (host, first, _) = Start();
        using var __ = host;
        var secondObject = new SceneObject("CallAds (copy)");
        secondObject.AddComponent<CallAds>();
        // The copy removes itself only once the host steps; the first facade already holds the
        // instance, because Start has stepped it.
        host.Step();
        Assert.True(secondObject.IsDestroyed);
        Assert.Same(first, CallAds.instance);
        Assert.True(first.Owner.SurvivesSceneLoads);
    }

    [Fact]
    public void Without_the_service_every_operation_completes_without_effect()
    {
        var (host, ads, _) = Start(withService: false);
        using var __ = host;
        ads.ShowInterstitial();
        ads.ShowTopBanner();
        ads.HideTopBanner();
        ads.ShowBottomBanner();
        ads.HideBottomBanner();
        ads.ShowInterstitialWithLoading();
        ads.ShowInterstitialWithLoadingAndBanner();
        // Outlasts the longest sequence, so a count of zero below means that each one ran to its
        // end rather than waiting for a service.
        host.StepSeconds(9);
        Assert.DoesNotContain(host.LogSink.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(0, ads.World.Sequences.RunningCount);
    }
}
