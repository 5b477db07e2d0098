using System.Runtime.CompilerServices;
using BusGame.Art;
using BusGame.City;
using BusGame.Game.Tests.Scenes;
using BusGame.Pedestrians;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.State;

namespace BusGame.Game.Tests.Menus;

[Collection(ProcessAloneCollection.Name)]
public class SceneReleaseTests
{
    /// <summary>
    /// The menu's objects, its garage bus among them, and the pictures only it shows must be collectable once a level
    /// has replaced it: anything that still reaches one of them keeps it, and an object the whole menu tree with its
    /// meshes and pictures, through the level. Keys start the level here, since the key that does it is also the last
    /// thing the interface looked at in the menu.
    /// </summary>
    [Fact]
    public void Nothing_of_the_menu_outlives_it_once_a_city_level_is_started_from_it_by_keys()
    {
        using var menu = MenuScene.Start(() =>
        {
            PrefStore.SetInt(PrefKeys.mainmenucheck, 1);
            PrefStore.SetInt(PrefKeys.CurrentLevelcity(0), 1);
        });
        GameSettings.Current.AdFill = AdFillMode.Never;
        var (left, cardPixels) = WalkToTheSecondCityLevel(menu);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var alive = left.Where(w => w.Ref.TryGetTarget(out _)).Select(w => w.Name).ToList();
        Assert.Empty(alive);

        // Painted again when asked for after its scene let it go, and the same picture.
        Assert.Equal(cardPixels, MenuArt.CityCard.Pixels);
    }

    /// <summary>
    /// The same going from the town to an offroad level, which has no pedestrians of its own: the town's people and
    /// on-screen controls were registered class-wide and must not keep the town through the next level.
    /// </summary>
    [Fact]
    public void Nothing_of_the_city_outlives_it_into_an_offroad_level()
    {
        using var city = CityDrive.Load(0, autodrive: false);
        Assert.NotNull(PopulationManager.instance);
        var left = DriveOffToTheOffroadLevel(city.Host);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Null(PopulationManager.instance);
        Assert.Empty(left.Where(w => w.Ref.TryGetTarget(out _)).Select(w => w.Name));
    }

    /// <summary>
    /// Home from the town to the menu, which builds no solids of its own: the physics world's working lists kept the
    /// town's last solids, and through a safety net's closure the whole town, for as long as the menu stayed.
    /// </summary>
    [Fact]
    public void Nothing_of_the_city_outlives_it_into_the_menu()
    {
        using var city = CityDrive.Load(0, autodrive: false);
        city.Host.StepSeconds(1);
        var left = GoHome(city.Host);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Empty(left.Where(w => w.Ref.TryGetTarget(out _)).Select(w => w.Name));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference<object> Ref)> GoHome(HeadlessHost host)
    {
        var left = new List<(string Name, WeakReference<object> Ref)> { ("the city controller", new WeakReference<object>(gameplaubus.Instance!)) };
        left.AddRange(host.Scene.Roots.Select(root => ("root '" + root.Name + "'", new WeakReference<object>(root))));
        gameplaubus.Instance!.home();
        Assert.True(host.StepUntil(() => host.Scene.Name == GameSceneNames.MainMenu, 10));
        host.Step(3);
        return left;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference<object> Ref)> DriveOffToTheOffroadLevel(HeadlessHost host)
    {
        var left = new List<(string Name, WeakReference<object> Ref)>
        {
            ("the city controller", new WeakReference<object>(gameplaubus.Instance!)),
            ("the population manager", new WeakReference<object>(PopulationManager.instance!)),
        };
        left.AddRange(host.Scene.Roots.Select(root => ("root '" + root.Name + "'", new WeakReference<object>(root))));
        host.World.LoadScene(GameSceneNames.Offroad);
        host.Step(2);
        Assert.Equal(GameSceneNames.Offroad, host.Scene.Name);
        return left;
    }

    // Not inlined, so that no local of the test's own frame holds a menu object while it collects.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (List<(string Name, WeakReference<object> Ref)> Left, byte[] CardPixels) WalkToTheSecondCityLevel(MenuScene menu)
    {
        void Tap(Key key)
        {
            Input.PressKey(key);
            menu.Host.Step();
        }

        Tap(Key.Enter);
        Tap(Key.Enter);
        Assert.True(menu.Host.StepUntil(() => menu.Shown("modepanel"), 6));
        Tap(Key.Digit2);
        Assert.True(menu.Shown("levelspanelcity"));

        var left = new List<(string, WeakReference<object>)>
        {
            ("the main menu controller", new WeakReference<object>(menu.Menu)),
            ("the city level controller", new WeakReference<object>(menu.City)),
            ("the garage controller", new WeakReference<object>(menu.Garage)),
            ("the city card's picture", new WeakReference<object>(MenuArt.CityCard)),
            ("the showroom floor's picture", new WeakReference<object>(ShowroomArt.Floor)),
            ("the first avatar", new WeakReference<object>(AvatarArt.Get(0))),
        };
        left.AddRange(menu.Host.Scene.Roots.Select(root => ("root '" + root.Name + "'", new WeakReference<object>(root))));

        var cardPixels = (byte[])MenuArt.CityCard.Pixels.Clone();
        Tap(Key.Digit2);
        Assert.True(menu.Host.StepUntil(() => menu.Host.Scene.Name == GameSceneNames.City, 12));
        menu.Host.Step();
        Assert.Equal(1, levelscontrollercity.LevelNo);
        return (left, cardPixels);
    }
}
