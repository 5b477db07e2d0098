/*
 * Walks a bare skeleton of scene objects forward and checks the pose WalkCycle gives its joints.
 * The test moves only the figure and steps the host, then reads the swing back from the joints'
 * local rotations through Reach. Signs are tallied frame by frame and asserted after the walk; a
 * second phase without movement checks the return to rest.
 */
using System.Numerics;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;

namespace BusGame.Engine.Tests.Animation;

public class WalkCycleTests
{
    // Forward (+Z) reach of a limb hanging down from its joint, in its parent's frame.
    private static float Reach(Transform joint) => Vector3.Transform(-Vector3.UnitY, joint.LocalRotation).Z;

    [Fact]
    public void A_walk_swings_each_arm_with_the_opposite_leg_turns_the_chest_with_it_and_settles_when_it_stops()
    {
        using var host = new HeadlessHost();
        var figure = new SceneObject("figure");
        Transform Joint(string name, SceneObject parent) => new SceneObject(name, parent).Transform;
        var torso = new SceneObject("torso", figure);
        torso.Transform.LocalEulerAngles = new Vector3(14, 0, 0); // a stooped figure keeps its stoop
        var rest = torso.Transform.LocalRotation;
        var walk = figure.AddComponent(new WalkCycle
        {
            LeftHip = Joint("hip_l", figure), RightHip = Joint("hip_r", figure),
            LeftKnee = Joint("knee_l", figure), RightKnee = Joint("knee_r", figure),
            LeftShoulder = Joint("shoulder_l", torso), RightShoulder = Joint("shoulder_r", torso),
            LeftElbow = Joint("elbow_l", figure), RightElbow = Joint("elbow_r", figure),
            Torso = torso.Transform,
        });

        float widestLeg = 0;
        int opposite = 0, samples = 0, chestLeads = 0;
        for (int frame = 0; frame < 180; frame++)
        {
            figure.Transform.Position += new Vector3(0, 0, 1.4f / 60);
            host.Step();
            float leftLeg = Reach(walk.LeftHip!), leftArm = Reach(walk.LeftShoulder!);
            widestLeg = MathF.Max(widestLeg, MathF.Abs(leftLeg));
            // Leaves out the first frames and legs within about 11.5 degrees of vertical (sine
            // 0.2), where the sign is about to flip.
            if (frame > 30 && MathF.Abs(leftLeg) > 0.2f)
            {
                samples++;
                opposite += MathF.Sign(leftLeg) != MathF.Sign(leftArm) ? 1 : 0;

                // The left shoulder (+X) comes forward while the left arm swings forward.
                var turn = Quaternion.Inverse(rest) * torso.Transform.LocalRotation;
                float leftShoulderForward = Vector3.Transform(Vector3.UnitX, turn).Z;
                chestLeads += MathF.Sign(leftShoulderForward) == MathF.Sign(leftArm) ? 1 : 0;
            }
        }

        // Reach is the sine of the swing angle, so 20 to 32 degrees is a reach of about 0.34 to
        // 0.53.
        Assert.InRange(widestLeg, MathF.Sin(20 * MathF.PI / 180), MathF.Sin(32 * MathF.PI / 180));
        // With no samples the two equalities below would hold as 0 == 0.
        Assert.True(samples > 40, $"only {samples} strides");
        Assert.Equal(samples, opposite);
        Assert.Equal(samples, chestLeads);

        host.StepSeconds(2);
        Assert.True(walk.Amplitude < 1f, $"still swinging {walk.Amplitude}°");
        Assert.InRange(MathF.Abs(Reach(walk.LeftHip!)), 0, 0.02f);
        // The dot is the cosine of half the angle between the two, so this allows about 1.6
        // degrees.
        Assert.True(Quaternion.Dot(rest, torso.Transform.LocalRotation) > 0.9999f, "the chest did not come back to its stoop");
    }
}
