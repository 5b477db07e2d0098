using BusGame.Driving;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.City;

/// <summary>What the cab dashboard, the bus's lamps and the route aids read from the city run.</summary>
public partial class gameplaubus : IDrivingStatus, IRouteGuide
{
    public const string ObjectiveStart = "Press START to begin your shift";
    public const string ObjectiveBoard = "Open the doors and let the passengers on";
    public const string ObjectiveBoarding = "The passengers are getting on";
    public const string ObjectiveClose = "Everyone is aboard: close the doors";
    public const string ObjectiveAlight = "Open the doors: everyone gets off here";
    public const string ObjectiveAlighting = "Your passengers are getting off";

    /// <summary>The played level's route guides; the first one shown says where to drive.</summary>
    public CityRouteGuide?[] RouteGuides = Array.Empty<CityRouteGuide?>();

    private BusGame.Ambience.WeatherAndTimeManager? _weather;
    private double _nextWeatherLook;

    // The town's buses run on electricity from the depot: the gauge stays full.
    float IDrivingStatus.FuelLevel => 1f;

    // The door flag says the next press opens them: false while they stand open.
    bool IDrivingStatus.DoorsOpen => !door;

    bool IDrivingStatus.IsDark
    {
        get
        {
            var weather = Weather;
            var sky = World.GetSystem<BusGame.Engine.Rendering.RenderingSystem>().Sky.SkyMaterial;
            return weather != null && (weather.isRaining || (sky != null && sky == weather.nightSkybox));
        }
    }

    bool IDrivingStatus.IsRaining => Weather is { isRaining: true };

    /// <summary>The scene's weather and time, when the scene has one; looked for once a second until found.</summary>
    private BusGame.Ambience.WeatherAndTimeManager? Weather
    {
        get
        {
            if (_weather == null && Clock.RealTime >= _nextWeatherLook)
            {
                _nextWeatherLook = Clock.RealTime + 1;
                _weather = World.FindFirst<BusGame.Ambience.WeatherAndTimeManager>(includeInactive: true);
            }

            return _weather;
        }
    }

    /// <summary>The level's step: a shown door button means a stop, the start button the station, a route guide the way on.</summary>
    string IRouteGuide.Objective
    {
        get
        {
            if (At(panel, 0) is { ActiveSelf: true } || InCutscene)
            {
                return string.Empty;
            }

            if (startbutton is { ActiveSelf: true })
            {
                return ObjectiveStart;
            }

            if (door_second_btn is { ActiveSelf: true })
            {
                return ObjectiveAlight;
            }

            if (door_btn is { ActiveSelf: true })
            {
                return door ? ObjectiveBoard : ObjectiveClose;
            }

            if (!door)
            {
                return At(door_camera, Bus) is { ActiveSelf: true } ? ObjectiveAlighting : ObjectiveBoarding;
            }

            return vorn_canvas is { ActiveSelf: true } && ActiveGuide is { } guide ? guide.Objective : string.Empty;
        }
    }

    SceneObject? IRouteGuide.NextTarget => vorn_canvas is { ActiveSelf: true } ? ActiveGuide?.Marker : null;

    int IRouteGuide.PassengersOnBoard
    {
        get
        {
            if (At(people_sitting, Bus) is not { } seated || !seated.IsActiveInWorld)
            {
                return 0;
            }

            int count = 0;
            for (int i = 0; i < seated.ChildCount; i++)
            {
                var group = seated.GetChild(i);
                if (group.ActiveSelf)
                {
                    count += group.ChildCount;
                }
            }

            return count;
        }
    }

    /// <summary>Whether a cutscene has the screen: the intro (its skip button is up, or its flight plays) or a ride cutscene.</summary>
    public bool InCutscene
    {
        get
        {
            if (skipbtn is { ActiveSelf: true } || At(cutscenebus, LevelNo) is { ActiveSelf: true })
            {
                return true;
            }

            foreach (var ride in cutscene2nd)
            {
                if (ride is { ActiveSelf: true })
                {
                    return true;
                }
            }

            return false;
        }
    }

    private CityRouteGuide? ActiveGuide
    {
        get
        {
            foreach (var g in RouteGuides)
            {
                if (g is { Owner.IsActiveInWorld: true })
                {
                    return g;
                }
            }

            return null;
        }
    }
}
