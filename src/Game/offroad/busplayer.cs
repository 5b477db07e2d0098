/*
 * Reacts to the triggers a bus drives into, choosing the action by the tag on the trigger's owner.
 * A pick-up brakes the bus, offers the door button and switches on the parking marker, and a timed
 * sequence then hides the driving view and stops the engine. The final stop does its switching at
 * once and offers the second door button. A coin checkpoint pays and shows a particle for three
 * seconds. The scene's objects belong to the controller, which is looked up anew for each event,
 * and without one nothing happens.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Offroad;

/// <summary>On every bus: stops at the pick-up and final stops, and pays for coin checkpoints.</summary>
public class busplayer : Behaviour
{
    public const int CoinCheckpointValue = 10;

    /// <summary>Moves the stop marker to this level's spot, as the controller's set-up does.</summary>
    public void Parking_point()
    {
        var c = busoffroad.Instance;
        var spot = c == null ? null : busoffroad.At(c.parking_point_positions, busoffroad.LevelNo);
        if (c?.parking_point != null && spot != null)
        {
            c.parking_point.Transform.SetPositionAndRotation(spot.Transform.Position, spot.Transform.Rotation);
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        var o = other.Owner;
        var c = busoffroad.Instance;
        if (c == null)
        {
            return;
        }

        int bus = busoffroad.Bus;
        if (o.CompareTag("pickup_cutscene"))
        {
            // Switched off first, so the same stop cannot be entered a second time.
            o.SetActive(false);
            busoffroad.On(busoffroad.At(c.door_camera, bus));
            // The sequence spreads over time, while the lines after it run in this same call.
            StartSequence(StopHere(c));
            busoffroad.Off(c.usermoney_panel_gameplay);
            busoffroad.Off(c.fuel_panel);
            c.brake_sound?.Play();
            busoffroad.On(c.door_btn);
            busoffroad.On(c.parking_point);
            // Cases are zero-based level indices, so case 1 is the second level. Other levels need
            // only the common steps above.
            switch (busoffroad.LevelNo)
            {
                case 1:
                    busoffroad.On(busoffroad.At(c.checkpoint_drop, 0));
                    break;
                case 2:
                    // A missing marker leaves the bus where it stopped.
                    MoveBusTo(c, busoffroad.At(c.pickpos, 0));
                    busoffroad.On(busoffroad.At(c.checkpoint_drop, 1));
                    break;
                case 3:
                    busoffroad.Off(c.level_4_sitting_chracter);
                    busoffroad.On(busoffroad.At(c.checkpoint_drop, 2));
                    break;
                case 4:
                    MoveBusTo(c, busoffroad.At(c.pickpos, 1));
                    busoffroad.On(busoffroad.At(c.checkpoint_drop, 3));
                    break;
            }
        }

        if (o.CompareTag("final_destination"))
        {
            busoffroad.Off(c.parking_area);
            busoffroad.On(busoffroad.At(c.animated_camera, bus));
            busoffroad.Off(c.vorn_camera);
            busoffroad.Off(c.vorn_canvas);
            busoffroad.Off(c.usermoney_panel_gameplay);
            busoffroad.Off(c.fuel_panel);
            // Unlike at the pick-up, the drag and the engine stop come together with no delay,
            // since the view has already gone to the animated camera.
            c.SetDrag(busoffroad.BrakeDrag);
            c.SetEngine(false);
            c.brake_sound?.Play();
            busoffroad.On(c.door_second_btn);
        }

        if (o.CompareTag("coin_checkpoint"))
        {
            o.SetActive(false);
            busoffroad.On(busoffroad.At(c.collected_particle, bus));
            c.checkpoint_sound?.Play();
            CoinBalance.Add(CoinCheckpointValue);
            // The delegate is created on the first coin and reused for later ones.
            Schedule(_particleDelay ??= particle_delay, 3);
        }
    }

    // Made once: a coin is collected every few seconds of driving, and a method group is a new delegate each time.
    private Action? _particleDelay;

    private void particle_delay()
    {
        // Looked up again because three seconds have passed and the controller may be gone by now.
        var c = busoffroad.Instance;
        if (c != null)
        {
            busoffroad.Off(busoffroad.At(c.collected_particle, busoffroad.Bus));
        }
    }

    private IEnumerator<Wait> StopHere(busoffroad c)
    {
        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            body.Drag = busoffroad.BrakeDrag;
        }

        // The braking is seen from the driving view for one second before that view goes off and
        // the engine stops.
        yield return Wait.Seconds(1);
        busoffroad.Off(c.vorn_camera);
        busoffroad.Off(c.vorn_canvas);
        var vehicle = GetComponent<VehicleController>();
        if (vehicle != null)
        {
            vehicle.EngineRunning = false;
        }
    }

    /// <summary>
    /// Moves the selected bus from the controller's list, and only when both it and the marker
    /// exist.
    /// </summary>
    private static void MoveBusTo(busoffroad c, SceneObject? marker)
    {
        var bus = busoffroad.At(c.cars, busoffroad.Bus);
        if (bus != null && marker != null)
        {
            busoffroad.PlaceBus(bus, marker);
        }
    }
}
