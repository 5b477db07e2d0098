using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;

namespace BusGame.Pedestrians;

/// <summary>
/// Keeps the walkers of one crossing path at the kerb while a vehicle comes at the crossing, and lets them over when
/// the road is clear. Nobody is stopped once on the road. Also tells whether anyone is on the crossing now.
/// </summary>
public class SafeCrossing : Behaviour
{
    /// <summary>A vehicle nearer than this, or coming and within <see cref="WatchDistance"/>, makes the crossing unsafe.</summary>
    public const float CloseDistance = 9f;

    public const float WatchDistance = 32f;

    /// <summary>How near the kerb waypoint a walker must be to be held there.</summary>
    public const float HoldDistance = 0.35f;

    public PathPeople? path;

    /// <summary>The manager whose people walk this path.</summary>
    public PopulationManager? population;

    /// <summary>Waypoint indices of the near and the far kerb; the road lies between them.</summary>
    public int kerbFrom;

    public int kerbTo;

    public Vector3 centre;

    /// <summary>The vehicles walkers look out for: the bus, and any traffic added to the list.</summary>
    public List<SceneObject?> vehicles = new();

    private readonly Dictionary<PersonAI, float> _held = new();
    private readonly List<PersonAI> _released = new();

    /// <summary>Anyone between the kerbs this frame.</summary>
    public bool IsOccupied { get; private set; }

    public bool IsSafe()
    {
        // Most vehicles are far off: the square of the distance turns them away before any root is taken.
        const float beyondWatch = WatchDistance * WatchDistance * 1.001f;
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (v == null || !v.IsActiveInWorld)
            {
                continue;
            }

            var to = centre - v.Transform.Position;
            to.Y = 0;
            if (to.LengthSquared() > beyondWatch)
            {
                continue;
            }

            float d = to.Length();
            if (d < CloseDistance)
            {
                return false;
            }

            var body = v.GetComponent<RigidBody>();
            if (d < WatchDistance && body != null && Vector3.Dot(body.Velocity, to) > d * 1.0f)
            {
                return false;
            }
        }

        return true;
    }

    protected override void OnUpdate()
    {
        // Whether the road is safe matters only to someone at the kerb or someone held there, and most crossings
        // have neither: it is looked at when first needed.
        bool? safe = null;
        bool occupied = false;
        if (path != null && population != null)
        {
            var people = population.people;
            for (int p = 0; p < people.Count; p++)
            {
                var person = people[p];
                if (person == null || person.IsDestroyed)
                {
                    continue;
                }

                var ai = population.PersonAt(p);
                if (ai == null || ai.path != path || ai.isRagdolled)
                {
                    continue;
                }

                // Forward walkers wait at the near kerb, reversed ones at the far kerb; both only before stepping off.
                int i = ai.currentWaypointIndex;
                int kerb = ai.reverse ? kerbTo : kerbFrom;
                bool stepping = ai.reverse ? i == kerbTo - 1 : i == kerbFrom + 1;
                bool onRoad = i > kerbFrom && i <= kerbTo && !(stepping && NearKerb(ai, kerb));
                occupied |= onRoad;
                if (stepping && NearKerb(ai, kerb) && !(safe ??= IsSafe()))
                {
                    if (!_held.ContainsKey(ai))
                    {
                        _held[ai] = ai.speed;
                        ai.speed = 0;
                    }
                }
            }
        }

        IsOccupied = occupied;
        if (_held.Count == 0 || !(safe ?? IsSafe()))
        {
            return;
        }

        foreach (var (ai, speed) in _held)
        {
            ai.speed = speed;
            _released.Add(ai);
        }

        foreach (var ai in _released)
        {
            _held.Remove(ai);
        }

        _released.Clear();
    }

    private bool NearKerb(PersonAI ai, int kerb) =>
        path != null && kerb >= 0 && kerb < path.waypoints.Count && Vector3.Distance(ai.Transform.Position, path.waypoints[kerb].Position) < HoldDistance;
}
