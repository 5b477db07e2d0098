/*
 * Checks the passenger figures: the seated pose, the variety between numbered looks, hats, and the
 * colours left after freezing. Looks come from PersonLook.Varied, and a test that needs one trait
 * fixed overrides it using with. Pose checks read joint transforms after Sit, while hat and colour
 * checks read the vertices and vertex colours of the built meshes.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using Xunit;

namespace BusGame.Game.Tests.Art;

public class PersonModelTests
{
    [Theory]
    [InlineData(1.1f)]
    [InlineData(1.75f)]
    [InlineData(1.95f)]
    public void A_seated_figure_bends_at_the_knees_with_its_hands_in_its_lap(float height)
    {
        using var host = new HeadlessHost();
        // Only the height changes, so the three cases differ in nothing else.
        var look = PersonLook.Varied(2) with { Height = height };
        var figure = PersonModel.Build(new SceneObject("seat"), look);
        figure.Sit();
        // Every limit below is multiplied by this, so one set of proportions fits the short figure
        // and the tall one.
        float s = figure.Scale;

        var hip = figure.LeftLeg.Transform.Position;
        var knee = figure.LeftShin.Transform.Position;
        // Foot and hand are points measured down the limb's own -Y and carried through its joint's
        // matrix, so they follow every bend above them.
        var foot = Vector3.Transform(new Vector3(0, -0.42f * s, 0), figure.LeftShin.Transform.WorldMatrix);
        var hand = Vector3.Transform(new Vector3(0, -0.3f * s, 0), figure.RightForearm.Transform.WorldMatrix);

        // Thigh forward and level, shin hanging straight down to the floor in front of the seat.
        Assert.True(knee.Z - hip.Z > 0.38f * s && MathF.Abs(knee.Y - hip.Y) < 0.1f * s, $"thigh from {hip} to {knee}");
        Assert.True(knee.Y - foot.Y > 0.38f * s && MathF.Abs(foot.Z - knee.Z) < 0.1f * s, $"shin from {knee} to {foot}");

        // Hands rest over the thighs, not hanging behind the seat or reaching up.
        Assert.InRange(hand.Z - hip.Z, 0.1f * s, 0.5f * s);
        // At scale 1 with the hip at 0.5, the hand must be between 0.45 and 0.85 high.
        Assert.InRange(hand.Y, hip.Y - (0.05f * s), hip.Y + (0.35f * s));
    }

    [Fact]
    public void Neighbouring_passengers_differ_and_a_crowd_mixes_builds_clothes_hair_and_hats()
    {
        var looks = Enumerable.Range(0, 40).Select(PersonLook.Varied).ToList();
        for (int n = 0; n + 1 < looks.Count; n++)
        {
            var (a, b) = (looks[n], looks[n + 1]);
            // Neighbours may share one or two of these traits; only a match in shirt, outfit and
            // hair style together fails.
            Assert.False(a.Shirt == b.Shirt && a.Outfit == b.Outfit && a.HairStyle == b.HairStyle, $"figures {n} and {n + 1} look alike");
        }

        // Only the first ten are used, so a small group must already look mixed, not just the
        // whole forty.
        var ten = looks.Take(10).ToList();
        Assert.True(ten.Select(l => l.Outfit).Distinct().Count() >= 3);
        Assert.True(ten.Select(l => l.HairStyle).Distinct().Count() >= 3);
        Assert.True(ten.Select(l => l.Hat).Distinct().Count() >= 3);
        Assert.True(ten.Max(l => l.Girth) - ten.Min(l => l.Girth) > 0.2f, "every figure has the same build");
        Assert.True(ten.Max(l => l.Height) - ten.Min(l => l.Height) > 0.15f, "every figure has the same height");
    }

    // The head's mesh, in the neck's frame.
    private static (Vector3 Min, Vector3 Max, Color[] Colours) Head(PersonModel figure)
    {
        var r = figure.Neck.FindChild("head")!.GetComponent<MeshRenderer>()!;
        // Measuring from the neck cancels where each figure stands, so a bare head and a hatted
        // one can be compared directly.
        Matrix4x4.Invert(figure.Neck.Transform.WorldMatrix, out var toNeck);
        var points = r.Mesh!.Vertices.Select(v => Vector3.Transform(v, r.Transform.WorldMatrix * toNeck)).ToList();
        return (points.Aggregate(Vector3.Min), points.Aggregate(Vector3.Max), r.Mesh.Colors!);
    }

    [Theory]
    [InlineData(PersonHat.Cap)]
    [InlineData(PersonHat.Beanie)]
    [InlineData(PersonHat.SunHat)]
    public void A_hat_sits_on_the_head_in_one_mesh_with_it(PersonHat hat)
    {
        using var host = new HeadlessHost();
        // Both figures share this look, hair style included, so any difference between the two
        // heads comes from the hat.
        var look = PersonLook.Varied(0) with { HairStyle = PersonHair.Short };
        var bare = Head(PersonModel.Build(new SceneObject("a"), look with { Hat = PersonHat.None }));
        var figure = PersonModel.Build(new SceneObject("b"), look with { Hat = hat });
        var worn = Head(figure);

        var renderers = new List<MeshRenderer>();
        figure.Neck.GetComponentsInChildren(renderers);
        // A single renderer under the neck shows that the hat was built into the head's mesh and
        // costs no extra draw.
        Assert.Single(renderers);
        Assert.InRange(worn.Max.Y - bare.Max.Y, 0.005f, 0.15f);
        Assert.Contains(look.Skin, worn.Colours);
        Assert.Contains(look.Hair, worn.Colours);
        // Skin and hair are still present, so a higher number of distinct colours must come from
        // the hat.
        Assert.True(worn.Colours.Distinct().Count() > bare.Colours.Distinct().Count(), "the hat has no colour of its own");
        if (hat == PersonHat.SunHat)
        {
            // A bare head 0.2 wide needs a brim more than 0.3 across.
            Assert.True(worn.Max.X - worn.Min.X > (bare.Max.X - bare.Min.X) * 1.5f, "the sun hat has no brim");
        }
    }

    [Fact]
    public void A_frozen_figure_keeps_the_colours_of_its_face_and_clothes()
    {
        using var host = new HeadlessHost();
        var look = PersonLook.Varied(5) with { Hat = PersonHat.Cap };
        var figure = PersonModel.Build(new SceneObject("seat"), look);
        figure.Sit();
        figure.Freeze();
        // Freeze must leave the merged mesh on the root itself. Colours are matched exactly, so
        // merging may not blend or tint them.
        var colours = figure.Root.GetComponent<MeshRenderer>()!.Mesh!.Colors!;
        foreach (var c in new[] { look.Skin, look.Hair, look.Shirt, look.Trousers })
        {
            Assert.Contains(c, colours);
        }
    }
}
