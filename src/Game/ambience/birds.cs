/*
 * Each frame moves the object straight towards the current waypoint, blends its rotation towards
 * that waypoint's, then picks the next one on arrival.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Ambience;

/// <summary>Flies a loop of waypoints: waypoint 0 is only the first leg, then 1, 2, …, last and back to 1.</summary>
public sealed class birds : Behaviour
{
    public float Speed;
    public float Speed1;
    public float Distance;
    public Transform[] Way = Array.Empty<Transform>();
    public int count;
    public SceneObject? start_point;

    protected override void OnUpdate()
    {
        if (Way.Length == 0)
        {
            return;
        }

        var target = Way[count];
        float dt = Clock.DeltaTime;
        var position = Transform.Position;
        var goal = target.Position;
        var toGoal = goal - position;
        float distance = toGoal.Length();
        float step = Speed * dt;
        // Lands exactly on the goal when the step would reach or pass it, so it never overshoots;
        // otherwise 10 away with a step of 0.5 covers a twentieth of the gap.
        Transform.Position = distance <= step || distance <= 0 ? goal : position + (toGoal * (step / distance));

        // Closes a share of the remaining turn, so it eases out: Speed1 2 at 0.05 s gives a tenth.
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, target.Rotation, Math.Clamp(Speed1 * dt, 0f, 1f));

        // Measured after the move, so even a Distance of 0 counts as arrival once the goal is
        // landed on.
        if (Vector3.Distance(Transform.Position, goal) <= Distance)
        {
            count = count < Way.Length - 1 ? count + 1 : 1;
        }
    }
}
