/*
 * Each frame, starts or stops this object's audio source to match the active player vehicle's
 * engine, then sets the pitch from speed and throttle as if through five equal gears.
 */
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Vehicles;

namespace BusGame.Offroad;

/// <summary>The running engine's loop: plays while the player's bus has its engine on, its pitch rising with speed.</summary>
public sealed class EngineHum : Behaviour
{
    private AudioSource? _source;

    protected override void OnCreated() => _source = GetComponent<AudioSource>();

    protected override void OnUpdate()
    {
        if (_source == null)
        {
            return;
        }

        var vehicle = VehicleManager.ActivePlayerVehicle;
        bool running = vehicle is { EngineRunning: true, IsActiveAndEnabled: true };
        if (running && !_source.IsPlaying)
        {
            _source.Play();
        }
        else if (!running && _source.IsPlaying)
        {
            _source.Stop();
        }

        if (vehicle != null)
        {
            // Km/h to m/s, split in five: MaxSpeed 90 gives 5 m/s a gear, so 12 m/s is 0.4 into
            // the third and, without throttle, pitch 1.0.
            float gearSpan = vehicle.MaxSpeed / 3.6f / 5f;
            float inGear = gearSpan > 0 ? (MathF.Abs(vehicle.ForwardSpeed) % gearSpan) / gearSpan : 0;
            _source.Pitch = 0.8f + (inGear * 0.5f) + (vehicle.Input.Throttle * 0.15f);
        }
    }
}
