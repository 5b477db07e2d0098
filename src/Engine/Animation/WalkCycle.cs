using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Animation;

/// <summary>
/// Swings a figure's legs and arms as fast as its object walks: the stride advances with the distance covered and
/// its size grows with the speed, so a figure that is held stands still. A disabled <see cref="Animator"/> stops it
/// where it is (a ragdoll takes the limbs over).
/// </summary>
public sealed class WalkCycle : Behaviour
{
    public Transform? LeftHip;
    public Transform? RightHip;
    public Transform? LeftKnee;
    public Transform? RightKnee;
    public Transform? LeftShoulder;
    public Transform? RightShoulder;
    public Transform? LeftElbow;
    public Transform? RightElbow;
    public Animator? Animator;

    /// <summary>Optional: the chest, which turns against the hips so the shoulder of the arm swinging forward leads.</summary>
    public Transform? Torso;

    /// <summary>Metres walked per full cycle (two steps).</summary>
    public float CycleLength = 1.4f;

    /// <summary>Hip swing in degrees at <see cref="FullSwingSpeed"/> and above.</summary>
    public float MaxSwingDegrees = 30f;

    public float FullSwingSpeed = 1.4f;

    private Quaternion? _torsoRest;
    private Vector3 _last;
    private float _phase;
    private float _amplitude;

    /// <summary>The stride size now, in degrees of hip swing (0 standing).</summary>
    public float Amplitude => _amplitude;

    /// <summary>
    /// A walking pose: legs and arms swing opposite by <paramref name="amplitude"/> degrees at
    /// <paramref name="phase"/> radians, the knee of the leg swinging forward bends, the elbows hang slightly bent.
    /// </summary>
    public static void Pose(Transform? leftHip, Transform? rightHip, Transform? leftKnee, Transform? rightKnee, Transform? leftShoulder, Transform? rightShoulder, Transform? leftElbow, Transform? rightElbow, float phase, float amplitude)
    {
        float swing = MathF.Sin(phase) * amplitude;
        float lift = MathF.Cos(phase) * amplitude * 1.4f;
        Set(leftHip, swing);
        Set(rightHip, -swing);
        Set(leftKnee, MathF.Max(0, -lift));
        Set(rightKnee, MathF.Max(0, lift));
        Set(leftShoulder, -swing * 0.8f);
        Set(rightShoulder, swing * 0.8f);
        Set(leftElbow, -8 - (amplitude * 0.4f) - MathF.Max(0, swing * 0.4f));
        Set(rightElbow, -8 - (amplitude * 0.4f) - MathF.Max(0, -swing * 0.4f));
    }

    protected override void OnEnabled() => _last = Transform.Position;

    protected override void OnUpdate()
    {
        if (Animator is { Enabled: false })
        {
            return;
        }

        float dt = Clock.DeltaTime;
        var position = Transform.Position;
        var moved = position - _last;
        _last = position;
        if (!(dt > 0))
        {
            return;
        }

        float distance = MathF.Sqrt((moved.X * moved.X) + (moved.Z * moved.Z));
        float speed = distance / dt;
        _phase = (_phase + (distance / CycleLength * MathF.Tau)) % MathF.Tau;
        float target = Math.Clamp(speed / FullSwingSpeed, 0f, 1f) * MaxSwingDegrees;
        _amplitude += (target - _amplitude) * MathF.Min(1f, dt * 8f);

        // Standing: ease the limbs back together rather than freezing mid-stride.
        if (target == 0)
        {
            _phase *= MathF.Max(0, 1f - (dt * 4f));
        }

        Pose(LeftHip, RightHip, LeftKnee, RightKnee, LeftShoulder, RightShoulder, LeftElbow, RightElbow, _phase, _amplitude);
        if (Torso != null)
        {
            _torsoRest ??= Torso.LocalRotation;
            Torso.LocalRotation = Sway(_torsoRest.Value, _phase, _amplitude);
        }
    }

    /// <summary>
    /// The chest's turn at <paramref name="phase"/> from its <paramref name="rest"/> pose: a quarter of the hip
    /// swing, the left shoulder forward while the left arm swings forward.
    /// </summary>
    public static Quaternion Sway(Quaternion rest, float phase, float amplitude) =>
        rest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.Sin(phase) * amplitude * 0.25f * (MathF.PI / 180f));

    private static void Set(Transform? joint, float degrees)
    {
        if (joint != null)
        {
            joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * (MathF.PI / 180f));
        }
    }
}
