using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;

namespace BusGame.Art;

/// <summary>
/// The ragdoll of a figure: one body per torso, head, upper and lower arm and leg, shaped and weighted like the
/// limb it carries, joined like a human body (ball-sockets with cone and twist limits at the neck, shoulders and
/// hips, hinges at the elbows and knees). The bodies start kinematic, out of all contacts and out of the physics
/// world, following the walk.
/// </summary>
public static class PersonRagdoll
{
    /// <summary>Shares of the whole mass, in the order of the bodies.</summary>
    private static readonly float[] MassShares = { 0.5f, 0.08f, 0.03f, 0.02f, 0.03f, 0.02f, 0.1f, 0.06f, 0.1f, 0.06f };

    public static Ragdoll Add(PersonModel model)
    {
        float s = model.Scale;
        float g = model.Look.Girth;
        float head = 1f + Math.Clamp((1.75f - model.Look.Height) * 0.45f, 0f, 0.35f);
        float mass = MathF.Max(15f, 70f * s * s * s * g);
        float arm = 0.055f * s * MathF.Sqrt(g);
        float leg = 0.08f * s * MathF.Sqrt(g);
        var bones = new[]
        {
            model.Torso, model.Neck, model.LeftArm, model.LeftForearm, model.RightArm, model.RightForearm,
            model.LeftLeg, model.LeftShin, model.RightLeg, model.RightShin,
        };
        var bodies = new RigidBody[bones.Length];
        bodies[0] = Body(model, "rag_torso", bones[0], 0.31f * s, new BoxCollider { Size = new Vector3(0.38f * s * g, 0.62f * s, 0.24f * s * g) });
        bodies[1] = Body(model, "rag_head", bones[1], 0.12f * s * head, new SphereCollider { Radius = 0.125f * s * head });
        bodies[2] = Body(model, "rag_arm_l", bones[2], -0.15f * s, Capsule(arm, 0.3f * s));
        bodies[3] = Body(model, "rag_forearm_l", bones[3], -0.17f * s, Capsule(arm, 0.34f * s));
        bodies[4] = Body(model, "rag_arm_r", bones[4], -0.15f * s, Capsule(arm, 0.3f * s));
        bodies[5] = Body(model, "rag_forearm_r", bones[5], -0.17f * s, Capsule(arm, 0.34f * s));
        bodies[6] = Body(model, "rag_thigh_l", bones[6], -0.22f * s, Capsule(leg, 0.44f * s));
        bodies[7] = Body(model, "rag_shin_l", bones[7], -0.23f * s, Capsule(leg * 0.9f, 0.46f * s));
        bodies[8] = Body(model, "rag_thigh_r", bones[8], -0.22f * s, Capsule(leg, 0.44f * s));
        bodies[9] = Body(model, "rag_shin_r", bones[9], -0.23f * s, Capsule(leg * 0.9f, 0.46f * s));
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i].Mass = mass * MassShares[i];
        }

        var down = -Vector3.UnitY;
        var side = Vector3.UnitX;
        return model.Root.AddComponent(new Ragdoll
        {
            Bones = bones.Select(b => b.Transform).ToArray(),
            Bodies = bodies,
            Joints = new[]
            {
                RagdollJoint.Root,
                RagdollJoint.Ball(0, Vector3.UnitY, 35, 45),
                RagdollJoint.Ball(0, down, 100, 60),
                RagdollJoint.Hinge(2, side, -140, 5),
                RagdollJoint.Ball(0, down, 100, 60),
                RagdollJoint.Hinge(4, side, -140, 5),
                RagdollJoint.Ball(0, down, 80, 30),
                RagdollJoint.Hinge(6, side, -5, 140),
                RagdollJoint.Ball(0, down, 80, 30),
                RagdollJoint.Hinge(8, side, -5, 140),
            },
        });
    }

    private static CapsuleCollider Capsule(float radius, float length) => new() { Radius = radius, Height = length };

    // A body object beside the bones, at the centre of its limb: Jitter turns a body about its own origin.
    private static RigidBody Body(PersonModel model, string name, SceneObject bone, float along, Collider shape)
    {
        var obj = new SceneObject(name, model.Root);
        var t = bone.Transform;
        obj.Transform.SetPositionAndRotation(t.TransformPoint(new Vector3(0, along, 0)), t.Rotation);
        var body = obj.AddComponent(new RigidBody { IsKinematic = true, DetectCollisions = false, AngularDrag = 0.8f });
        shape.Friction = 0.8f;
        obj.AddComponent(shape);

        // Out of the physics world until the figure falls (see Ragdoll.IsParked): copying a walker builds no bodies.
        obj.SetActive(false);
        return body;
    }
}
