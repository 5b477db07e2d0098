using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Pedestrians;

/// <summary>
/// Keeps a handful of pedestrians around the player: spawns them at waypoints in a ring ahead of the player and
/// removes those both far away and outside a wider cone ahead, so nobody vanishes in plain view.
/// </summary>
public class PopulationManager : Behaviour
{
    public const string NoTemplatesWarning = "PopulationManager: no person templates; nobody is spawned.";
    public const string NoPlayerWarning = "PopulationManager: no player; nobody is spawned.";

    /// <summary>The manager of the running scene, once it has started.</summary>
    public static PopulationManager? instance;

    static PopulationManager() => ProcessWide.OnReset(static () => instance = null);

    public List<SceneObject> personTemplates = new();

    /// <summary>The centre of all distances; its forward is the axis of both cones.</summary>
    public Transform? player;

    public List<PathPeople> paths = new();

    public float spawnRadius = 10f;

    public float spawnRadiusToRemove = 15f;

    public float minSpawnDistance = 2f;

    public int maxPeople = 10;

    public float spawnInterval = 5f;

    public float proximityRadius = 3f;

    /// <summary>Full opening angle of the spawn cone in degrees.</summary>
    public float frontAngle = 45f;

    /// <summary>Full opening angle of the keep cone in degrees.</summary>
    public float removeAngle = 60f;

    public List<SceneObject> people = new();

    /// <summary>Per waypoint, the earliest game time of its next spawn.</summary>
    public Dictionary<Transform, float> waypointTimers = new();

    private const int RereadPerFrame = 32;
    private static readonly Vector3 FarAway = new(float.MaxValue, float.MaxValue, float.MaxValue);

    private bool _warned;

    // People the manager sent away, switched off by template and taken again for the next spawn of that template:
    // copying a figure of twenty parts with its ragdoll costs tens of kilobytes each time, and the town spawns all the
    // time. Only the manager's own copies are kept; anything else listed is destroyed as before.
    private List<SceneObject>[] _idle = Array.Empty<List<SceneObject>>();
    private readonly Dictionary<SceneObject, int> _templateOf = new();
    private SceneObject?[] _aiOwners = Array.Empty<SceneObject?>();
    private PersonAI?[] _ais = Array.Empty<PersonAI?>();
    private Vector3[][] _positions = Array.Empty<Vector3[]>();
    private PathPeople?[] _packedPaths = Array.Empty<PathPeople?>();
    private int _rereadPath;
    private int _rereadIndex;

    // The field is process-wide: left holding a destroyed manager, it would keep that manager's whole town reachable
    // through a later scene that has none of its own (an offroad level after the city).
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void OnFirstFrame()
    {
        people = new List<SceneObject>();
        waypointTimers = new Dictionary<Transform, float>();
        _ais = new PersonAI?[Math.Max(16, maxPeople * 2)];
        _aiOwners = new SceneObject?[_ais.Length];
        instance = this;
        if (personTemplates.Count > 0)
        {
            FillIdle();
        }

        float now = (float)Clock.Time;
        foreach (var path in paths)
        {
            if (path == null)
            {
                continue;
            }

            foreach (var waypoint in path.waypoints)
            {
                if (waypoint != null)
                {
                    waypointTimers[waypoint] = now;
                }
            }
        }
    }

    protected override void OnUpdate()
    {
        if (player == null || personTemplates.Count == 0)
        {
            // Said once: the scene is missing content, and nothing here can supply it.
            if (!_warned)
            {
                _warned = true;
                Log.Warning(player == null ? NoPlayerWarning : NoTemplatesWarning);
            }
        }
        else
        {
            PopulationPass(player);
        }

        if (player != null)
        {
            CleanUpPass(player);
        }
    }

    public void RemovePerson(SceneObject? person)
    {
        if (person != null)
        {
            people.Remove(person);
        }
    }

    /// <summary>
    /// The walker of <see cref="people"/>[<paramref name="index"/>] (null when that object has none). Every crossing
    /// asks for all of them every frame, so each object's is looked up once: components are only ever added, so the
    /// first one found stays the first.
    /// </summary>
    public PersonAI? PersonAt(int index)
    {
        var person = people[index];
        if (index >= _ais.Length)
        {
            int size = Math.Max(16, people.Count * 2);
            Array.Resize(ref _ais, size);
            Array.Resize(ref _aiOwners, size);
        }

        if (ReferenceEquals(_aiOwners[index], person) && _ais[index] is { } known)
        {
            return known;
        }

        var ai = person?.GetComponent<PersonAI>();
        _aiOwners[index] = person;
        _ais[index] = ai;
        return ai;
    }

    /// <summary>True while a listed pedestrian is strictly closer than <see cref="proximityRadius"/> to the waypoint.</summary>
    public bool IsPersonNearWaypoint(Transform waypoint)
    {
        var at = waypoint.Position;
        for (int i = 0; i < people.Count; i++)
        {
            var person = people[i];
            if (SceneObject.Exists(person) && Vector3.Distance(person.Transform.Position, at) < proximityRadius)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The unsigned angle in degrees between the player's facing and the direction from the player to a point.</summary>
    public static float AngleFromFacing(Transform player, Vector3 point)
    {
        var to = point - player.Position;
        float length = to.Length();
        var direction = length > 1e-5f ? to / length : Vector3.Zero;
        var forward = player.Forward;
        float lengths = forward.Length() * direction.Length();
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        float cos = Math.Clamp(Vector3.Dot(forward, direction) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    private void PopulationPass(Transform player)
    {
        var centre = player.Position;
        float now = (float)Clock.Time;
        RefreshPositions();
        if (people.Count >= maxPeople)
        {
            return; // full: no waypoint may spawn, and nothing below makes room
        }

        // Every waypoint is visited each frame: the ring test reads a packed copy of the positions, in squares, and
        // only a waypoint that passes it is read again from its transform for the exact tests.
        float far = spawnRadius * spawnRadius;
        float near = minSpawnDistance * minSpawnDistance;
        for (int p = 0; p < paths.Count; p++)
        {
            var path = paths[p];
            if (path == null || !path.IsAlive)
            {
                continue;
            }

            var waypoints = path.waypoints;
            var packed = _positions[p];
            for (int w = 0; w < packed.Length; w++)
            {
                float d2 = Vector3.DistanceSquared(centre, packed[w]);
                if (d2 > far || d2 < near || people.Count >= maxPeople)
                {
                    continue;
                }

                var waypoint = waypoints[w];
                if (waypoint == null)
                {
                    continue;
                }

                var at = waypoint.Position;
                float d = Vector3.Distance(centre, at);
                if (d > spawnRadius || d < minSpawnDistance)
                {
                    continue;
                }

                // A waypoint added after the start has no timer yet: it is ready now.
                if (waypointTimers.TryGetValue(waypoint, out float readyAt) && now < readyAt)
                {
                    continue;
                }

                if (IsPersonNearWaypoint(waypoint) || AngleFromFacing(player, at) > frontAngle * 0.5f)
                {
                    continue;
                }

                Spawn(path, waypoint, at, now);
            }
        }
    }

    /// <summary>
    /// Keeps the packed positions in step with the paths: rebuilt when a path or its waypoint count changes, and a
    /// slice re-read every frame, so a waypoint moved by code is seen within a few dozen frames.
    /// </summary>
    private void RefreshPositions()
    {
        if (_positions.Length != paths.Count)
        {
            Array.Resize(ref _positions, paths.Count);
            Array.Resize(ref _packedPaths, paths.Count);
            _rereadPath = _rereadIndex = 0;
        }

        int total = 0;
        for (int p = 0; p < paths.Count; p++)
        {
            var path = paths[p];
            int count = path != null && path.IsAlive ? path.waypoints.Count : 0;
            if (!ReferenceEquals(_packedPaths[p], path) || _positions[p] == null || _positions[p].Length != count)
            {
                _packedPaths[p] = path;
                _positions[p] = new Vector3[count];
                for (int w = 0; w < count; w++)
                {
                    _positions[p][w] = path!.waypoints[w]?.Position ?? FarAway;
                }
            }

            total += count;
        }

        if (total == 0)
        {
            return;
        }

        for (int k = 0; k < RereadPerFrame; k++)
        {
            while (_rereadIndex >= _positions[_rereadPath].Length)
            {
                _rereadIndex = 0;
                _rereadPath = (_rereadPath + 1) % _positions.Length;
            }

            _positions[_rereadPath][_rereadIndex] = paths[_rereadPath].waypoints[_rereadIndex]?.Position ?? FarAway;
            _rereadIndex++;
        }
    }

    private void Spawn(PathPeople path, Transform waypoint, Vector3 at, float now)
    {
        var u = GameRandom.InsideUnitSphere;
        var position = new Vector3(at.X + (2 * u.X), at.Y, at.Z + (2 * u.Z));
        int which = GameRandom.Range(0, personTemplates.Count);
        var template = personTemplates[which];
        if (!SceneObject.Exists(template))
        {
            return;
        }

        var person = TakeIdle(which, position) ?? template.Instantiate(position, Quaternion.Identity);
        _templateOf[person] = which;
        person.GetComponent<PersonAI>()?.SetPath(path);
        people.Add(person);
        waypointTimers[waypoint] = now + spawnInterval;
    }

    private void CleanUpPass(Transform player)
    {
        var centre = player.Position;
        for (int i = people.Count - 1; i >= 0; i--)
        {
            var person = people[i];
            if (!SceneObject.Exists(person))
            {
                // Gone by itself (the end of an open path): it no longer occupies anything.
                people.RemoveAt(i);
                if (person != null)
                {
                    _templateOf.Remove(person);
                }

                continue;
            }

            var at = person.Transform.Position;
            if (Vector3.Distance(centre, at) > spawnRadiusToRemove && AngleFromFacing(player, at) > removeAngle * 0.5f)
            {
                RemovePerson(person);
                if (!KeepIdle(person))
                {
                    person.Destroy();
                }
            }
        }
    }

    /// <summary>A switched-off copy of the drawn template, set up as a fresh one at <paramref name="position"/>; null when none waits.</summary>
    private SceneObject? TakeIdle(int which, Vector3 position) => which < _idle.Length ? TakeIdleOf(which, position) : null;

    private SceneObject? TakeIdleOf(int which, Vector3 position)
    {
        var idle = _idle[which];
        var template = personTemplates[which];
        while (idle.Count > 0)
        {
            var person = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            if (!SceneObject.Exists(person))
            {
                continue;
            }

            person.Transform.Position = position;
            person.Transform.Rotation = Quaternion.Identity;
            if (person.GetComponent<PersonAI>() is { } ai && template.GetComponent<PersonAI>() is { } fresh)
            {
                // A crossing may have held it at the kerb when it was sent away.
                ai.speed = fresh.speed;
                ai.isPlayerInFront = false;
            }

            person.SetActive(true);
            return person;
        }

        return null;
    }

    private void EnsureIdleLists()
    {
        if (_idle.Length < personTemplates.Count)
        {
            int old = _idle.Length;
            Array.Resize(ref _idle, personTemplates.Count);
            for (int i = old; i < _idle.Length; i++)
            {
                _idle[i] = new List<SceneObject>(Math.Max(4, maxPeople));
            }
        }
    }

    /// <summary>
    /// Switched-off copies made while the scene opens, as many of each template as the list may hold, so that a drive
    /// spawns whoever chance draws without copying anyone.
    /// </summary>
    private void FillIdle()
    {
        EnsureIdleLists();
        for (int which = 0; which < personTemplates.Count; which++)
        {
            var template = personTemplates[which];
            for (int n = 0; n < maxPeople && SceneObject.Exists(template); n++)
            {
                var person = template.Instantiate(FarAway, Quaternion.Identity);
                person.SetActive(false);
                _idle[which].Add(person);
            }
        }
    }

    /// <summary>Switches one of the manager's own copies off to be spawned again; false for anything else, or a fallen one.</summary>
    private bool KeepIdle(SceneObject person)
    {
        if (!_templateOf.Remove(person, out int which) || person.GetComponent<PersonAI>() is { isRagdolled: true })
        {
            return false;
        }

        EnsureIdleLists();
        if (which >= _idle.Length)
        {
            return false;
        }

        person.SetActive(false);
        _idle[which].Add(person);
        return true;
    }
}
