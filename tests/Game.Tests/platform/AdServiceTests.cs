/*
 * Checks the advertisements AdService shows: rewarded, interstitial, app-open and banners. Most
 * tests create a HeadlessHost, then a service through NewService with short delays, request an
 * advertisement and step the host, counting callbacks or pressing the close buttons. Callbacks
 * come during later steps and not inside the request, so counters are read only after stepping.
 * The scene test instead lets two scenes create the service, to show that one instance is kept.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;
using BusGame.Platform;

namespace BusGame.Game.Tests.Platform;

public class AdServiceTests
{
    /// <summary>
    /// The middle of the 1280 by 720 screen that the rectangles below are measured against.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(640, 360);

    /// <summary>
    /// The first value is more than a label: a name starting with "closed early" makes the test
    /// press the close button. Without a failure callback the failure count stays 0, as nothing is
    /// there to raise it.
    /// </summary>
    public static TheoryData<string, AdFillMode, bool, int, int> RewardedCases => new()
    {
        // case, fill, pass a failure callback, rewards, failures
        { "watched to the end", AdFillMode.Always, true, 1, 0 },
        { "closed early", AdFillMode.Always, true, 0, 1 },
        { "no fill", AdFillMode.Never, true, 0, 1 },
        { "no fill, no failure callback", AdFillMode.Never, false, 0, 0 },
        { "closed early, no failure callback", AdFillMode.Always, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(RewardedCases))]
    public void A_rewarded_advertisement_pays_once_or_fails_once_never_both(string what, AdFillMode fill, bool withFailure, int rewards, int failures)
    {
        using var host = new HeadlessHost();
        var ads = NewService(new GameSettings { AdFill = fill, RewardedSeconds = 3 });
        int paid = 0, failed = 0;
        ads.ShowRewarded(() => paid++, withFailure ? () => failed++ : null);
        Assert.Equal((0, 0), (paid, failed)); // the request returns before any callback

        if (what.StartsWith("closed early", StringComparison.Ordinal))
        {
            // One second into a countdown of three, so the reward is not yet due when the button
            // is pressed.
            host.StepSeconds(1);
            Assert.True(ads.IsRewardedShowing);
            Assert.True(ads.RewardedCloseButton.Press());
        }

        // Runs well past the countdown, so that a second callback or a late reward would be
        // counted too.
        host.StepSeconds(10);
        Assert.Equal((rewards, failures), (paid, failed));
        Assert.False(ads.IsRewardedShowing);
    }

    [Fact]
    public void The_reward_comes_after_the_countdown_of_real_time_even_with_game_time_stopped()
    {
        using var host = new HeadlessHost();
        var ads = NewService(new GameSettings { RewardedSeconds = 3 });
        // Stopped before the request, so the whole countdown has to run on real time: 2.9 seconds
        // are too few for 3, and 3.1 are enough.
        Clock.TimeScale = 0;
        int paid = 0;
        ads.ShowRewarded(() => paid++);
        host.StepSeconds(2.9);
        Assert.Equal(0, paid);
        Assert.True(ads.IsRewardedShowing);
        host.StepSeconds(0.2);
        Assert.Equal(1, paid);
        Assert.Equal(0f, Clock.TimeScale); // the service never touches game time
    }

    [Fact]
    public void A_second_request_while_one_is_showing_is_refused_and_the_first_still_pays_once()
    {
        using var host = new HeadlessHost();
        var ads = NewService(new GameSettings { RewardedSeconds = 2 });
        int firstPaid = 0, firstFailed = 0, secondPaid = 0, secondFailed = 0;
        ads.ShowRewarded(() => firstPaid++, () => firstFailed++);
        // Lets the first advertisement get going before the second request arrives.
        host.Step();
        ads.ShowRewarded(() => secondPaid++, () => secondFailed++);
        Assert.Equal(0, secondFailed); // not from inside the call
        host.Step();
        Assert.Equal(1, secondFailed);

        host.StepSeconds(5);
        // In order: first paid, first failed, second paid, second failed. Five seconds outlast the
        // countdown of two, so the refusal has not disturbed the first.
        Assert.Equal((1, 0, 0, 1), (firstPaid, firstFailed, secondPaid, secondFailed));

        // An interstitial on screen refuses a rewarded request too, and a rewarded one holds back interstitials.
        ads.ShowInterstitialAd();
        ads.ShowRewarded(() => secondPaid++, () => secondFailed++);
        host.Step();
        // The second failure adds to the one counted earlier.
        Assert.Equal((0, 2), (secondPaid, secondFailed));
    }

    [Fact]
    public void A_reward_callback_may_ask_for_the_next_advertisement()
    {
        using var host = new HeadlessHost();
        var ads = NewService(new GameSettings { RewardedSeconds = 1 });
        int paid = 0;
        // Asks again from inside the callback, so the service must have finished with the first
        // advertisement before it pays, or the new request would be refused. Only the first call
        // asks, which ends the chain at two.
        void Reward()
        {
            paid++;
            if (paid == 1)
            {
                ads.ShowRewarded(Reward);
            }
        }

        ads.ShowRewarded(Reward);
        // The first reward falls due after 1 second; at 1.1 the second countdown has only just
        // begun.
        host.StepSeconds(1.1);
        Assert.Equal(1, paid);
        Assert.True(ads.IsRewardedShowing);
        host.StepSeconds(5);
        Assert.Equal(2, paid);
        Assert.Equal((2, 2), (ads.RewardedShown, ads.RewardsPaid));
    }

    [Fact]
    public void An_interstitial_covers_the_game_blocks_its_buttons_and_closes_after_the_delay()
    {
        using var host = new HeadlessHost();
        var ads = NewService(new GameSettings { InterstitialCloseDelaySeconds = 2 });
        int gamePresses = 0;
        var game = new SceneObject("game");
        game.AddComponent(new Canvas { SortOrder = 100 });
        var buttonObj = new SceneObject("play", game);
        // Image and button fill the whole screen, so a tap that the advertisement lets through
        // would hit the button and raise gamePresses. The advertisement has to lie above this
        // canvas at sort order 100.
        buttonObj.AddComponent<Image>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        buttonObj.AddComponent<Button>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        buttonObj.GetComponent<Button>()!.AddListener(() => gamePresses++);
        var ui = host.World.GetSystem<InterfaceSystem>();
        double gameTimeBefore = Clock.Time;

        ads.ShowInterstitialAd();
        host.Step();
        Assert.True(ads.IsInterstitialShowing);
        Assert.False(ui.Tap(ScreenCentre));
        // The position can be read before the button works, so the very same point is tapped
        // before and after the delay.
        var closeAt = ads.InterstitialCloseButton.Rect.Center;
        Assert.False(ui.Tap(closeAt)); // the close button is not there yet
        Assert.Equal(0, gamePresses);

        // The delay is 2 seconds: at about 1.9 the tap still fails, at about 2.1 it closes the
        // advertisement.
        host.StepSeconds(1.9);
        Assert.False(ui.Tap(closeAt));
        host.StepSeconds(0.2);
        Assert.True(ui.Tap(closeAt));
        Assert.False(ads.IsInterstitialShowing);
        Assert.True(Clock.Time - gameTimeBefore > 2, "game time goes on behind the advertisement");

        // The same tap that was blocked before now reaches the game's button.
        Assert.True(ui.Tap(ScreenCentre));
        Assert.Equal(1, gamePresses);
    }

    [Fact]
    public void Banners_show_in_their_slots_and_repeated_show_or_hide_changes_nothing()
    {
        using var host = new HeadlessHost();
        var ads = NewService(new GameSettings());
        ads.ShowBanner(0);
        ads.ShowBanner(0);
        ads.ShowBanner(1);
        ads.ShowBanner(3);
        // Slot 2 was not showing, and 7 and -1 lie outside the slots 0 to 3 checked below; these
        // calls must neither throw nor change a slot.
        ads.HideBanner(2);
        ads.ShowBanner(7);
        ads.HideBanner(-1);

        Assert.Equal(new[] { true, true, false, true }, Enumerable.Range(0, 4).Select(ads.IsBannerShown));
        var banners = host.World.FindAll<Image>().Where(i => i.Owner.Name.StartsWith("Banner", StringComparison.Ordinal)).ToList();
        // Slot 0 was asked for twice and still has one banner, which makes three with slots 1 and
        // 3.
        Assert.Equal(3, banners.Count);
        var rects = banners.ToDictionary(b => b.Owner.Name, b => b.Rect);
        // Slot 0 sits in the top left corner, slot 1 ends at the right edge and slot 3 at the
        // bottom edge.
        Assert.Equal((0f, 0f), (rects["Banner0"].X, rects["Banner0"].Y));
        Assert.Equal(1280f, rects["Banner1"].Right, 3);
        Assert.Equal(720f, rects["Banner3"].Bottom, 3);
        Assert.All(banners, b => Assert.Contains(b.Owner.FindChild("Ad")!.GetComponent<TextLabel>()!.Text, new[] { "AD" }));

        ads.HideBanner(0);
        ads.HideBanner(0);
        ads.ShowBanner(2);
        Assert.Equal(new[] { false, true, true, true }, Enumerable.Range(0, 4).Select(ads.IsBannerShown));
        // The banner in slot 2 stretches over the full width, from 0 to 1280.
        var adaptive = host.World.FindByName("Banner2")!.GetComponent<Image>()!.Rect;
        Assert.Equal((0f, 1280f), (adaptive.X, adaptive.Right));
    }

    [Fact]
    public void There_is_one_service_it_survives_scene_loads_and_logs_only_in_debug_mode()
    {
        // Both scenes call Create, so loading the second one would leave two services if Create
        // did not keep the first.
        var scenes = new SceneRegistry().Add("boot", 0, _ => AdService.Create()).Add("menu", 1, _ => AdService.Create());
        using var host = new HeadlessHost(scenes);
        host.Load("boot");
        var first = Assert.IsType<AdService>(AdService.Instance);
        host.World.LoadScene("menu");
        host.Step(2);
        Assert.Same(first, AdService.Instance);
        Assert.Single(host.World.FindAll<AdService>());

        first.ShowBanner(3);
        // Showing the banner logged nothing, as debug mode is still off; hiding it after the
        // switch does.
        Assert.DoesNotContain(host.LogSink.Messages, m => m.StartsWith("AdService", StringComparison.Ordinal));
        first.DebugMode = true;
        first.HideBanner(3);
        Assert.Contains("AdService: banner hidden in slot 3", host.LogSink.Messages);
    }

    [Fact]
    public void An_app_open_advertisement_follows_an_interstitial_only_when_both_switches_allow_it()
    {
        using var host = new HeadlessHost();
        // With no delay the close button can be pressed after a single step.
        var ads = NewService(new GameSettings { InterstitialCloseDelaySeconds = 0 });
        ads.ShowAppOpenAfterInterstitial = true;
        // In the first round one switch is on and the other off, so closing the interstitial must
        // end the matter.
        ads.CanShowAppOpen = false;
        ads.ShowInterstitialAd();
        host.Step();
        ads.InterstitialCloseButton.Press();
        Assert.False(ads.IsInterstitialShowing);

        ads.CanShowAppOpen = true;
        ads.ShowInterstitialAd();
        host.Step();
        ads.InterstitialCloseButton.Press();
        Assert.True(ads.IsAppOpenShowing);
        // The same close button also closes the app-open advertisement.
        ads.InterstitialCloseButton.Press();
        Assert.False(ads.IsInterstitialShowing);
        Assert.Equal((2, 1), (ads.InterstitialsShown, ads.AppOpenShown));
    }

    /// <summary>
    /// Call it once the host exists, as its callers do. It also checks that the service it returns
    /// is the one AdService.Instance gives out.
    /// </summary>
    private static AdService NewService(GameSettings settings)
    {
        var ads = AdService.Create(settings);
        Assert.Same(ads, AdService.Instance);
        return ads;
    }
}
