using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;

namespace BusGame.Driving;

/// <summary>
/// Watches the player's bus through a level for its stars: the time from the first start of the engine, the knocks
/// against props and vehicles (not the ground), the hard stops the driver made (not the rules' own braking at a stop),
/// and how far to the side of each stop's mark the bus came in (the largest, taken when the route moved on past the stop).
/// </summary>
public sealed class DriveRecorder : Behaviour
{
    /// <summary>Relative speed, in m/s, below which touching something is not a knock.</summary>
    public const float KnockSpeed = 1.5f;

    /// <summary>How near its mark the bus must be for the route's moving on to count as a stop made there.</summary>
    public const float ReachedDistance = 30f;

    public VehicleController? vehicle;

    public IRouteGuide? guide;

    public double parSeconds;

    private double _started = -1;
    private int _collisions;
    private int _hardBrakes;
    private bool _braking;
    private float _lastSpeed;
    private float _stopOffset = -1;
    private SceneObject? _lastTarget;
    private Vector3 _lastPosition;

    public DriveRecord Record => new(_started < 0 ? 0 : Clock.Time - _started, parSeconds, _collisions, _hardBrakes, _stopOffset);

    protected override void OnUpdate()
    {
        if (vehicle == null || !vehicle.IsPlayerVehicle)
        {
            return;
        }

        if (_started < 0 && vehicle.EngineRunning)
        {
            _started = Clock.Time;
        }

        float dt = Clock.DeltaTime;
        float speed = MathF.Abs(vehicle.ForwardSpeed);
        if (dt > 0)
        {
            float deceleration = (_lastSpeed - speed) / dt;
            bool driverBraking = vehicle.Body != null && vehicle.Body.Drag < 1f;
            if (!_braking && driverBraking && _lastSpeed > 2f && deceleration > StarRules.HardBrakeDeceleration)
            {
                _braking = true;
                _hardBrakes++;
            }
            else if (_braking && deceleration < 2f)
            {
                _braking = false;
            }
        }

        _lastSpeed = speed;

        // The route moving on past a stop: how far from the stop's mark the bus stood the frame before it got there.
        var target = guide?.NextTarget;
        if (target != _lastTarget)
        {
            if (_lastTarget != null && _lastTarget != target)
            {
                // Sideways from the stop's line only: along the road the route moves on as soon as the bus reaches
                // the stop, always the same way short of its centre.
                // Only where the bus had come to the mark: a guide that goes because a cutscene took the screen
                // (the bus still far from it) says nothing of where the bus stopped.
                var mark = _lastTarget.Transform;
                if (Vector3.DistanceSquared(_lastPosition, mark.Position) < ReachedDistance * ReachedDistance)
                {
                    var across = Vector3.Transform(Vector3.UnitX, mark.Rotation);
                    float offset = MathF.Abs(Vector3.Dot(_lastPosition - mark.Position, new Vector3(across.X, 0, across.Z)));
                    _stopOffset = MathF.Max(_stopOffset, offset);
                }
            }

            _lastTarget = target;
        }

        _lastPosition = Transform.Position;
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        if (vehicle is { IsPlayerVehicle: true } && collision.OtherCollider is not MeshCollider && collision.RelativeVelocity.Length() >= KnockSpeed)
        {
            _collisions++;
        }
    }
}
