using System.Numerics;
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
    private readonly List<(Vector3 Centre, float Extent)> _places = new();
    private float _wait;
    private bool _primed;

    public int ActiveCount { get; private set; }

    protected override void OnEnabled()
    {
        _solids.Clear();
        _places.Clear();
        Owner.GetComponents(_solids);
        foreach (var c in _solids)
        {
            // All start in the physics world and the first pass takes out those far away: what it costs to bring a
            // solid in the first time (Jitter's mesh, the growth of its tables) is paid while the level loads, not
            // in the middle of a drive.
            c.Enabled = true;
            _places.Add(Place(c));
        }

        ActiveCount = 0;
        _wait = 0;
        _primed = false;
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
        int active = 0;
        bool meshJoined = false;
        for (int i = 0; i < _solids.Count; i++)
        {
            var (centre, extent) = _places[i];
            var at = Transform.TransformPoint(centre);
            float dx = at.X - bus.X, dz = at.Z - bus.Z;
            float r = Radius + extent;
            bool near = (dx * dx) + (dz * dz) < r * r;
            var solid = _solids[i];
            if (near && !solid.Enabled && solid is MeshCollider && _primed)
            {
                // A ground chunk's triangles going into the physics world cost milliseconds: one a frame, so that
                // several coming into reach together make no stutter. They come in far ahead of the bus; the first pass takes
                // all that are near, so the bus starts on solid ground.
                if (meshJoined)
                {
                    _wait = 0;
                    continue;
                }

                meshJoined = true;
            }

            solid.Enabled = near;
            active += near ? 1 : 0;
        }

        ActiveCount = active;
        _primed = true;
    }

    // Where a solid stands and how far it reaches from there, in this object's space: a mesh by its bounds.
    private static (Vector3 Centre, float Extent) Place(Collider c)
    {
        if (c is MeshCollider { Vertices.Count: > 0 } mesh)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in mesh.Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            var half = (max - min) / 2;
            return ((min + max) / 2, new Vector2(half.X, half.Z).Length());
        }

        return (c.Center, 0);
    }
}
