using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Pedestrians;

/// <summary>
/// Moves its object along fixed markers at a fixed speed, turning toward each marker's rotation. At the last marker
/// it hides <see cref="start_point"/> and keeps stepping onto that marker, which holds it there.
/// </summary>
public class walk : Behaviour
{
    /// <summary>Units per second.</summary>
    public float Speed;

    /// <summary>Share of the remaining turn made per second.</summary>
    public float Speed1;

    /// <summary>How near a marker counts as arrived.</summary>
    public float Distance;

    public Transform?[] Way = Array.Empty<Transform?>();

    /// <summary>Index of the marker being walked to.</summary>
    public int count;

    public SceneObject? start_point;

    protected override void OnUpdate()
    {
        if (count < 0 || count >= Way.Length || Way[count] is not { } marker)
        {
            return;
        }

        float dt = Clock.DeltaTime;
        var t = Transform;
        var target = marker.Position;
        t.Position = StepToward(t.Position, target, Speed * dt);
        t.Rotation = Quaternion.Lerp(t.Rotation, marker.Rotation, Math.Clamp(dt * Speed1, 0f, 1f));
        float distance = Vector3.Distance(t.Position, target);
        if (distance <= Distance && count < Way.Length - 1)
        {
            count++;
            return;
        }

        if (distance <= Distance)
        {
            start_point?.SetActive(false);
        }
    }

    /// <summary>A step of at most <paramref name="maxStep"/> toward <paramref name="target"/> that lands on it rather than passing it.</summary>
    internal static Vector3 StepToward(Vector3 from, Vector3 target, float maxStep)
    {
        var offset = target - from;
        float length = offset.Length();
        if (length <= maxStep || length == 0f)
        {
            return target;
        }

        return from + (offset / length * maxStep);
    }
}
