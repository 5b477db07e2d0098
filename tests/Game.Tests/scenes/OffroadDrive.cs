using BusGame.Engine.Core;
using BusGame.Menus;
using BusGame.Offroad;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Game.Tests.Scenes;

/// <summary>Loads the real offroad scene headless on one level and bus, optionally with the route-following driver.</summary>
internal sealed class OffroadDrive : IDisposable
{
    private OffroadDrive(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public busoffroad C => busoffroad.Instance!;

    /// <summary>Loads the level at a fixed time of day and weather, so what the clock decides is the same on every run.</summary>
    public static OffroadDrive Load(int levelNo, int bus = 0, bool autodrive = true, int cash = 0, string clock = "12:00", WeatherMode weather = WeatherMode.Dry, Action? beforeLoad = null)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        GameSettings.Current.AdFill = AdFillMode.Always;
        GameSettings.Current.Weather = weather;
        DeviceClock.Set(DateTime.Today + TimeOnly.Parse(clock, System.Globalization.CultureInfo.InvariantCulture).ToTimeSpan());
        host.World.BuildDeferred(GameServices.Install);
        LevelsController2.LevelNo = levelNo;
        PrefStore.SetInt(PrefKeys.CurrentPlayer, bus);
        PrefStore.SetInt(PrefKeys.TotalCash, cash);
        AutoDriver.Requested = autodrive;
        beforeLoad?.Invoke();
        host.Load(GameSceneNames.Offroad);
        host.Step();
        return new OffroadDrive(host);
    }

    public void Dispose() => Host.Dispose();
}
