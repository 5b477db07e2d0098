using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;

namespace BusGame.Offroad;

/// <summary>
/// On a level's solid scenery: only the trunks and buildings near the player's bus take part in physics. Hundreds of
/// them in the physics world would deepen the tree every wheel's ray walks each step, for obstacles far out of reach.
/// </summary>
public sealed class NearbySolids : Behaviour
{
    /// <summary>How near the bus a solid must stand to be in the physics world, in metres.</summary>
    public float Radius = 70f;

    /// <summary>How often the set is brought up to date, in seconds; the bus covers a few metres meanwhile.</summary>
    public float Interval = 0.25f;

    private readonly List<Collider> _solids = new();
    private float _wait;

    public int ActiveCount { get; private set; }

    protected override void OnEnabled()
    {
        _solids.Clear();
        Owner.GetComponents(_solids);
        foreach (var c in _solids)
        {
            c.Enabled = false;
        }

        ActiveCount = 0;
        _wait = 0;
    }

    protected override void OnUpdate()
    {
        _wait -= Clock.DeltaTime;
        if (_wait > 0 || VehicleManager.ActivePlayerVehicle is not { IsAlive: true } vehicle)
        {
            return;
        }

        _wait = Interval;
        var bus = vehicle.Transform.Position;
        float reach = Radius * Radius;
        int active = 0;
        foreach (var c in _solids)
        {
            var at = Transform.TransformPoint(c.Center);
            float dx = at.X - bus.X, dz = at.Z - bus.Z;
            bool near = (dx * dx) + (dz * dz) < reach;
            c.Enabled = near;
            active += near ? 1 : 0;
        }

        ActiveCount = active;
    }
}
