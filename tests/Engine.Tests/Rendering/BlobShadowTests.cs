/*
 * Checks where BlobShadow lays its patch and how dark it makes it. Each test builds a small scene,
 * calls Fit directly with the physics system, without stepping the host so that nothing falls, and
 * reads back OnGround, Strength and Corners. Corner 0 is the back left and corner 2 the front
 * right, so the two together give the patch's centre, span and heights.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Engine.Tests.Physics;

namespace BusGame.Engine.Tests.Rendering;

public class BlobShadowTests
{
    [Theory]
    [InlineData(0f, 0f, 0.6f)] // standing on the ground: full darkness
    [InlineData(20f, 0f, 0.6f)] // on a 20 % slope: still under the object, on the slope
    [InlineData(0f, 1.5f, 0.3f)] // halfway up its reach: half as dark
    public void A_patch_lies_on_the_ground_under_its_object_and_fades_as_it_rises(float slope, float rise, float strength)
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World, slope);
        float z = 10;
        var ground = PhysicsFixture.SlopeHeight(z, slope);
        // The object's own collider reaches below its origin: the patch must go past it to the ground.
        var crate = PhysicsFixture.Box(host.World, "crate", new Vector3(0, ground + 0.5f + rise, z), new Vector3(1, 1, 1), body: true, kinematic: true);
        // GroundOffset matches the crate's half height, so the rise is measured from its
        // underside. Halfway up the reach this gives 0.6 * (1 - 1.5 / 3) = 0.3.
        var shadow = crate.AddComponent(new BlobShadow { Size = new Vector2(1, 2), Opacity = 0.6f, GroundOffset = 0.5f, Reach = 3f });

        shadow.Fit(host.World.GetSystem<PhysicsSystem>());

        Assert.True(shadow.OnGround);
        Assert.Equal(strength, shadow.Strength, 2);
        // Each corner is compared with the slope at its own z, so a patch laid flat at the
        // centre's height would fail on the 20 % case.
        foreach (var corner in shadow.Corners)
        {
            Assert.Equal(PhysicsFixture.SlopeHeight(corner.Z, slope) + BlobShadow.Offset, corner.Y, 2);
        }

        // Back left to front right spans the patch's width and length.
        var span = shadow.Corners[2] - shadow.Corners[0];
        Assert.Equal(1, MathF.Abs(span.X), 2);
        // The length is taken along the slope, from y and z together, as z alone comes out shorter
        // on tilted ground.
        Assert.Equal(2, new Vector2(span.Y, span.Z).Length(), 1);
    }

    [Fact]
    public void Out_of_reach_of_any_ground_there_is_no_patch()
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var bird = new SceneObject(host.World, "bird");
        // The ground is 6 m below and the reach is 4 m, so the search ends in the air.
        bird.Transform.Position = new Vector3(0, 6, 0);
        var shadow = bird.AddComponent(new BlobShadow { Reach = 4f });

        shadow.Fit(host.World.GetSystem<PhysicsSystem>());

        Assert.False(shadow.OnGround);
        Assert.Equal(0, shadow.Strength);
    }

    [Fact]
    public void A_rider_s_patch_falls_through_what_carries_it_and_a_large_patch_follows_a_step_at_its_corners()
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        // A kerb 0.3 m high under the front half of a long patch.
        PhysicsFixture.Box(host.World, "kerb", new Vector3(0, 0.15f, 8), new Vector3(10, 0.3f, 10));
        // The box spans y 1 to 3 and z -5 to 5. The rider's origin, at 1.5, lies inside it, so the
        // rider's patch has to pass the bus's own collider to find the road.
        var bus = PhysicsFixture.Box(host.World, "bus", new Vector3(0, 2, 0), new Vector3(2.5f, 2, 10), body: true);
        var rider = new SceneObject("rider", bus);
        rider.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var riderShadow = rider.AddComponent(new BlobShadow { Reach = 4f });
        // The 10 m patch has its corners at z = -5 and z = 5, while the kerb covers z 3 to 13. The
        // back therefore lies on the road and the front 0.3 m higher.
        var busShadow = bus.AddComponent(new BlobShadow { Size = new Vector2(3, 10), GroundOffset = 1f, Reach = 3f });
        var physics = host.World.GetSystem<PhysicsSystem>();

        riderShadow.Fit(physics);
        busShadow.Fit(physics);

        Assert.True(riderShadow.OnGround);
        Assert.Equal(BlobShadow.Offset, riderShadow.Corners[0].Y, 2);
        Assert.Equal(BlobShadow.Offset, busShadow.Corners[0].Y, 2); // back, on the road
        Assert.Equal(0.3f + BlobShadow.Offset, busShadow.Corners[2].Y, 2); // front, on the kerb
    }

    [Fact]
    public void A_copy_fits_its_own_patch_and_a_static_one_is_fitted_only_once()
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var tree = new SceneObject(host.World, "tree");
        var shadow = tree.AddComponent(new BlobShadow { Static = true });
        var physics = host.World.GetSystem<PhysicsSystem>();
        // Fitted before it is copied, so the copy comes from a static shadow that already has its
        // patch and must still fit one for itself.
        shadow.Fit(physics);

        var copy = tree.Instantiate(new Vector3(40, 0, 0), Quaternion.Identity).GetComponent<BlobShadow>()!;
        copy.Fit(physics);
        tree.Transform.Position = new Vector3(0, 0, 25);
        shadow.Fit(physics);

        // The midpoint of two opposite corners is the patch's centre: the copy's is at its own x
        // of 40, while the tree's stays at z = 0 although the tree has moved to 25.
        Assert.Equal(40, (copy.Corners[0].X + copy.Corners[2].X) / 2, 2);
        Assert.Equal(0, (shadow.Corners[0].Z + shadow.Corners[2].Z) / 2, 2);
    }
}
