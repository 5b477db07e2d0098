using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Game.Tests.Menus;

/// <summary>The real menu scene, loaded headless with the scene-surviving services, and ways to press its buttons.</summary>
internal sealed class MenuScene : IDisposable
{
    private MenuScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Mainmenu Menu => Mainmenu.Instance!;

    public PlayerSelection Garage => Host.World.FindFirst<PlayerSelection>(includeInactive: true)!;

    public main Profile => Host.World.FindFirst<main>()!;

    public LevelsController2 Offroad => LevelsController2.instance!;

    public levelscontrollercity City => levelscontrollercity.instance!;

    public AdService Ads => AdService.Instance!;

    /// <summary>Loads the menu after <paramref name="beforeLoad"/> has set up the store; one frame runs so every set-up has happened.</summary>
    public static MenuScene Start(Action? beforeLoad = null)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        GameSettings.Current.AdFill = AdFillMode.Always;
        GameSettings.Current.RewardedSeconds = 0.5;
        AppInfo.Opener = "true";
        NetworkReachability.Override = true;
        var scene = GameLaunch.StartScene(false, null, GameSceneNames.MainMenu);
        beforeLoad?.Invoke();
        host.Load(scene);
        host.Step();
        return new MenuScene(host);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>An object by name, or by a path of names ("levelspanelcity/level_3") where names repeat.</summary>
    public SceneObject Find(string path)
    {
        var parts = path.Split('/');
        var obj = Host.World.FindByName(parts[0]);
        foreach (var part in parts.Skip(1))
        {
            obj = obj?.FindChild(part);
        }

        return obj ?? throw new InvalidOperationException($"No object '{path}' in the scene.");
    }

    /// <summary>Presses a button as a tap would; it must be on screen and interactable.</summary>
    public void Press(string name)
    {
        var button = Find(name).GetComponent<Button>() ?? throw new InvalidOperationException($"'{name}' is not a button.");
        Assert.True(button.Press(), $"'{name}' could not be pressed (hidden or not interactable).");
    }

    public bool Shown(string name) => Find(name).IsActiveInWorld;

    public void Step(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Waits for a rewarded advertisement to play to the end.</summary>
    public void WatchRewarded()
    {
        Assert.True(Ads.IsRewardedShowing);
        Assert.True(Host.StepUntil(() => !Ads.IsRewardedShowing, 5));
        Host.Step();
    }

    public IEnumerable<string> CoinTexts => Menu.TotalCash.Select(l => l!.Text);
}
