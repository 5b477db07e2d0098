using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Art;

/// <summary>Swings (or slides) a bus's door leaves open while its animator's "on" is set and shut while "off" is set, in 0.8 s of game time.</summary>
public sealed class DoorSwing : Behaviour
{
    public float Seconds = 0.8f;
    private readonly List<DoorLeaf> _leaves = new();
    private Animator? _animator;
    private float _open;

    /// <summary>0 shut to 1 open.</summary>
    public float Openness => _open;

    protected override void OnCreated()
    {
        _animator = GetComponent<Animator>();
        Owner.GetComponentsInChildren(_leaves, includeInactive: true);
        Apply();
    }

    protected override void OnUpdate()
    {
        if (_animator == null)
        {
            return;
        }

        float target = _animator.GetBool("on") && !_animator.GetBool("off") ? 1f : 0f;
        if (_open == target)
        {
            return;
        }

        float step = Seconds > 0 ? Clock.DeltaTime / Seconds : 1f;
        _open = target > _open ? MathF.Min(target, _open + step) : MathF.Max(target, _open - step);
        Apply();
    }

    private void Apply()
    {
        float eased = _open * _open * (3 - (2 * _open));
        foreach (var leaf in _leaves)
        {
            leaf.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, leaf.OpenAngle * eased, 0);
            if (leaf.Slides)
            {
                // Out of the body first, so the leaf never slides through the panel beside the doorway.
                float outward = MathF.Min(1f, eased * 3f);
                float along = MathF.Max(0f, (eased - 0.25f) / 0.75f);
                leaf.Transform.LocalPosition = leaf.Closed + (leaf.Outward * outward) + (leaf.Along * along);
            }
        }
    }
}
