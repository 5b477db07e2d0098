using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;

namespace BusGame.Engine.Tests.Physics;

public sealed class PairTableTests
{
    [Fact]
    public void TheTableStaysSmallAndLosesNoContactThroughGrowingAndShrinking()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        PhysicsFixture.Ground(world);
        var crate = PhysicsFixture.Box(world, "crate", new Vector3(0, 0.6f, 0), Vector3.One, body: true);
        var physics = world.GetSystem<PhysicsSystem>();
        var tree = physics.JitterWorld.DynamicTree;
        host.StepSeconds(1);
        Assert.Equal(PairSetTrimmer.SmallestSize, tree.HashSetInfo.TotalSize);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);

        // A packed yard of crates makes far more pairs than the small table holds: it must grow and keep them all,
        // or crates sink through the ground and into each other.
        var yard = new List<SceneObject>();
        for (int i = 0; i < 20; i++)
        {
            for (int j = 0; j < 20; j++)
            {
                yard.Add(PhysicsFixture.Box(world, $"yard {i},{j}", new Vector3(10 + (i * 1.05f), 0.5f, j * 1.05f), Vector3.One, body: true));
            }
        }

        host.StepSeconds(1);
        Assert.True(tree.HashSetInfo.Count > PairSetTrimmer.SmallestSize / 2, $"only {tree.HashSetInfo.Count} pairs");
        Assert.True(tree.HashSetInfo.TotalSize >= tree.HashSetInfo.Count * 2);
        Assert.All(yard, c => Assert.InRange(c.Transform.Position.Y, 0.4f, 0.6f));

        foreach (var c in yard)
        {
            c.Destroy();
        }

        host.StepSeconds(1);
        Assert.Equal(PairSetTrimmer.SmallestSize, tree.HashSetInfo.TotalSize);

        // The crate left behind still stands on the ground and still stops a crate dropped on it.
        var dropped = PhysicsFixture.Box(world, "dropped", new Vector3(0, 3, 0), Vector3.One, body: true);
        host.StepSeconds(2);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(dropped.Transform.Position.Y, 1.4f, 1.6f);
    }

    [Theory]
    [InlineData(0, PairSetTrimmer.SmallestSize)]
    [InlineData(128, PairSetTrimmer.SmallestSize)]
    [InlineData(129, 2 * PairSetTrimmer.SmallestSize)]
    [InlineData(5000, 65536)]
    public void ATrimmedTableIsAtMostAnEighthFull(int pairs, int size) => Assert.Equal(size, PairSetTrimmer.TargetSize(pairs));
}
