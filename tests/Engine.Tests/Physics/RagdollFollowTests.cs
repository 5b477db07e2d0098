/*
 * Checks that kinematic ragdoll limbs stay fixed to their bones while the figure moves. The test
 * builds a figure with two bones and two limbs, steps once, and stores each limb's offset in the
 * frame of its bone. It then moves the figure and swings the bones for 30 frames, measuring the
 * same offsets after each step. Limb builds the bodies that the Ragdoll component is given.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;

namespace BusGame.Engine.Tests.Physics;

public sealed class RagdollFollowTests
{
    [Fact]
    public void KinematicLimbsKeepTheirPlaceOnTheirBonesWhileTheFigureWalksAndTurns()
    {
        using var host = new HeadlessHost();
        var figure = new SceneObject(host.World, "figure");
        figure.Transform.Position = new Vector3(5, 0, 3);
        figure.Transform.Rotation = Transform.FromEuler(0, 40, 0);
        var hip = new SceneObject("hip", figure);
        hip.Transform.LocalPosition = new Vector3(0, 1, 0);
        var shoulder = new SceneObject("shoulder", figure);
        shoulder.Transform.LocalPosition = new Vector3(0.3f, 1.4f, 0);

        // The second limb hangs under the first, so its parent moves as the first one follows its bone.
        var torso = Limb("torso", figure, new Vector3(0, 1.3f, 0), new BoxCollider { Size = new Vector3(0.4f, 0.6f, 0.25f) });
        var arm = Limb("arm", torso.Owner, new Vector3(0.3f, -0.1f, 0.05f), new SphereCollider { Radius = 0.1f });
        // The arrays run in parallel: the bone, body and joint at one index belong together, as
        // the offsets below also assume.
        figure.AddComponent(new Ragdoll
        {
            Bones = new[] { hip.Transform, shoulder.Transform },
            Bodies = new[] { torso, arm },
            Joints = new[] { RagdollJoint.Root, RagdollJoint.Ball(0, -Vector3.UnitY, 60, 30) },
        });
        host.Step();
        var bones = new[] { hip.Transform, shoulder.Transform };
        var limbs = new[] { torso, arm };
        // Undoing the bone's rotation makes the offset independent of where the figure stands and
        // faces. From the placement above, the torso is (0, 0.3, 0) from the hip and the arm (0,
        // -0.2, 0.05) from the shoulder.
        var offsets = limbs.Select((b, i) => Vector3.Transform(b.Position - bones[i].Position, Quaternion.Inverse(bones[i].Rotation))).ToArray();

        for (int frame = 1; frame <= 30; frame++)
        {
            // The figure walks 5 cm and turns 3 degrees a frame while the bones swing about
            // different axes at different rates, so a limb following only the figure, or lagging a
            // frame, would drift past the 0.1 mm limit.
            figure.Transform.Position += new Vector3(0, 0, 0.05f);
            figure.Transform.Rotation = Transform.FromEuler(0, 40 + (frame * 3), 0);
            hip.Transform.LocalRotation = Transform.FromEuler(MathF.Sin(frame * 0.3f) * 20, 0, 0);
            shoulder.Transform.LocalRotation = Transform.FromEuler(0, 0, MathF.Cos(frame * 0.4f) * 35);
            host.Step();

            for (int i = 0; i < limbs.Length; i++)
            {
                var offset = Vector3.Transform(limbs[i].Position - bones[i].Position, Quaternion.Inverse(bones[i].Rotation));
                Assert.True(Vector3.Distance(offsets[i], offset) < 1e-4f, $"frame {frame}: {limbs[i].Name} is off its bone by {Vector3.Distance(offsets[i], offset):F5} m");
            }
        }
    }

    private static RigidBody Limb(string name, SceneObject parent, Vector3 localPosition, Collider shape)
    {
        var limb = new SceneObject(name, parent);
        limb.Transform.LocalPosition = localPosition;
        // Without collision detection no contact can disturb the limb, so its place depends on the
        // bone alone.
        var body = limb.AddComponent(new RigidBody { IsKinematic = true, DetectCollisions = false });
        limb.AddComponent(shape);
        return body;
    }
}
