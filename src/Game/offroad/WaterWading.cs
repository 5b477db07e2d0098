using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;

namespace BusGame.Offroad;

/// <summary>
/// Water that a bus can drive into (a stream's ford, a lake's shallows): the deeper its wheels go, the harder the
/// water holds it back, and it throws spray from the front wheels as fast as it ploughs through. Only the ground-plane
/// speed is held back, so the bus still settles on its springs.
/// </summary>
public sealed class WaterWading : Behaviour
{
    /// <summary>Slowing per second, as a share of the speed, with the wheels wholly under water.</summary>
    public const float FullDrag = 1.1f;

    /// <summary>Depth over the bottom of the wheels at which the water holds the bus back hardest.</summary>
    public const float FullDepth = 0.6f;

    /// <summary>Spray drops a second for each metre a second of speed, at full depth.</summary>
    public const float SprayPerSpeed = 9f;

    /// <summary>The water's surface height at a plan point of the level (NaN where there is no water).</summary>
    public Func<float, float, float> SurfaceAt = (_, _) => float.NaN;

    /// <summary>Where the level's plan coordinates start in the world.</summary>
    public Vector3 Origin;

    /// <summary>Height of the vehicle's origin over the bottom of its wheels.</summary>
    public float RideHeight = 1f;

    /// <summary>The body to slow; the active player vehicle's when left empty.</summary>
    public RigidBody? Target;

    /// <summary>The spray, moved to the front of the vehicle while it wades.</summary>
    public ParticleEffect? Spray;

    private float _sprayOwed;

    /// <summary>How deep, 0 to 1 of <see cref="FullDepth"/>, the body stood in the water at the last frame.</summary>
    public float Immersion { get; private set; }

    protected override void OnUpdate()
    {
        var body = Target ?? VehicleManager.ActivePlayerVehicle?.Body;
        Immersion = 0;
        if (body == null || !body.IsActiveInWorld)
        {
            return;
        }

        var at = body.Position - Origin;
        float surface = SurfaceAt(at.X, at.Z);
        float depth = surface - (at.Y - RideHeight);
        if (float.IsNaN(surface) || depth <= 0)
        {
            return;
        }

        float dt = Clock.DeltaTime;
        Immersion = Math.Clamp(depth / FullDepth, 0, 1);
        var v = body.Velocity;
        float keep = MathF.Exp(-FullDrag * Immersion * dt);
        body.Velocity = new Vector3(v.X * keep, v.Y, v.Z * keep);

        float speed = new Vector2(v.X, v.Z).Length();
        if (Spray == null || speed < 0.8f)
        {
            return;
        }

        var forward = body.Transform.Forward;
        Spray.Transform.Position = new Vector3(body.Position.X, Origin.Y + surface, body.Position.Z) + (new Vector3(forward.X, 0, forward.Z) * 3.5f);
        Spray.Direction = Vector3.Normalize(new Vector3(forward.X * 0.6f, 1, forward.Z * 0.6f));
        _sprayOwed += SprayPerSpeed * speed * Immersion * dt;
        int drops = (int)_sprayOwed;
        if (drops > 0)
        {
            Spray.Emit(drops);
            _sprayOwed -= drops;
        }
    }
}
