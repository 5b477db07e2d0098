using BusGame.Engine.Vehicles;

namespace BusGame.City;

/// <summary>How a route-following driver keeps behind a car ahead: off the throttle when closing, braking to stop a few metres behind it.</summary>
public static class TrafficYield
{
    /// <summary>Metres kept between the bus's front and a stopped car.</summary>
    public const float StandGap = 4f;

    /// <param name="distance">From the bus's centre to the car's nearest point along the route.</param>
    public static void Hold(VehicleController vehicle, float distance, float carSpeed, float busHalfLength)
    {
        float clear = distance - busHalfLength - StandGap;
        float speed = vehicle.ForwardSpeed;
        float safe = carSpeed + MathF.Sqrt(2f * 2f * MathF.Max(0, clear));
        var input = vehicle.Input;
        if (clear <= 0)
        {
            // The service brake holds it: the pedal at a standstill would select reverse.
            input.Throttle = 0;
            input.Brake = 0;
            input.Handbrake = 1;
        }
        else if (speed > safe)
        {
            input.Throttle = 0;
            input.Brake = Math.Clamp((speed - safe) * 0.5f, input.Brake, 1f);
        }
    }
}
