/*
 * Loads the free-drive scene and checks the training yard's ground and layout. Yard gives each
 * test a fresh host, stepped once before anything is read. The ramp is measured with physics rays;
 * the ring road and the yard's solids are measured from their positions on the ground plane.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Menus;
using BusGame.Scenes;
using BusGame.State;

namespace BusGame.Game.Tests.Scenes;

public class TrainingYardTests
{
    private static HeadlessHost Yard()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Load(GameSceneNames.FreeDrive);
        host.Step();
        return host;
    }

    [Fact]
    public void The_ramp_carries_a_wheel_up_to_its_top_and_down_again()
    {
        using var host = Yard();
        var physics = host.World.GetSystem<PhysicsSystem>();
        var start = TrainingYardBuilder.RampStart;
        // Casts from height 5 down to -5 and returns the height it meets. A miss gives NaN, which
        // fails the comparisons.
        float Top(float along) => physics.Raycast(new Vector3(start.X, 5, start.Z + along), -Vector3.UnitY, 10, out var hit) ? hit.Point.Y : float.NaN;

        // The slope comes first along z, then the level top, so this point is the middle of the
        // top.
        Assert.Equal(TrainingYardBuilder.PadTop + TrainingYardBuilder.RampRise, Top(TrainingYardBuilder.RampSlope + (TrainingYardBuilder.RampTop / 2)), 2);
        Assert.Equal(TrainingYardBuilder.PadTop + (TrainingYardBuilder.RampRise / 2), Top(TrainingYardBuilder.RampSlope / 2), 2);
        Assert.InRange(Top(-3), -0.01f, TrainingYardBuilder.PadTop + 0.05f);
    }

    [Fact]
    public void The_ring_road_keeps_its_place_and_nothing_solid_of_the_yard_stands_on_it_or_on_the_pad_s_open_tarmac()
    {
        using var host = Yard();
        var ring = host.World.FindAll<BusGame.Engine.Rendering.MeshRenderer>().Select(r => r.Owner).Where(o => o.Name == "ring_road").ToList();
        Assert.Equal(FreeDriveRingRoad.Pieces, ring.Count);
        Assert.All(ring, o => Assert.Equal(FreeDriveRingRoad.Radius, new Vector2(o.Transform.Position.X, o.Transform.Position.Z).Length(), 2));

        // Climbs the parents until it meets the yard or runs out, so colliders at any depth count.
        static bool InYard(SceneObject? o) => o != null && (o.Name == "training_yard" || InYard(o.Parent));
        var solids = host.World.FindAll<Collider>().Where(c => InYard(c.Owner)).ToList();
        Assert.True(solids.Count > 100, $"{solids.Count} solids");
        // The ramp stands on the pad by design, so it is exempt.
        foreach (var c in solids.Where(c => c.Owner.Name != "ramp"))
        {
            var at = c.Owner.Transform.Position + c.Center;
            float r = new Vector2(at.X, at.Z).Length();
            // Centres are tested, not outlines: none may lie within 8.5 units of the ring's
            // radius, a band 17 wide.
            Assert.False(MathF.Abs(r - FreeDriveRingRoad.Radius) < 8.5f, $"{c.Owner.Name} at ({at.X:0}, {at.Z:0}) stands on the ring road");
            Assert.False(MathF.Abs(at.X) < 44 && MathF.Abs(at.Z) < 44, $"{c.Owner.Name} at ({at.X:0}, {at.Z:0}) stands on the pad");
        }
    }
}
