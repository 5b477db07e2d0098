using BusGame.City;
using BusGame.Engine.Core;
using BusGame.Menus;
using BusGame.Offroad;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Game.Tests.Scenes;

/// <summary>Loads the real city scene headless on one level and bus, optionally with the route-following driver.</summary>
internal sealed class CityDrive : IDisposable
{
    private CityDrive(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public gameplaubus C => gameplaubus.Instance!;

    /// <summary>Loads the level at a fixed time of day and weather, so what the clock decides is the same on every run.</summary>
    public static CityDrive Load(int levelNo, int bus = 0, bool autodrive = true, int cash = 0, string clock = "12:00", WeatherMode weather = WeatherMode.Dry)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        GameSettings.Current.AdFill = AdFillMode.Always;
        GameSettings.Current.Weather = weather;
        DeviceClock.Set(DateTime.Today + TimeOnly.Parse(clock, System.Globalization.CultureInfo.InvariantCulture).ToTimeSpan());
        host.World.BuildDeferred(GameServices.Install);
        levelscontrollercity.LevelNo = levelNo;
        PrefStore.SetInt(PrefKeys.CurrentPlayer, bus);
        PlayerSelection.currentPlayer = bus;
        PrefStore.SetInt(PrefKeys.TotalCash, cash);
        AutoDriver.Requested = autodrive;
        host.Load(GameSceneNames.City);
        host.Step();
        return new CityDrive(host);
    }

    public void Dispose() => Host.Dispose();
}
