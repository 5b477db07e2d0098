using BusGame.Driving;
using BusGame.Engine.Core;

namespace BusGame.Offroad;

/// <summary>What the cab dashboard and the route aids read from the run.</summary>
public partial class busoffroad : IDrivingStatus, IRouteGuide
{
    private BusGame.Ambience.WeatherAndTimeManager? _weather;
    private double _nextWeatherLook;

    public const string ObjectivePickUp = "Drive to the bus stop and pick up the passengers";
    public const string ObjectiveBoard = "Open the doors and let the passengers on";
    public const string ObjectiveBoarding = "The passengers are getting on";
    public const string ObjectiveClose = "Everyone is aboard: close the doors";
    public const string ObjectiveAlight = "Open the doors: everyone gets off here";
    public const string ObjectiveDeliver = "Drive the passengers to the station and park in the bay";
    public const string ObjectiveEngine = "Start the engine";

    float IDrivingStatus.FuelLevel => Fuel;

    // The door flag says the next press opens them: false while they stand open.
    bool IDrivingStatus.DoorsOpen => !door;

    // Dark: the level's own night light, or the weather's night or rain sky (the rule the headlamps after dark follow).
    bool IDrivingStatus.IsDark
    {
        get
        {
            if (night_directional_light != null && night_directional_light.ActiveSelf)
            {
                return true;
            }

            var weather = Weather;
            var sky = World.GetSystem<BusGame.Engine.Rendering.RenderingSystem>().Sky.SkyMaterial;
            return weather != null && (weather.isRaining || (sky != null && sky == weather.nightSkybox));
        }
    }

    bool IDrivingStatus.IsRaining => Weather is { isRaining: true };

    /// <summary>
    /// The scene's weather and time. It is built with the level's content, maybe after the drive starts, so until it
    /// is found the search runs again once a second, never every frame.
    /// </summary>
    private BusGame.Ambience.WeatherAndTimeManager? Weather
    {
        get
        {
            if (_weather == null && BusGame.Engine.Timing.Clock.RealTime >= _nextWeatherLook)
            {
                _nextWeatherLook = BusGame.Engine.Timing.Clock.RealTime + 1;
                _weather = World.FindFirst<BusGame.Ambience.WeatherAndTimeManager>(includeInactive: true);
            }

            return _weather;
        }
    }

    /// <summary>The script's step: a door button up means a stop, the pick-up trigger the way there, the bay the way home.</summary>
    string IRouteGuide.Objective
    {
        get
        {
            if (complete_panel is { ActiveSelf: true } || black_panel is { ActiveSelf: true })
            {
                return string.Empty;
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
                return ObjectiveBoarding;
            }

            if (((IRouteGuide)this).NextTarget is { } next)
            {
                var vehicle = BusGame.Engine.Vehicles.VehicleManager.ActivePlayerVehicle;
                if (vehicle is { EngineRunning: false } && vorn_canvas is { ActiveSelf: true })
                {
                    return ObjectiveEngine;
                }

                return next == parking_point ? ObjectiveDeliver : ObjectivePickUp;
            }

            return string.Empty;
        }
    }

    SceneObject? IRouteGuide.NextTarget
    {
        get
        {
            if (At(pickup_trigger, LevelNo) is { } pickup && pickup.IsActiveInWorld)
            {
                return pickup;
            }

            return parking_point is { IsActiveInWorld: true } ? parking_point : null;
        }
    }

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
}
