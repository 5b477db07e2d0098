/*
 * Steps a camera shot that circles a parked bus through 90 × 60 frames and checks which side it
 * keeps to. Each frame's camera offset is turned into the bus's own axes, since the bus stands
 * rotated by 35°.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Offroad;

namespace BusGame.Game.Tests.Offroad;

public class OffroadOrbitShotTests
{
    [Fact]
    public void The_final_stop_shot_swings_to_and_fro_and_never_crosses_to_the_station_side()
    {
        // Both are filled in by the scene's build callback, so they can be used only after
        // host.Load("stop") has run it.
        OffroadOrbitShot shot = null!;
        SceneObject bus = null!;
        using var host = new HeadlessHost(new SceneRegistry().Add("stop", 0, _ =>
        {
            bus = new SceneObject("bus");
            bus.Transform.Rotation = Transform.FromEuler(0, 35, 0);
            shot = new SceneObject("camera").AddComponent(new OffroadOrbitShot { Target = bus });
        }));
        host.Load("stop");
        float behindMost = 0;
        for (int i = 0; i < 90 * 60; i++)
        {
            host.Step();
            var offset = Vector3.Transform(shot.Transform.Position - bus.Transform.Position, Quaternion.Inverse(bus.Transform.Rotation));

            // The bus's right (its doors and the station) is local -X; the shot keeps to the other side, or straight behind.
            Assert.True(offset.X > -0.2f * shot.Radius, $"the shot crossed to the station's side at {offset}");
            // Local -Z lies behind the bus, so the smallest Z is the furthest the shot came round.
            behindMost = MathF.Min(behindMost, offset.Z);
        }

        Assert.True(behindMost < -0.9f * shot.Radius, "the shot never came round behind the bus");
    }
}
