using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;

namespace BusGame.Ambience;

/// <summary>Each time the bus enters its trigger, a new copy of the effect appears above it; the copies see to their own removal.</summary>
public sealed class TriggerParticleEffect : Behaviour
{
    public SceneObject? particleEffectTemplate;
    public string playerTag = "Player";
    public Vector3 particleOffset = new(0, 2, 0);

    protected override void OnTriggerEntered(Collider other)
    {
        if (particleEffectTemplate == null || !other.Owner.CompareTag(playerTag))
        {
            return;
        }

        particleEffectTemplate.Instantiate(Transform.Position + particleOffset, Quaternion.Identity);
    }
}
