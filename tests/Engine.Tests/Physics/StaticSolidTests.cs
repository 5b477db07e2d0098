/*
 * Tests how colliders without a rigid body take part in ray casts and contacts, and how they
 * follow their scene object. One test builds rolling terrain with HillsWithScenery and compares
 * the engine's two ray paths, single and gathered, with a direct query of Jitter's tree. The
 * others place a wall or shelf through PhysicsFixture, move or switch it by code, step the host,
 * and then read the change through a ray's distance or a crate's resting place. The expected
 * distances follow from box sizes: a wall's near face lies half its depth before its centre.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using Jitter2.Collision.Shapes;

namespace BusGame.Engine.Tests.Physics;

public sealed class StaticSolidTests
{
    // Rolling ground in 48 m chunks of 2 m cells, as the levels' ground colliders are, with posts and blocks on it.
    private static void HillsWithScenery(World world)
    {
        // The three waves add up to at most 5.4 m either way, so rays that start at 7 m or higher
        // begin above the bare ground.
        static float Height(float x, float z) => (3 * MathF.Sin(x * 0.07f)) + (2 * MathF.Cos(z * 0.05f)) + (0.4f * MathF.Sin((x + z) * 0.9f));
        const int cells = 24;
        const float cell = 2f;
        // Chunks -2 to 1 of 24 cells of 2 m cover -96 to 96 m on both axes. Neighbours compute the
        // same edge points (cell 24 of chunk 0 and cell 0 of chunk 1 both give 48 m), so the
        // meshes meet without a gap.
        for (int cx = -2; cx < 2; cx++)
        {
            for (int cz = -2; cz < 2; cz++)
            {
                var vertices = new List<Vector3>();
                var indices = new List<int>();
                for (int i = 0; i <= cells; i++)
                {
                    for (int j = 0; j <= cells; j++)
                    {
                        float x = ((cx * cells) + i) * cell, z = ((cz * cells) + j) * cell;
                        vertices.Add(new Vector3(x, Height(x, z), z));
                    }
                }

                for (int i = 0; i < cells; i++)
                {
                    for (int j = 0; j < cells; j++)
                    {
                        // Vertices run along z first, 25 to a row, so b is the neighbour of a one
                        // cell further along x. For i = 1, j = 2 this gives a = 27, b = 52 and the
                        // triangles 27, 28, 52 and 52, 28, 53. Their order makes both normals
                        // point up; swapping two indices would turn a face downwards.
                        int a = (i * (cells + 1)) + j, b = a + cells + 1;
                        indices.AddRange(new[] { a, a + 1, b, b, a + 1, b + 1 });
                    }
                }

                new SceneObject(world, $"chunk {cx},{cz}").AddComponent<MeshCollider>().SetMesh(vertices.ToArray(), indices.ToArray());
            }
        }

        // A fixed seed repeats the same scenery on each run. The places stay within 90 m of the
        // middle, inside the ground's 96 m.
        var random = new Random(7);
        for (int k = 0; k < 40; k++)
        {
            var at = new Vector3((random.NextSingle() - 0.5f) * 180, 0, (random.NextSingle() - 0.5f) * 180);
            // Raised by 1 m, half the box's height, so that a box's underside is level with the
            // ground at its centre.
            at.Y = Height(at.X, at.Z) + 1;
            var solid = new SceneObject(world, $"solid {k}");
            solid.Transform.Position = at;
            if (k % 2 == 0)
            {
                solid.AddComponent(new BoxCollider { Size = new Vector3(3, 2, 5) });
            }
            else
            {
                solid.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 4 });
            }
        }
    }

    [Fact]
    public void RaysFindTheSameHitsAsJittersOwnWalkAloneAndSharingAGatheredRegion()
    {
        using var host = new HeadlessHost();
        HillsWithScenery(host.World);
        host.Step();
        var physics = host.World.GetSystem<PhysicsSystem>();
        var tree = physics.JitterWorld.DynamicTree;
        var random = new Random(11);
        int hits = 0;
        var wheels = new Vector3[] { new(-1.2f, 0, -3), new(1.2f, 0, -3), new(-1.2f, 0, 3), new(1.2f, 0, 3) };

        // Repeats the ray on Jitter's own tree and demands the same outcome. The direction is
        // normalised first, so lambda is a length in metres and can be compared with the hit's
        // distance. The collider is matched by identity through the body's Tag, and hits counts
        // the rays that struck something.
        void Check(Vector3 origin, Vector3 direction, float length, bool found, RaycastHit got)
        {
            var dir = Vector3.Normalize(direction);
            bool expected = tree.RayCast(origin.ToJ(), dir.ToJ(), length, null, null, out var proxy, out var normal, out float lambda);
            Assert.Equal(expected, found);
            if (expected)
            {
                hits++;
                Assert.Same(((RigidBodyShape)proxy!).RigidBody.Tag, got.Collider);
                Assert.Equal(lambda, got.Distance, 3);
                Assert.True(Vector3.Distance(normal.ToN(), got.Normal) < 1e-3f, $"normal {got.Normal} against {normal.ToN()}");
            }
        }

        for (int k = 0; k < 300; k++)
        {
            // A long slanted ray like the chase camera's, alone.
            var origin = new Vector3((random.NextSingle() - 0.5f) * 190, 8 + (random.NextSingle() * 6), (random.NextSingle() - 0.5f) * 190);
            // The downward part lies between -0.2 and -1.2, so the ray never points level or up.
            // Its raw, unnormalised form goes to Raycast, which thereby has to give distances in
            // metres for a direction of another length.
            var slant = new Vector3(random.NextSingle() - 0.5f, -0.2f - random.NextSingle(), random.NextSingle() - 0.5f);
            Check(origin, slant, 40, physics.Raycast(origin, slant, 40, out var alone), alone);

            // Four short rays of a tilted vehicle sharing one gathered region, like its wheels in one step.
            var centre = new Vector3((random.NextSingle() - 0.5f) * 180, 0, (random.NextSingle() - 0.5f) * 180);
            centre.Y = 7 + (random.NextSingle() * 2);
            var down = Vector3.Normalize(new Vector3((random.NextSingle() - 0.5f) * 0.4f, -1, (random.NextSingle() - 0.5f) * 0.4f));
            const float reach = 12;
            // Starting from the opposite extremes lets the first wheel replace both corners.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var w in wheels)
            {
                // Both ends of the ray are taken in, as the box must enclose the whole ray: a
                // solid outside the gathered region could be missed by the casts that follow.
                min = Vector3.Min(min, Vector3.Min(centre + w, centre + w + (down * reach)));
                max = Vector3.Max(max, Vector3.Max(centre + w, centre + w + (down * reach)));
            }

            // The gather has to come before the RaycastGathered calls, which take no region of
            // their own and rely on what was collected here. The mask ~0 has all bits set, so no
            // layer is left out.
            physics.GatherForRays(min, max, ~0, null);
            foreach (var w in wheels)
            {
                Check(centre + w, down, reach, physics.RaycastGathered(centre + w, down, reach, out var shared), shared);
            }
        }

        // 300 rounds of 5 rays make 1500 at most. The lower bound keeps the test from passing on
        // rays that mostly miss, since a miss compares nothing but the found flag.
        Assert.InRange(hits, 1000, 1500);
    }

    [Fact]
    public void AStaticSolidSwitchedOffAndOnAgainIsHitAgainAndFreedWhenItGoes()
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var wall = PhysicsFixture.Box(host.World, "wall", new Vector3(0, 1, 5), new Vector3(4, 2, 1));
        var collider = wall.GetComponent<BoxCollider>()!;
        var physics = host.World.GetSystem<PhysicsSystem>();
        var origin = new Vector3(0, 1, 0);
        host.Step();
        // Counted with the ground and the wall present and before the crate exists, as the base
        // for the comparison at the end.
        int bodies = physics.JitterWorld.RigidBodies.Count;

        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 20, out var before));
        Assert.Same(collider, before.Collider);
        collider.Enabled = false;
        host.Step();
        Assert.False(physics.Raycast(origin, Vector3.UnitZ, 20, out _));

        // Moved while off: it comes back where it now stands.
        wall.Transform.Position = new Vector3(0, 1, 8);
        collider.Enabled = true;
        host.Step();
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 20, out var after));
        Assert.Same(collider, after.Collider);
        // The wall's centre is at 8 and it is 1 m deep, so its near face is at 7.5. An answer of
        // 4.5 would mean the ray still met it at its old place.
        Assert.InRange(after.Distance, 7.49f, 7.51f);

        // A crate thrown at it stops against it.
        var crate = PhysicsFixture.Box(host.World, "crate", new Vector3(0, 0.6f, 4), Vector3.One, body: true);
        crate.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 6);
        host.StepSeconds(1.5);
        // Unhindered at 6 m/s the crate would cover 9 m in this time. Touching the wall, its
        // centre is at 7.5 - 0.5 = 7, and the upper bound leaves 0.6 m to spare.
        Assert.InRange(crate.Transform.Position.Z, 3.5f, 7.6f);

        // Switched off and stepped before it is destroyed, so the wall goes while its collider is
        // already disabled, and the body count must still come out right.
        collider.Enabled = false;
        host.Step();
        wall.Destroy();
        host.Step();
        // The crate came and the wall went: one body in, one out.
        Assert.Equal(bodies, physics.JitterWorld.RigidBodies.Count);
    }
    [Fact]
    public void AStaticSolidMovedByCodeFollowsItsObjectHoweverItIsMoved()
    {
        using var host = new HeadlessHost();
        var physics = host.World.GetSystem<PhysicsSystem>();
        var holder = new SceneObject(host.World, "holder");
        var wall = PhysicsFixture.Box(host.World, "wall", new Vector3(0, 1, 5), new Vector3(4, 2, 1));
        wall.SetParent(holder);
        var origin = new Vector3(0, 1, 0);
        // Steps once before casting, so a move made just before the call has one step to reach the
        // physics world. It also fails if the ray finds nothing.
        float Distance()
        {
            host.Step();
            Assert.True(physics.Raycast(origin, Vector3.UnitZ, 50, out var hit));
            return hit.Distance;
        }

        Assert.Equal(4.5f, Distance(), 0.01f);
        wall.Transform.Position = new Vector3(0, 1, 8);
        Assert.Equal(7.5f, Distance(), 0.01f);

        // Twice before a step: the last place counts; put back where it stands, it stays.
        wall.Transform.Position = new Vector3(0, 1, 12);
        wall.Transform.Position = new Vector3(0, 1, 10);
        Assert.Equal(9.5f, Distance(), 0.01f);
        wall.Transform.Position = new Vector3(0, 1, 10);
        Assert.Equal(9.5f, Distance(), 0.01f);

        // Its parent moved, and turned a quarter so that its thin side faces the ray.
        holder.Transform.Position = new Vector3(0, 0, 2);
        // The wall was at 10 and its parent carries it to 12, which puts the near face at 11.5.
        Assert.Equal(11.5f, Distance(), 0.01f);
        // After the quarter turn the 4 m side lies along the ray, so the face is 2 m before the
        // centre: 12 - 2 = 10.
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.Equal(10f, Distance(), 0.01f);

        // Moved while its object is off: back on, it is where the object now stands.
        wall.SetActive(false);
        host.Step();
        wall.Transform.Position = new Vector3(0, 1, 20);
        wall.SetActive(true);
        // Still turned, so 20 - 2 = 18. Position is a world place here: were it relative to the
        // parent at z = 2, the answer would be 20.
        Assert.Equal(18f, Distance(), 0.01f);
    }

    [Fact]
    public void AStaticMovedByCodeFromFarAwayIntoASlidingCratesWayStopsIt()
    {
        // Far from anything loose it need not be followed step by step, but it must be where it stands once it matters.
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var crate = PhysicsFixture.Box(host.World, "crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        crate.AddComponent<PhysicsProbe>();
        var wall = PhysicsFixture.Box(host.World, "wall", new Vector3(0, 1, 200), new Vector3(4, 2, 1));
        host.Step();
        // From 200 to 4 at 9 m a step takes 22 steps; in the last two the wall is set to the place
        // it already has.
        for (int i = 0; i < 24; i++)
        {
            // Walked in by code to stand at z = 4, some metres a frame (before the crate has settled to sleep).
            wall.Transform.Position = new Vector3(0, 1, MathF.Max(4, wall.Transform.Position.Z - 9f));
            host.Step();
        }

        var body = crate.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(0, 0, 8);
        host.StepSeconds(2);
        // The wall's near face is at 3.5 and the crate is half a metre deep from its centre, so it
        // stops at 3.
        Assert.InRange(crate.Transform.Position.Z, 2.9f, 3.1f);
        // The journal shows that contact with the wall was reported, which the resting place alone
        // would not prove.
        Assert.Contains("hit:wall", crate.GetComponent<PhysicsProbe>()!.Journal);
    }

    [Fact]
    public void AStaticMovedByCodeFromUnderACrateLeavesNothingBehindToHoldItUp()
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var shelf = PhysicsFixture.Box(host.World, "shelf", new Vector3(0, 2, 0), new Vector3(3, 0.5f, 3));
        var crate = PhysicsFixture.Box(host.World, "crate", new Vector3(0, 2.75f, 0), Vector3.One, body: true);
        host.StepSeconds(1);
        // The shelf's top is at 2.25, so a resting crate has its centre at 2.75.
        Assert.InRange(crate.Transform.Position.Y, 2.7f, 2.8f);

        shelf.Transform.Position = new Vector3(0, 2, 300);
        host.StepSeconds(1.5);
        // Falling 2.25 m takes about 0.7 s, well within the time given. A crate left sleeping, or
        // held by an old contact, would still be near 2.75 instead of 0.5.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }
}
