/*
 * Runs the real menu scene headless through its profile steps, coins, panels, control choice,
 * links and daily reward. Each test starts its own MenuScene, usually with values put in PrefStore
 * before the load, then presses buttons by name and steps the game clock through any wait. Results
 * are read back from the scene's objects and from process-wide state such as PrefStore,
 * AnalyticsLog, AppInfo and VehicleSettings. Press fails on a hidden or disabled button, so the
 * order of presses is itself part of what is tested.
 */
using BusGame.Engine.Interface;
using BusGame.Engine.Vehicles;
using BusGame.Game.Tests.Platform;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Game.Tests.Menus;

public class ProfileAndMenuTests
{
    [Theory]
    [InlineData(0, "profilepanel")]
    [InlineData(1, "mainmenupanel")]
    public void The_menu_opens_on_the_profile_until_the_player_has_come_home(int check, string opened)
    {
        // The value has to be in the store before the scene loads, since the opening panel is
        // chosen during the load; Start runs this callback just ahead of it.
        using var menu = MenuScene.Start(() => PrefStore.SetInt(PrefKeys.mainmenucheck, check));
        var panels = new[] { "profilepanel", "FLAGPANEL", "finalizepanel", "mainmenupanel", "garagepanel", "modepanel", "levelspaneloffrod", "levelspanelcity", "settingpanel", "exitpanel" };
        // Where keeps the panels that are on screen, so equality with a single name also proves
        // the other nine hidden.
        Assert.Equal(new[] { opened }, panels.Where(menu.Shown));
        Assert.Contains("mainmenu_scene", AnalyticsLog.Events);
    }

    [Fact]
    public void Picking_avatar_3_then_1_stores_1_and_shows_it_everywhere()
    {
        using var menu = MenuScene.Start();
        // Two picks in a row show that the later one replaces the earlier, in the store and on
        // every image.
        menu.Press("avatar_3");
        menu.Press("avatar_1");
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.profilepic));
        Assert.All(menu.Profile.ProfilePic, image => Assert.Same(menu.Profile.Avtars[1], image!.Picture));

        // Switched on directly to skip the timed avatar step; flag_5 could not be pressed while
        // its panel is hidden.
        menu.Find("FLAGPANEL").SetActive(true);
        menu.Press("flag_5");
        Assert.Equal(5, PrefStore.GetInt(PrefKeys.flagpic));
        Assert.All(menu.Profile.flagpic, image => Assert.Same(menu.Profile.flag[5], image!.Picture));
    }

    [Fact]
    public void The_stored_profile_fills_the_menus_labels_images_and_pickers_and_passing_through_keeps_it()
    {
        using var menu = MenuScene.Start(() =>
        {
            PrefStore.SetString(PrefKeys.username, "Rosa");
            PrefStore.SetInt(PrefKeys.profilepic, 4);
            PrefStore.SetInt(PrefKeys.flagpic, 7);
        });
        var p = menu.Profile;
        Assert.Equal(new[] { "Rosa", "Rosa" }, p.NameLabel.Select(l => l!.Text));
        Assert.Equal(new[] { p.Avtars[4], p.Avtars[4], p.Avtars[4] }, p.ProfilePic.Select(i => i!.Picture));
        Assert.Equal(new[] { p.flag[7], p.flag[7], p.flag[7] }, p.flagpic.Select(i => i!.Picture));
        Assert.Equal("Rosa", menu.Find("name_input").GetComponent<TextInput>()!.Text);
        Assert.True(p.Avtars.Length >= 8 && p.flag.Length >= 12);
        // Pixels are compared as Base64 text because Distinct on byte arrays would compare
        // references and count two equal pictures as different.
        Assert.Equal(p.Avtars.Length, p.Avtars.Select(a => Convert.ToBase64String(a!.Pixels)).Distinct().Count());
        Assert.Equal(p.flag.Length, p.flag.Select(a => Convert.ToBase64String(a!.Pixels)).Distinct().Count());

        // Straight through the three panels, as the menu shows them again until the player first comes home.
        menu.Press("btn_avatar_next");
        menu.Step(4.1);
        menu.Press("btn_flag_next");
        menu.Press("btn_profile_create");
        // Nothing was typed or picked on the way, so each step must write back what it was filled
        // with, not a default.
        Assert.Equal(("Rosa", 4, 7), (PrefStore.GetString(PrefKeys.username), PrefStore.GetInt(PrefKeys.profilepic), PrefStore.GetInt(PrefKeys.flagpic)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  Ana Lúcia  ")]
    public void The_name_is_stored_as_typed_and_flushed(string typed)
    {
        using var folder = new TempFolder();
        // The store is opened on a real folder so that the name can be read back from disk. The
        // menu is declared after the folder and is therefore disposed first, while the folder
        // still exists.
        using var menu = MenuScene.Start(() => PrefStore.OpenFile(folder.Path));
        menu.Press("btn_avatar_next");
        menu.Step(4.1);
        menu.Press("btn_flag_next");
        menu.Find("name_input").GetComponent<TextInput>()!.Text = typed;
        menu.Press("btn_profile_create");

        // Only the label falls back to the default name when nothing is left after trimming; the
        // store keeps the typed text. A name with outer spaces keeps them in both places.
        string shown = typed.Trim().Length == 0 ? main.DefaultName : typed;
        Assert.Equal(new[] { shown, shown }, menu.Profile.NameLabel.Select(l => l!.Text));
        // Moving to memory and opening the folder again makes the checks read what was written to
        // disk, not values still held from the typing. HasKey tells a stored blank name from one
        // that was never saved.
        PrefStore.UseMemory();
        PrefStore.OpenFile(folder.Path);
        Assert.True(PrefStore.HasKey(PrefKeys.username));
        Assert.Equal(typed, PrefStore.GetString(PrefKeys.username));
    }

    [Fact]
    public void Each_profile_step_with_advertisements_takes_four_seconds()
    {
        // The waits are bracketed: after 3.9 s the next panel must still be hidden, and 0.2 s
        // later, at 4.1 s, it must be there.
        using var menu = MenuScene.Start();
        menu.Press("btn_avatar_next");
        Assert.False(menu.Shown("profilepanel"));
        Assert.True(menu.Shown("menu_loading"));
        menu.Step(3.9);
        Assert.False(menu.Shown("FLAGPANEL"));
        menu.Step(0.2);
        Assert.True(menu.Shown("FLAGPANEL") && !menu.Shown("menu_loading"));
        Assert.Contains("avatar_panel_next", AnalyticsLog.Events);

        menu.Press("btn_flag_next");
        // The flag step leads on at once, with no step of the clock between the press and this
        // check; the avatar and create steps are the ones that wait.
        Assert.True(menu.Shown("finalizepanel"));
        menu.Press("btn_profile_create");
        menu.Step(3.9);
        Assert.False(menu.Shown("mainmenupanel"));
        menu.Step(0.2);
        Assert.True(menu.Shown("mainmenupanel"));
        // Filtering keeps the order of logging, so this proves each step was logged once and in
        // sequence.
        Assert.Equal(new[] { "avatar_panel_next", "country_panel_next", "profilecreate_panel_next" }, AnalyticsLog.Events.Where(e => e.Contains("_panel_next")));
        // Finishing the profile does not set mainmenucheck, so the menu would open on the profile
        // again at the next start.
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.mainmenucheck));
    }

    [Fact]
    public void Watching_the_coin_video_adds_1000_to_every_label()
    {
        using var menu = MenuScene.Start(() =>
        {
            PrefStore.SetInt(PrefKeys.mainmenucheck, 1);
            PrefStore.SetInt(PrefKeys.TotalCash, 250);
        });
        // Nine labels show the balance; each must change from 250 to 250 + 1000 = 1250, along with
        // the stored amount.
        Assert.Equal(Enumerable.Repeat("250", 9), menu.CoinTexts);
        menu.Press("btn_free_coins");
        // Lets the video play to its end, which Start has shortened to half a second, plus one
        // frame for the reward to reach the labels.
        menu.WatchRewarded();
        Assert.Equal(1250, PrefStore.GetInt(PrefKeys.TotalCash));
        Assert.Equal(Enumerable.Repeat("1250", 9), menu.CoinTexts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Extra_interstitials_come_only_when_switched_on(bool enabled)
    {
        using var menu = MenuScene.Start(() => PrefStore.SetInt(PrefKeys.mainmenucheck, 1));
        // Set after the load, so the switch has to be obeyed as it stands when a button is
        // pressed. With no close delay, the interstitial's own button can end it in the same
        // frame.
        RemoteConfigManager.enableExtraInterstitial = enabled;
        GameSettings.Current.InterstitialCloseDelaySeconds = 0;
        foreach (var button in new[] { "btn_play", "btn_garage_back" })
        {
            menu.Press(button);
            if (menu.Ads.IsInterstitialShowing)
            {
                menu.Ads.InterstitialCloseButton.Press();
            }
        }

        // Each of the two presses asks for one interstitial when the switch is on, and for none
        // when it is off.
        Assert.Equal(enabled ? 2 : 0, menu.Ads.InterstitialRequests);
    }

    [Fact]
    public void Back_buttons_hide_every_panel_of_their_group()
    {
        using var menu = MenuScene.Start(() => PrefStore.SetInt(PrefKeys.mainmenucheck, 1));
        menu.Press("btn_settings");
        // The exit panel is forced on beside the settings so that one back button has two panels
        // to hide; the two level panels below are treated likewise.
        menu.Find("exitpanel").SetActive(true);
        menu.Press("btn_settings_back");
        Assert.False(menu.Shown("settingpanel") || menu.Shown("exitpanel"));
        Assert.True(menu.Shown("mainmenupanel"));

        menu.Find("levelspanelcity").SetActive(true);
        menu.Find("levelspaneloffrod").SetActive(true);
        menu.Press("btn_levelspaneloffrod_back");
        Assert.False(menu.Shown("levelspanelcity") || menu.Shown("levelspaneloffrod"));
        Assert.True(menu.Shown("modepanel"));
    }

    [Theory]
    [InlineData("Touchscreen_Button", 1, MobileControllerMode.TouchButtons)]
    [InlineData("sTEERING_button", 0, MobileControllerMode.SteeringWheel)]
    public void The_control_choice_is_marked_stored_and_applied(string tile, int stored, MobileControllerMode mode)
    {
        using var menu = MenuScene.Start(() => PrefStore.SetInt(PrefKeys.mainmenucheck, 1));
        menu.Press("btn_settings");
        menu.Press("tab_game");
        // The other tile is pressed first, so the tile under test always makes a real change,
        // whatever choice was in force at the start.
        menu.Press(tile == "sTEERING_button" ? "Touchscreen_Button" : "sTEERING_button");
        menu.Press(tile);
        Assert.Equal(stored, PrefStore.GetInt(PrefKeys.MobileControl));
        Assert.Equal(mode, VehicleSettings.Shared.MobileController);
        // The first child of each tile is its mark. Both tiles are checked, so the old mark must
        // go out when the new one comes on.
        Assert.True(menu.Menu.sTEERING_button!.Owner.GetChild(0).ActiveSelf == (stored == 0));
        Assert.True(menu.Menu.Touchscreen_Button!.Owner.GetChild(0).ActiveSelf == (stored == 1));
    }

    [Fact]
    public void Links_open_web_pages_and_quit_asks_the_game_to_end()
    {
        using var menu = MenuScene.Start(() => PrefStore.SetInt(PrefKeys.mainmenucheck, 1));
        foreach (var link in new[] { "btn_more_games", "btn_privacy", "btn_promo" })
        {
            menu.Press(link);
        }

        // These two links are called on the menu itself; with the three buttons above they make
        // five different addresses.
        menu.Menu.open_URLMODEUTM();
        menu.Menu.open_URLRATEUS();
        Assert.Equal(5, AppInfo.OpenedUrls.Distinct().Count());
        Assert.All(AppInfo.OpenedUrls, u => Assert.StartsWith("https://", u));
        Assert.Contains(AppInfo.OpenedUrls, u => u.EndsWith("hl=en&gl=US", StringComparison.Ordinal));

        menu.Press("btn_exit");
        Assert.True(menu.Shown("exitpanel"));
        menu.Press("btn_exit_yes");
        Assert.True(AppInfo.QuitRequested);
    }

    [Fact]
    public void A_link_no_browser_can_open_shows_its_address_for_a_moment()
    {
        using var menu = MenuScene.Start(() => PrefStore.SetInt(PrefKeys.mainmenucheck, 1));
        // Start has set an opener that succeeds, so the failing one is put in after the load and
        // before the link is pressed.
        AppInfo.Opener = "false";

        // The store page is reached through the rate-us panel once the player gives four stars or more.
        menu.Press("btn_rate");
        menu.Press("star_4");
        menu.Press("storeButton");
        // The notice may come some frames after the press, so the loop waits on the real clock,
        // for ten seconds at most, and steps one frame per round. FindByName may give null until
        // then, which the pattern also counts as not shown.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (menu.Host.World.FindByName("link_notice") is not { IsActiveInWorld: true } && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            menu.Host.Step();
        }

        var notice = menu.Find("link_notice");
        Assert.True(notice.IsActiveInWorld);
        Assert.Contains(menu.Menu.rateUsUrl, notice.FindChild("text")!.GetComponent<TextLabel>()!.Text);
        menu.Step(6.5);
        Assert.False(notice.IsActiveInWorld);
    }

    [Fact]
    public void The_daily_reward_panel_shows_todays_reward_and_closes()
    {
        using var menu = MenuScene.Start(() => PrefStore.SetInt(PrefKeys.mainmenucheck, 1));
        // Fixed before the panel is opened, so the reward shown does not depend on the day the
        // test runs.
        Engine.Core.DeviceClock.Set(new DateTime(2026, 12, 4, 10, 0, 0)); // a Friday
        menu.Press("btn_daily");
        Assert.True(menu.Shown("dailyreward_panel"));
        Assert.Contains("300", menu.Find("dailyreward_panel").FindChild("today")!.GetComponent<TextLabel>()!.Text);
        menu.Press("btn_daily_close");
        Assert.False(menu.Shown("dailyrewardcanvas"));
    }
}
