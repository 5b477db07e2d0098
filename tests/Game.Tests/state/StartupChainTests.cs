/*
 * Runs the game's own scene registry from boot towards the main menu and checks the order, the
 * timing and the side effects of that chain. A headless host steps the frames, and the tests read
 * the clock, the loaded scene names and the services that exist once boot has loaded.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Game.Tests.State;

public class StartupChainTests
{
    private const double Frame = 1.0 / 60;

    [Theory]
    [InlineData(1f, 4.0)]
    [InlineData(2f, 2.0)]
    public void Boot_logo_and_splash_lead_to_the_menu_on_time(float leftoverTimeScale, double logoRealSeconds)
    {
        using var host = new HeadlessHost(GameScenes.CreateRegistry());
        var loads = new List<(string Scene, double RealTime)>();
        // Set before boot loads, to imitate a scale left by earlier play. The logo lasts 4 real
        // seconds at scale 1 and 2 at scale 2, so its wait runs on scaled time.
        Clock.TimeScale = leftoverTimeScale;
        host.Load(GameSceneNames.BootIndex);
        host.World.SceneLoaded += s => loads.Add((s.Name, Clock.RealTime));

        host.StepUntil(() => host.Scene.Name == GameSceneNames.MainMenu, 15, Frame);

        Assert.Equal(new[] { "logo", "splash", "mainmanu" }, loads.Select(l => l.Scene));
        Assert.Equal(Frame, loads[0].RealTime, 3); // the logo comes at the end of the very first frame
        Assert.Equal(logoRealSeconds, loads[1].RealTime - loads[0].RealTime, 1);
        // The same five seconds hold for both starting scales, so the leftover scale must be gone
        // before the splash waits.
        Assert.Equal(5.0, loads[2].RealTime - loads[1].RealTime, 1);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(PlatformSettings.ScreenNeverSleeps);
    }

    [Fact]
    public void The_splash_brings_up_the_top_banners_after_a_fifth_of_a_second()
    {
        using var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Load(GameSceneNames.BootIndex);
        Assert.NotNull(CallAds.instance);
        host.StepUntil(() => host.Scene.Name == GameSceneNames.Splash, 10, Frame);
        var ads = AdService.Instance!;
        // 0.15 s falls short of the 0.2 s delay; the further 0.1 s makes 0.25 s, just past it.
        host.StepSeconds(0.15, Frame);
        Assert.False(ads.IsBannerShown(0));
        host.StepSeconds(0.1, Frame);
        Assert.True(ads.IsBannerShown(0) && ads.IsBannerShown(1));
        Assert.False(ads.IsBannerShown(2));
    }

    [Fact]
    public void The_splash_shows_its_loading_panel_and_its_bar_fills()
    {
        using var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Load(GameSceneNames.Splash);
        var panel = host.World.FindByName("loadingpnl")!;
        Assert.False(panel.ActiveSelf);

        host.Step();
        Assert.True(panel.IsActiveInWorld);
        host.StepSeconds(2.5);
        var percent = panel.FindChild("percent")!.GetComponent<TextLabel>()!;
        var fill = panel.FindChild("fill")!.GetComponent<Image>()!;
        // Half full after about 2.5 s means a fill of about 5 s, as long as the splash stays up.
        Assert.InRange(fill.FillAmount, 0.45f, 0.55f);
        Assert.Matches("^(4[5-9]|5[0-5])%$", percent.Text);
    }
}
