/*
 * Covers state reached through static members: slot keys, level selections, level arguments,
 * instance lookups and the choice of start scene. Selections belong to the current world, so a
 * test that sets them opens a HeadlessHost first, and a new host starts them at zero. The two
 * instance lookups differ: PlayerSelection.Instance finds a live object when it is read, while
 * LevelsController2.instance is filled when a controller starts.
 */
using BusGame.Engine.Core;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Game.Tests.State;

public class StateRegistryTests
{
    [Theory]
    [InlineData(0, "CurrentLeveloffroad0", "CurrentLevelcity0")]
    [InlineData(4, "CurrentLeveloffroad4", "CurrentLevelcity4")]
    [InlineData(10, "CurrentLeveloffroad10", "CurrentLevelcity10")]
    public void Slot_keys_append_plain_decimal_digits(int slot, string offroad, string city)
    {
        Assert.Equal(offroad, PrefKeys.CurrentLeveloffroad(slot));
        Assert.Equal(city, PrefKeys.CurrentLevelcity(slot));
    }

    [Fact]
    public void A_negative_slot_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefKeys.CurrentLeveloffroad(-1));

    [Fact]
    public void Selections_survive_scene_loads_and_start_at_zero_in_every_new_world()
    {
        var scenes = new SceneRegistry().Add("a", 0, _ => { }).Add("b", 1, _ => { });
        using (var host = new HeadlessHost(scenes))
        {
            host.Load("a");
            LevelsController2.LevelNo = 7;
            levelscontrollercity.LevelNo = 3;
            PlayerSelection.currentPlayer = 2;
            host.World.LoadScene("b");
            host.Step();
            Assert.Equal((7, 3, 2), (LevelsController2.LevelNo, levelscontrollercity.LevelNo, PlayerSelection.currentPlayer));
        }

        // The first host is disposed by now and the registry is the same one, so the zeros can
        // only come from the new world.
        using var relaunch = new HeadlessHost(scenes);
        Assert.Equal((0, 0, 0), (LevelsController2.LevelNo, levelscontrollercity.LevelNo, PlayerSelection.currentPlayer));
    }

    /// <summary>
    /// The text is a mode and a number counted from one, while the index counts from zero:
    /// "offroad:10" gives index 9, the last offroad level, and city stops at 5. "City:2" shows that
    /// a capital is accepted. In the refused rows the mode and index are fillers that the test does
    /// not compare.
    /// </summary>
    public static TheoryData<string, bool, GameMode, int> LevelArguments => new()
    {
        { "offroad:1", true, GameMode.Offroad, 0 },
        { "offroad:10", true, GameMode.Offroad, 9 },
        { "city:5", true, GameMode.City, 4 },
        { "City:2", true, GameMode.City, 1 },
        { "offroad:0", false, default, 0 },
        { "offroad:11", false, default, 0 },
        { "city:6", false, default, 0 },
        { "stunt:1", false, default, 0 },
        { "offroad", false, default, 0 },
        { "offroad:-1", false, default, 0 },
        { "offroad:x", false, default, 0 },
    };

    [Theory]
    [MemberData(nameof(LevelArguments))]
    public void Level_arguments_count_from_one_and_refuse_what_does_not_exist(string text, bool ok, GameMode mode, int index)
    {
        Assert.Equal(ok, LevelArgument.TryParse(text, out var level, out var error));
        if (ok)
        {
            Assert.Equal((mode, index), (level.Mode, level.Index));
        }
        else
        {
            Assert.False(string.IsNullOrWhiteSpace(error));
        }
    }

    [Fact]
    public void Lazy_lookup_finds_the_live_object_again_after_the_stored_one_is_destroyed()
    {
        using var host = new HeadlessHost();
        Assert.Null(PlayerSelection.Instance);
        var first = new SceneObject("garage").AddComponent<PlayerSelection>();
        Assert.Same(first, PlayerSelection.Instance);

        var second = new SceneObject("garage2").AddComponent<PlayerSelection>();
        // A second live object does not displace the stored one; the lookup moves on only once the
        // stored one is destroyed.
        Assert.Same(first, PlayerSelection.Instance);
        first.Owner.Destroy();
        host.Step();
        Assert.Same(second, PlayerSelection.Instance);
    }

    [Fact]
    public void Register_on_start_keeps_the_first_live_controller()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("a").AddComponent<LevelsController2>();
        var second = new SceneObject("b").AddComponent<LevelsController2>();
        host.Step();
        Assert.Same(first, LevelsController2.instance);

        first.Owner.Destroy();
        host.Step();
        // The second controller started while the first was registered and does not register
        // later, so it is not promoted when the first goes. The place falls to the next controller
        // to start, which is this one.
        var third = new SceneObject("c").AddComponent<LevelsController2>();
        host.Step();
        Assert.Same(third, LevelsController2.instance);
        Assert.NotSame(second, LevelsController2.instance);
    }

    [Fact]
    public void A_direct_level_start_selects_the_level_and_creates_the_services_first()
    {
        using var host = new HeadlessHost();
        Assert.True(LevelArgument.TryParse("offroad:4", out var level, out _));
        // "offroad:4" parses to index 3, which StartScene stores as LevelNo. This host has loaded
        // no scene, so the services checked below must come from StartScene itself.
        Assert.Equal(GameSceneNames.Offroad, GameLaunch.StartScene(noAds: true, level, scene: null));
        Assert.Equal(3, LevelsController2.LevelNo);
        Assert.NotNull(CallAds.instance);
        Assert.NotNull(AdService.Instance);
        Assert.True(RemoteConfigManager.removeAllAds && RemoteConfigManager.removeBannerAds);
        // With neither a level nor a scene given, the start falls back to boot.
        Assert.Equal(GameSceneNames.Boot, GameLaunch.StartScene(noAds: false, null, null));
    }
}
