/*
 * Plays whole journeys through the game's real scenes: a new player from splash to first finished
 * level, a free drive, and the menus worked by keyboard alone. The first journey boots from the
 * splash scene and so uses its own Journey helper, while the others begin in the menu through
 * MenuScene. Steps within a test depend on each other, since each press needs the panel that the
 * one before opened. PrefStore and static fields such as LevelsController2.LevelNo carry choices
 * across scene changes, which is what the final checks rely on.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Vehicles;
using BusGame.Menus;
using BusGame.Offroad;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.State;

namespace BusGame.Game.Tests.Menus;

public class MenuJourneyTests
{
    /// <summary>
    /// Frame length in seconds that the first journey passes to the host, giving 30 steps per
    /// simulated second.
    /// </summary>
    private const double Frame = 1.0 / 30;

    [Fact]
    public void A_new_player_goes_from_the_splash_to_level_1_and_comes_home_to_level_2_open()
    {
        using var host = new HeadlessHost(GameScenes.CreateRegistry());
        GameSettings.Current.AdFill = AdFillMode.Always;
        // With no delay, an interstitial's close button is available at once, so the helper can
        // dismiss it instead of waiting for it.
        GameSettings.Current.InterstitialCloseDelaySeconds = 0;
        host.Load(GameSceneNames.BootIndex);
        Assert.True(host.StepUntil(() => host.Scene.Name == GameSceneNames.MainMenu, 15, Frame));
        host.Step();
        var menu = new Journey(host);

        menu.Press("avatar_2");
        menu.Press("btn_avatar_next");
        menu.WaitFor("FLAGPANEL");
        menu.Press("flag_6");
        menu.Press("btn_flag_next");
        var input = menu.Find("name_input").GetComponent<TextInput>()!;
        input.Focus();
        // Typed characters go to the focused field, so focus comes first, and a frame then runs
        // before the profile is created.
        Input.Type("Sam");
        host.Step();
        menu.Press("btn_profile_create");
        menu.WaitFor("mainmenupanel");
        Assert.Equal(("Sam", 2, 6), (PrefStore.GetString(PrefKeys.username), PrefStore.GetInt(PrefKeys.profilepic), PrefStore.GetInt(PrefKeys.flagpic)));

        menu.Press("btn_play");
        Assert.True(menu.Shown("garagepanel"));
        menu.Press("btn_garage_next");
        menu.WaitFor("modepanel");
        menu.Press("btn_mode_offroad");
        Assert.True(menu.Shown("levelspaneloffrod"));
        // Slot 0 is level_2, which must be locked before level 1 is finished; otherwise finding it
        // open at the end would prove nothing.
        Assert.False(LevelsController2.instance!.LevelButton[0]!.GetComponent<Button>()!.Interactable);
        menu.Press("levelspaneloffrod/level_1");
        Assert.True(host.StepUntil(() => host.Scene.Name == GameSceneNames.Offroad, 10, Frame));
        // Selection counts from zero, so level_1 is stored as 0, the same number that forms the
        // key checked after completion.
        Assert.Equal(0, LevelsController2.LevelNo);
        host.Step();

        // Finish the level through the offroad controller; while the level's content is still a placeholder the
        // controller is added here so its real completion and home path run.
        var level = busoffroad.Instance ?? new SceneObject("busoffroad").AddComponent<busoffroad>();
        host.Step();
        level.Complete();
        // The completion gets 4.5 seconds of frames before its key is checked, and home is pressed
        // only afterwards.
        host.StepSeconds(4.5, Frame);
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.CurrentLeveloffroad(0)));
        level.home_btn();
        Assert.True(host.StepUntil(() => host.Scene.Name == GameSceneNames.MainMenu, 6, Frame));
        host.Step();

        Assert.True(menu.Shown("mainmenupanel"));
        // The same menu that first asked for a profile must now skip it, since the player has one.
        Assert.False(menu.Shown("profilepanel"));
        // The controller is read again through its static instance because returning home built a
        // new menu scene. Finishing level 1 opens slot 0 only, so slot 1 must remain locked.
        var slot0 = LevelsController2.instance!.LevelButton[0]!;
        Assert.Equal("level_2", slot0.Name);
        Assert.True(slot0.GetComponent<Button>()!.Interactable && !slot0.GetChild(1).ActiveSelf);
        Assert.False(LevelsController2.instance.LevelButton[1]!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Free_drive_puts_the_chosen_bus_on_the_practice_ground_and_the_home_button_returns()
    {
        using var menu = MenuScene.Start(() =>
        {
            PrefStore.SetInt(PrefKeys.mainmenucheck, 1);
            PrefStore.SetInt(PrefKeys.CurrentPlayer, 2);
            // Ownership is needed as well as selection: the garage offers the test drive only for
            // an owned bus.
            PrefStore.SetInt(BusCatalogue.All[2].OwnershipKey, 1);
            PrefStore.SetInt(PrefKeys.MobileControl, 1);
        });
        menu.Press("btn_play");
        menu.Host.Step();
        menu.Press("btn_test_drive");
        menu.Host.Step();
        Assert.Equal(GameSceneNames.FreeDrive, menu.Host.Scene.Name);
        menu.Host.Step();

        var drive = menu.Host.World.FindFirst<FreeDrive>()!;
        Assert.Equal("bus_2", drive.Bus!.Name);
        // Filtering by active state shows that the other buses are switched off, not just that the
        // right one was picked.
        Assert.Equal(new[] { "bus_2" }, drive.buses.Where(b => b!.ActiveSelf).Select(b => b!.Name));
        Assert.Same(drive.Bus.GetComponent<VehicleController>(), VehicleManager.ActivePlayerVehicle);
        // The stored control choice of 1 must reach the vehicle settings as touch buttons.
        Assert.Equal(MobileControllerMode.TouchButtons, VehicleSettings.Shared.MobileController);

        // The bus rests on the ground, then drives off.
        menu.Step(2);
        // Two seconds of settling come first, so the height range catches a bus that has fallen
        // through the ground or is still in the air.
        float restY = drive.Bus.Transform.Position.Y;
        Assert.InRange(restY, 1.0f, 2.6f);
        Input.SetKey(Key.Up, true);
        menu.Step(3);
        // The key is released explicitly because SetKey holds it down until told otherwise.
        Input.SetKey(Key.Up, false);
        Assert.True(drive.Bus.Transform.Position.Z > 25);

        // Coming home from the practice ground is coming home from gameplay: the menu opens on its main panel.
        menu.Press("btn_home");
        menu.Host.Step(2);
        Assert.Equal(GameSceneNames.MainMenu, menu.Host.Scene.Name);
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.mainmenucheck));
        Assert.True(menu.Find("mainmenupanel").IsActiveInWorld);
    }

    [Fact]
    public void The_menus_go_forward_with_enter_and_back_with_escape()
    {
        using var menu = MenuScene.Start(() => PrefStore.SetInt(PrefKeys.mainmenucheck, 1));
        // One press followed by one frame, so that each key is handled by the panel then on screen
        // before the next key arrives.
        void Tap(Key key)
        {
            Input.PressKey(key);
            menu.Host.Step();
        }

        Tap(Key.Escape);
        Assert.True(menu.Shown("exitpanel"));
        Tap(Key.Escape);
        Assert.True(menu.Shown("mainmenupanel"));
        Tap(Key.Enter);
        Assert.True(menu.Shown("garagepanel"));
        Tap(Key.Right);
        Assert.Equal(1, PlayerSelection.currentPlayer);
        // Goes back to bus 0 before Enter, since bus 1 is not owned and would offer no way on. The
        // 4.5 seconds that follow outlast the garage's four-second loading pause.
        Tap(Key.Left);
        Tap(Key.Enter);
        menu.Step(4.5);
        Assert.True(menu.Shown("modepanel"));

        // The advertisement on the way covers the panel and takes Escape first; nothing beneath hears a key meanwhile.
        Assert.True(menu.Ads.IsInterstitialShowing);
        Tap(Key.Digit1);
        Assert.True(menu.Shown("modepanel"));
        Tap(Key.Escape);
        Assert.False(menu.Ads.IsInterstitialShowing);
        Assert.True(menu.Shown("modepanel"));
        Tap(Key.Digit1);
        Assert.True(menu.Shown("levelspaneloffrod"));
        Tap(Key.Escape);
        Assert.True(menu.Shown("modepanel"));
        // The same key means different things in turn: the first press picks the offroad mode and
        // the second picks level 1 on the panel that opens.
        Tap(Key.Digit1);
        Tap(Key.Digit1);
        Assert.True(menu.Host.StepUntil(() => menu.Host.Scene.Name == GameSceneNames.Offroad, 12));
        Assert.Equal(0, LevelsController2.LevelNo);
    }

    /// <summary>
    /// Presses and waits like a player over a host that the test itself created. Objects are looked
    /// up in the host's current world on each call, so one Journey stays valid across scene
    /// changes.
    /// </summary>
    private sealed class Journey
    {
        private readonly HeadlessHost _host;

        public Journey(HeadlessHost host) => _host = host;

        /// <summary>
        /// Walks a path from a named root through its children. A missing step yields null and ends
        /// in an exception, so Shown returning false means the object exists but is hidden.
        /// </summary>
        public SceneObject Find(string path)
        {
            var parts = path.Split('/');
            var obj = _host.World.FindByName(parts[0]);
            foreach (var part in parts.Skip(1))
            {
                obj = obj?.FindChild(part);
            }

            return obj ?? throw new InvalidOperationException($"No object '{path}'.");
        }

        public bool Shown(string name) => Find(name).IsActiveInWorld;

        public void Press(string name)
        {
            // An interstitial covers the panel beneath it, so it is closed before the button is
            // tried.
            CloseAdvertisements();
            Assert.True(Find(name).GetComponent<Button>()!.Press(), $"'{name}' could not be pressed.");
            _host.Step(1, Frame);
        }

        /// <summary>Waits for a panel, closing interstitials as a player would.</summary>
        public void WaitFor(string panel)
        {
            Assert.True(_host.StepUntil(() =>
            {
                // The condition also acts: it runs on each check and closes an advertisement that
                // appears during the wait, which would otherwise keep covering the menu.
                CloseAdvertisements();
                return Shown(panel);
            }, 8, Frame), $"'{panel}' did not show.");
        }

        private static void CloseAdvertisements()
        {
            var ads = AdService.Instance!;
            // The close button may not be there yet while an advertisement shows; then nothing
            // happens and a later call tries again.
            if (ads.IsInterstitialShowing && ads.InterstitialCloseButton.IsActiveInWorld)
            {
                ads.InterstitialCloseButton.Press();
            }
        }
    }
}
