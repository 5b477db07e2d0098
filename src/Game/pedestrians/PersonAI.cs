using System.Numerics;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;

namespace BusGame.Pedestrians;

/// <summary>
/// A pedestrian: walks its path waypoint by waypoint, turning as it goes, and falls as a ragdoll when the player's
/// bus reaches it: animation off, limbs physical a frame later, a small effect where it falls, gone after 4 s.
/// </summary>
public class PersonAI : Behaviour
{
    public const string PlayerTag = "Player";
    public const string HitLogLine = "Player hit NPC — Ragdoll enabled.";
    public const float ArrivalDistance = 0.1f;
    public const float EffectRaise = 0.2f;
    public const float EffectSeconds = 4f;
    public const float RagdollSeconds = 4f;

    /// <summary>Walking speed in units per second; also the turning rate.</summary>
    public float speed = 2f;

    /// <summary>Walk the path backwards.</summary>
    public bool reverse;

    public Animator? animator;

    public SceneObject? ripparticleTemplate;

    /// <summary>Every rigid body of the pedestrian, collected before its first frame.</summary>
    public RigidBody[] ragdollBodies = Array.Empty<RigidBody>();

    public PathPeople? path;

    public Transform? currentWaypoint;

    public int currentWaypointIndex;

    public bool isPlayerInFront;

    /// <summary>Set when the ragdoll starts; never reset.</summary>
    public bool isRagdolled;

    /// <summary>Hands the pedestrian its path; it heads for the waypoint nearest to where it stands.</summary>
    public void SetPath(PathPeople? newPath)
    {
        path = newPath;
        currentWaypoint = newPath?.GetClosestWaypoint(Transform.Position);
        currentWaypointIndex = currentWaypoint != null ? newPath!.waypoints.IndexOf(currentWaypoint) : -1;
    }

    protected override void OnFirstFrame()
    {
        var bodies = new List<RigidBody>();
        Owner.GetComponentsInChildren(bodies, includeInactive: true);
        ragdollBodies = bodies.ToArray();
        SetRagdoll(false);
    }

    protected override void OnUpdate()
    {
        if (isRagdolled || path == null || !path.IsAlive || currentWaypoint == null || isPlayerInFront)
        {
            return;
        }

        float dt = Clock.DeltaTime;
        var t = Transform;
        var target = currentWaypoint.Position;
        var position = walk.StepToward(t.Position, target, speed * dt);
        t.Position = position;

        if (Vector3.Distance(position, target) < ArrivalDistance && !Advance())
        {
            return;
        }

        var direction = currentWaypoint!.Position - position;
        if (direction.LengthSquared() >= 1e-10f)
        {
            var look = Transform.LookRotation(direction, Vector3.UnitY);
            t.Rotation = Quaternion.Slerp(t.Rotation, look, MathF.Min(dt * speed, 1f));
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Owner.CompareTag(PlayerTag))
        {
            return;
        }

        isPlayerInFront = true;
        StartRagdoll();
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (other.Owner.CompareTag(PlayerTag))
        {
            isPlayerInFront = false;
        }
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        if (isRagdolled || !collision.Other.CompareTag(PlayerTag))
        {
            return;
        }

        StartRagdoll();
        Log.Info(HitLogLine);
    }

    /// <summary>Limbs physical (true) or following the animation without touching anything (false).</summary>
    public void SetRagdoll(bool on)
    {
        foreach (var body in ragdollBodies)
        {
            if (body != null && body.IsAlive)
            {
                body.IsKinematic = !on;
                body.DetectCollisions = on;
            }
        }
    }

    /// <summary>Starts the fall, again if it has started before: the effect plays once more and the sequence restarts.</summary>
    public void StartRagdoll()
    {
        isRagdolled = true;
        if (SceneObject.Exists(ripparticleTemplate))
        {
            var effect = ripparticleTemplate!.Instantiate(Transform.Position + new Vector3(0, EffectRaise, 0), Quaternion.Identity);
            effect.Destroy(EffectSeconds);
        }

        StartSequence(RagdollSequence());
    }

    private IEnumerator<Wait> RagdollSequence()
    {
        if (animator != null)
        {
            animator.Enabled = false;
        }

        yield return Wait.NextFrame;
        SetRagdoll(true);
        yield return Wait.Seconds(RagdollSeconds);
        Owner.SetActive(false);
    }

    /// <summary>Moves on to the next waypoint; false when the path has ended and the pedestrian is gone.</summary>
    private bool Advance()
    {
        var list = path!.waypoints;
        int index = currentWaypointIndex + (reverse ? -1 : 1);
        if (index >= list.Count || index < 0)
        {
            if (!path.looped || list.Count == 0)
            {
                currentWaypoint = null;
                Owner.Destroy();
                return false;
            }

            index = reverse ? list.Count - 1 : 0;
        }

        currentWaypointIndex = index;
        currentWaypoint = list[index];
        return currentWaypoint != null;
    }
}
