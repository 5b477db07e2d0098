/*
 * Builds buses by index on a headless host and measures where their wipers, cab eye, mirrors,
 * doors and destination sign end up. Each test creates its own HeadlessHost first and then builds
 * into a new SceneObject. Vertices gathers drawn points and Into supplies the matrix that carries
 * them into a chosen object's axes, so limits can be written in the frame of a wiper or of the
 * model root. The door tests also step the host's time, because setting the animator's flag only
 * starts a movement that is measured once it has run.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using Xunit;

namespace BusGame.Game.Tests.Art;

public class BusModelTests
{
    /// <summary>
    /// Both theories below read this list, so a new bus index is checked for cab layout and doors
    /// only once it is added here.
    /// </summary>
    public static TheoryData<int> Buses => new() { 0, 1, 2, 3, 4 };

    /// <summary>
    /// With row vectors the left factor acts first, so WorldMatrix * toFrame goes from mesh to
    /// world and then into the frame; swapping the two would misplace points. The matrices are read
    /// when the result is enumerated, not when the method is called, so call ToList before anything
    /// moves.
    /// </summary>
    private static IEnumerable<Vector3> Vertices(SceneObject under, Matrix4x4 toFrame)
    {
        var renderers = new List<MeshRenderer>();
        under.GetComponentsInChildren(renderers);
        return renderers.Where(r => r.Enabled && r.Mesh != null)
            .SelectMany(r => r.Mesh!.Vertices.Select(v => Vector3.Transform(v, r.Transform.WorldMatrix * toFrame)));
    }

    private static Matrix4x4 Into(SceneObject frame)
    {
        // The frame needs an invertible world matrix; one scaled to zero on an axis has no inverse
        // to measure in.
        Matrix4x4.Invert(frame.Transform.WorldMatrix, out var inverse);
        return inverse;
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void Wipers_eye_and_mirrors_sit_where_the_cab_view_and_the_wiper_animation_expect(int index)
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("bus");
        var model = BusModels.Build(index, owner);
        var size = model.Size;
        // The body is centred on its origin with the nose toward +Z, so half the length is the
        // front. For a 10 m bus front is 5, and the driver's eye must then lie between 3 and 4.2.
        float front = size.Z / 2;

        // Order counts as well as the names: the left and right check after the loop takes index 0
        // as WiperL and index 1 as WiperR.
        Assert.Equal(new[] { "WiperL", "WiperR" }, model.Wipers.Select(w => w.Name));
        foreach (var wiper in model.Wipers)
        {
            // Same rather than Equal: a search by name from the root must reach the very object
            // listed in Wipers.
            Assert.Same(wiper, model.Root.FindChild(wiper.Name));

            // The pivot is at the base of the windscreen, just in front of it.
            var pivot = wiper.Transform.LocalPosition;
            Assert.InRange(pivot.Z, front - 0.05f, front + 0.1f);
            Assert.InRange(pivot.Y, 1.2f, 1.6f);
            Assert.InRange(MathF.Abs(pivot.X), 0, size.X / 2);

            // The blade runs from the pivot along its own +Y; turning about its own +Z keeps it on the glass.
            var blade = Vertices(wiper, Into(wiper)).ToList();
            Assert.True(blade.Max(v => v.Y) > 0.7f, "blade too short or not along +Y");
            Assert.True(blade.Min(v => v.Y) > -0.1f, "blade reaches behind its pivot");
            Assert.True(blade.All(v => MathF.Abs(v.Z) < 0.06f), "blade leaves the glass's plane");
        }

        // Left and right by the bus's own sides: the driver's side is +X.
        Assert.True(model.Wipers[0].Transform.LocalPosition.X > model.Wipers[1].Transform.LocalPosition.X);

        // Local positions are compared directly with body sizes, which holds only while the parent
        // of the eye and mirrors sits unturned at the body's origin.
        var eye = model.CabEye.Transform.LocalPosition;
        Assert.Equal("CabEye", model.CabEye.Name);
        Assert.InRange(eye.X, 0.3f, 1.1f);
        Assert.InRange(eye.Y, 1.6f, size.Y - 0.4f);
        Assert.InRange(eye.Z, front - 2f, front - 0.8f);

        Assert.Equal(("MirrorL", "MirrorR"), (model.MirrorL.Name, model.MirrorR.Name));
        var left = model.MirrorL.Transform.LocalPosition;
        var right = model.MirrorR.Transform.LocalPosition;
        Assert.True(left.X > size.X / 2 && right.X < -size.X / 2, $"mirrors at {left.X} and {right.X} are not outside the sides");
        Assert.True(left.Z > front - 0.6f && right.Z > front - 0.6f, "mirrors are not at the front");
        Assert.True(left.Y > 1.4f && left.Y < size.Y, "mirror height");

        // Each looks back along the bus.
        var back = Vector3.Transform(Vector3.UnitZ, model.MirrorL.Transform.LocalRotation);
        // The turned unit vector keeps its length of 1, so a Z below -0.9 allows about 25 degrees
        // away from straight back.
        Assert.True(back.Z < -0.9f, $"MirrorL looks along {back}");
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void Open_doors_clear_the_doorway_and_shut_doors_close_it(int index)
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("bus");
        var model = BusModels.Build(index, owner);
        var animator = model.Doors.GetComponent<Animator>()!;
        float middle = model.DoorOutside.Z;
        // The doors are on the -X side, opposite the driver.
        float side = -model.Width / 2;

        // How much of the front doorway's width (1.1 m) door panels cover near the body's side.
        float Covered()
        {
            var spans = new List<(float From, float To)>();
            var renderers = new List<MeshRenderer>();
            model.Doors.GetComponentsInChildren(renderers);
            foreach (var r in renderers)
            {
                var points = r.Mesh!.Vertices.Select(v => Vector3.Transform(v, r.Transform.WorldMatrix * Into(model.Root))).ToList();
                // One vertex within 15 cm of the side is enough to count a panel. A leaf slid
                // along the outside therefore still counts here, and it is the clamping below that
                // removes it.
                if (points.Min(p => MathF.Abs(p.X - side)) < 0.15f)
                {
                    // Clamps the panel to the doorway. With middle at 3 the opening runs from 2.45
                    // to 3.55: a panel from 3.4 to 4.0 becomes 3.4 to 3.55, while one from 3.6 to
                    // 4.2 becomes 3.6 to 3.55, which is inverted and filtered out below.
                    spans.Add((MathF.Max(points.Min(p => p.Z), middle - 0.55f), MathF.Min(points.Max(p => p.Z), middle + 0.55f)));
                }
            }

            // Sweeps the spans in order of their start, with reach as the furthest point already
            // counted, so overlapping panels are not counted twice. Spans 2.45 to 3.0 and 2.95 to
            // 3.55 add 0.55 and 0.55, giving 1.1 and a share of 1.
            float covered = 0, reach = middle - 0.55f;
            foreach (var (from, to) in spans.Where(s => s.To > s.From).OrderBy(s => s.From))
            {
                covered += MathF.Max(0, to - MathF.Max(from, reach));
                reach = MathF.Max(reach, to);
            }

            return covered / 1.1f;
        }

        // The flag has not been touched yet, so this checks that a newly built bus starts with its
        // doors shut.
        host.Step(5);
        Assert.True(Covered() > 0.95f, $"shut doors leave {1 - Covered():P0} of the doorway open");

        animator.SetBool("on", true);
        host.StepSeconds(1.2);
        // Openness is compared exactly, so the swing has to finish within 1.2 seconds and stop at
        // 1, not merely come near it.
        Assert.Equal(1f, model.Doors.GetComponent<DoorSwing>()!.Openness);
        Assert.True(Covered() < 0.25f, $"open {model.Look.DoorStyle} doors still cover {Covered():P0} of the doorway");

        animator.SetBool("on", false);
        host.StepSeconds(1.2);
        Assert.True(Covered() > 0.95f, "the doors did not shut again");
    }

    [Fact]
    public void The_two_door_styles_move_differently()
    {
        using var host = new HeadlessHost();
        var folding = BusModels.Build(0, new SceneObject("a"));
        var sliding = BusModels.Build(1, new SceneObject("b"));
        // Confirms that indices 0 and 1 still have different styles; the leaf checks below mean
        // nothing otherwise.
        Assert.Equal((BusDoorStyle.Folding, BusDoorStyle.Sliding), (folding.Look.DoorStyle, sliding.Look.DoorStyle));
        foreach (var m in new[] { folding, sliding })
        {
            m.Doors.GetComponent<Animator>()!.SetBool("on", true);
        }

        host.StepSeconds(1.2);
        var folded = folding.Doors.FindChild("leaf_front")!;
        var slid = sliding.Doors.FindChild("leaf_front")!;

        // A folding leaf turns on a hinge that stays put; a sliding one keeps square to the body and moves forward.
        Assert.True(Quaternion.Dot(folded.Transform.LocalRotation, Quaternion.Identity) is < 0.9f and > -0.9f);
        Assert.NotNull(folded.FindChild("leaf_front_fold"));
        // The dot of two unit quaternions is the cosine of half the angle between them, and either
        // sign means the same turn. Beyond 0.999 is under about 5 degrees, while the folding
        // leaf's limit of 0.9 asks for more than about 51.
        Assert.True(MathF.Abs(Quaternion.Dot(slid.Transform.LocalRotation, Quaternion.Identity)) > 0.999f);
        Assert.True(slid.Transform.LocalPosition.Z > slid.GetComponent<DoorLeaf>()!.Closed.Z + 0.4f);
    }

    [Theory]
    [InlineData("Meadow Morning")]
    [InlineData("Church Lane Terminal")]
    [InlineData("King's Avenue North")]
    [InlineData("Café · Ünterberg")]
    public void The_sign_shows_the_destination_inside_its_margins(string destination)
    {
        using var host = new HeadlessHost();
        var model = BusModels.Build(3, new SceneObject("bus"), destination);
        var picture = model.Root.FindChild("destination_sign")!.GetComponent<MeshRenderer>()!.Material!.Texture!;
        // Compared by reference: asking for the same text again must return the same picture. The
        // next line rules out one picture serving every text.
        Assert.Same(BusSignArt.Sign(destination), picture);
        Assert.NotSame(BusSignArt.Sign("Other Place"), picture);

        int lit = 0, litInMargin = 0;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                if (picture[x, y].R > 120)
                {
                    lit++;
                    // Six columns at each edge form the margin; in a picture 256 wide those are x
                    // 0 to 5 and 250 to 255.
                    litInMargin += x < 6 || x >= picture.Width - 6 ? 1 : 0;
                }
            }
        }

        // Without this minimum a blank sign would pass the margin check.
        Assert.True(lit > 200, $"only {lit} lit pixels");
        Assert.Equal(0, litInMargin);
    }

    [Fact]
    public void A_bus_without_a_destination_says_it_is_not_in_service()
    {
        using var host = new HeadlessHost();
        // Null, empty and blank text must all end in the same picture as NoDestination.
        foreach (var destination in new[] { null, string.Empty, "  " })
        {
            var model = BusModels.Build(0, new SceneObject("bus"), destination);
            Assert.Same(BusSignArt.Sign(BusModels.NoDestination), model.Root.FindChild("destination_sign")!.GetComponent<MeshRenderer>()!.Material!.Texture);
        }
    }
}
