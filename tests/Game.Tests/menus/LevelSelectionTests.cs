/*
 * Checks how levels are locked, unlocked, selected and loaded on the offroad and city panels. Most
 * tests seed level keys through MenuScene.Start, activate a panel directly instead of walking
 * through the menus, and press its buttons by path because both panels reuse names such as
 * level_1. Results are read from PrefStore, the static controller instances and their LevelNo, and
 * the running scene. Timing matters throughout: rewards, level loading, the strip's bounce and its
 * progress note depend on frames being stepped.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Game.Tests.Menus;

public class LevelSelectionTests
{
    /// <summary>
    /// A slot counts as open only when its button and both pictures agree: interactable, child 1
    /// hidden and child 0 shown. The children are found by index, so reordering them in the scene
    /// changes what this tests.
    /// </summary>
    private static bool IsOpen(SceneObject slot) =>
        slot.GetComponent<Button>()!.Interactable && !slot.GetChild(1).ActiveSelf && slot.GetChild(0).ActiveSelf;

    [Fact]
    public void Slots_open_by_their_own_keys_not_in_order_and_slot_i_holds_level_i_plus_2()
    {
        using var menu = MenuScene.Start(() =>
        {
            // Keys 0 and 2 are set with a gap at 1, so the expected pattern is open, closed, open,
            // closed. Code that opened slots up to a highest level would fail here.
            PrefStore.SetInt(PrefKeys.CurrentLeveloffroad(0), 1);
            PrefStore.SetInt(PrefKeys.CurrentLeveloffroad(2), 1);
        });
        var slots = menu.Offroad.LevelButton;
        // The array is one shorter than the number of offroad slots because level_1 stands outside
        // it; slot 0 is level_2.
        Assert.Equal(PrefKeys.OffroadSlots - 1, slots.Length);
        Assert.Equal(new[] { true, false, true, false }, slots.Take(4).Select(s => IsOpen(s!)));
        Assert.Equal(new[] { "level_2", "level_3", "level_4" }, slots.Take(3).Select(s => s!.Name));
        Assert.True(menu.Offroad.SELECTEDIMG[0]!.ActiveSelf);

        // The first level never needs a key; the city panel has no keys and stays locked.
        Assert.True(menu.Find("levelspaneloffrod").FindChild("level_1")!.GetComponent<Button>()!.Interactable);
        Assert.All(menu.City.LevelButton, s => Assert.False(IsOpen(s!)));
        Assert.False(menu.City.SELECTEDIMG[0]!.ActiveSelf);
    }

    [Theory]
    [InlineData("levelspaneloffrod", 3, "CurrentLeveloffroad3", "unlocklevelstunt", "levelselect5_rewardedadd_offroadbus")]
    [InlineData("levelspanelcity", 0, "CurrentLevelcity0", "unlocklevelcity", "levelselect2_rewardedadd_citymode")]
    public void A_rewarded_unlock_opens_its_slot_at_once_and_for_good(string panel, int slot, string key, string marker, string unlockEvent)
    {
        using var menu = MenuScene.Start();
        // Buttons can be pressed only while on screen, so the panel is switched on first.
        menu.Find(panel).SetActive(true);
        menu.Press($"{panel}/btn_unlock_{slot}");
        // The marker is written by the press, while the slot's own key waits for the video to
        // finish. Slot 3 reports level 5 in its event, following the slot plus 2 rule.
        Assert.Equal(1, PrefStore.GetInt(marker));
        Assert.Equal(0, PrefStore.GetInt(key));
        menu.WatchRewarded();

        Assert.Equal(1, PrefStore.GetInt(key));
        Assert.Contains(unlockEvent, AnalyticsLog.Events);
        var controller = panel == "levelspaneloffrod" ? (LevelSelectionController)menu.Offroad : menu.City;
        Assert.True(IsOpen(controller.LevelButton[slot]!));

        // Reloading the menu builds new controllers, so an open slot now can come only from the
        // stored key and not from the state the unlock left on screen.
        menu.Host.Load(GameSceneNames.MainMenu);
        menu.Host.Step();
        var again = panel == "levelspaneloffrod" ? (LevelSelectionController)LevelsController2.instance! : levelscontrollercity.instance!;
        Assert.True(IsOpen(again.LevelButton[slot]!));
    }

    [Fact]
    public void Without_a_network_the_unlock_shows_nonet_and_writes_nothing()
    {
        using var menu = MenuScene.Start();
        // Must follow Start, which forces the network to be reachable.
        NetworkReachability.Override = false;
        menu.Find("levelspaneloffrod").SetActive(true);
        // Comparing the number of stored keys catches an unlock marker or level key being added,
        // whatever its name.
        int keys = PrefStore.Count;
        menu.Press("levelspaneloffrod/btn_unlock_1");

        Assert.True(menu.Shown("nonet"));
        Assert.Equal(keys, PrefStore.Count);
        Assert.Equal(0, menu.Ads.RewardedRequests);
        menu.Press("btn_nonet_ok");
        Assert.False(menu.Shown("nonet"));
    }

    [Theory]
    [InlineData("levelspaneloffrod", "CurrentLeveloffroad3", "level_5", "levelselect_5_offroadbus", "offroadbus", 9.0)]
    [InlineData("levelspanelcity", "CurrentLevelcity1", "level_3", "levelselect_3_citymode", "busgame", 4.0)]
    public void A_tapped_level_is_selected_and_loads_after_its_pause(string panel, string openKey, string tile, string startEvent, string scene, double seconds)
    {
        using var menu = MenuScene.Start(() => PrefStore.SetInt(openKey, 1));
        menu.Find(panel).SetActive(true);
        menu.Step(0.5);
        menu.Press($"{panel}/{tile}");

        Assert.Contains(startEvent, AnalyticsLog.Events);
        Assert.True(menu.Shown("menu_loading"));
        // LevelNo is one less than the number on the tile: level_5 gives 4 offroad and level_3
        // gives 2 in the city.
        Assert.Equal(scene == "offroadbus" ? 4 : 2, scene == "offroadbus" ? LevelsController2.LevelNo : levelscontrollercity.LevelNo);
        // The menu must still be running 0.1 seconds before the pause ends, and the level must be
        // loaded 0.1 seconds after it, so both an early and a late load fail.
        menu.Step(seconds - 0.1);
        Assert.Equal(GameSceneNames.MainMenu, menu.Host.Scene.Name);
        menu.Step(0.2);
        Assert.Equal(scene, menu.Host.Scene.Name);
    }

    [Fact]
    public void A_tap_while_the_game_is_frozen_still_loads_the_level()
    {
        using var menu = MenuScene.Start();
        menu.Find("levelspanelcity").SetActive(true);
        // The scale is checked straight after the press, before a frame runs, so the tap itself
        // has to restore time.
        Clock.TimeScale = 0;
        menu.Press("levelspanelcity/level_1");
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(menu.Host.StepUntil(() => menu.Host.Scene.Name == GameSceneNames.City, 5));
    }

    [Fact]
    public void Each_showing_of_a_level_panel_bounces_its_strip_and_returns_exactly()
    {
        using var menu = MenuScene.Start();
        var panel = menu.Find("levelspaneloffrod");
        var view = panel.FindChild("scroll")!.GetComponent<ScrollView>()!;
        // The second round shows that the bounce belongs to each activation and not just the
        // first. The frame after hiding lets the panel be seen as closed before it is shown again.
        for (int showing = 0; showing < 2; showing++)
        {
            panel.SetActive(true);
            float peak = 0;
            for (int i = 0; i < 40; i++)
            {
                menu.Host.Step();
                peak = MathF.Max(peak, view.HorizontalNormalizedPosition);
            }

            Assert.Equal(0.08f, peak, 3);
            // Compared without tolerance, as the strip must come to rest exactly at its start and
            // not merely near it.
            Assert.Equal(0f, view.HorizontalNormalizedPosition);
            panel.SetActive(false);
            menu.Host.Step();
        }
    }

    [Fact]
    public void The_level_strip_says_which_cards_are_in_view_turns_pages_and_its_progress_note_goes_away()
    {
        using var menu = MenuScene.Start(() => PrefStore.SetInt(PrefKeys.CurrentLeveloffroad(0), 1));
        var panel = menu.Find("levelspaneloffrod");
        panel.SetActive(true);
        menu.Step(1);
        var position = panel.FindChild("scroll_position")!.GetComponent<TextLabel>()!;
        Assert.Equal("Levels 1–4 of 10", position.Text);
        Assert.False(menu.Shown("btn_levelspaneloffrod_page_back"));
        Assert.True(menu.Shown("levelspaneloffrod/progress_note"));

        menu.Press("btn_levelspaneloffrod_page_next");
        menu.Host.Step();
        Assert.Equal("Levels 5–8 of 10", position.Text);
        menu.Press("btn_levelspaneloffrod_page_next");
        menu.Host.Step();
        // Ten cards with four in view stop at 7–10, not 9–10: the last page is held back so that
        // it stays full and overlaps the one before by two cards.
        Assert.Equal("Levels 7–10 of 10", position.Text);
        Assert.False(menu.Shown("btn_levelspaneloffrod_page_next"));
        Assert.True(menu.Shown("btn_levelspaneloffrod_page_back"));

        menu.Step(3.5);
        Assert.False(menu.Shown("levelspaneloffrod/progress_note"));
    }

    [Fact]
    public void Without_a_city_controller_a_failed_advertisement_only_warns()
    {
        // The scene holds a Mainmenu and nothing else, so no city controller can register. The
        // call must get through that with a log entry, as an exception would fail the test.
        using var host = new HeadlessHost(new SceneRegistry().Add("bare", 0, _ => new SceneObject("Mainmenu").AddComponent<Mainmenu>()));
        host.Load("bare");
        host.Step();
        Mainmenu.Instance!.rewardfail();
        Assert.True(host.LogSink.Contains("No city level controller has registered"));
    }
}
