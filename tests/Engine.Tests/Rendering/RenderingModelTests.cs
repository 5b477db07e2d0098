/*
 * Checks the rendering model through its data, without looking at any drawn image: mesh validity,
 * camera choice, the list of live renderers, the fog formula and particle life. The mesh and fog
 * tests work on plain objects. The others need a headless host, whose steps advance particles and
 * complete the removal of destroyed objects.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Engine.Tests.Rendering;

public class RenderingModelTests
{
    public static TheoryData<string> PrimitiveNames => new() { "box", "sphere", "cylinder", "cone", "capsule" };

    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void Closed_primitives_are_valid_and_every_triangle_faces_outwards(string name)
    {
        var mesh = name switch
        {
            "box" => Primitives.Box,
            "sphere" => Primitives.Sphere,
            "cylinder" => Primitives.Cylinder,
            "cone" => Primitives.Cone,
            _ => Primitives.Capsule,
        };
        mesh.Validate();
        // A plain cuboid already needs 12 triangles, so more than 10 rules out an empty or partly
        // built shape.
        Assert.True(mesh.TriangleCount > 10);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            // The cross product follows the winding: its direction is the side from which a, b, c
            // run counter-clockwise.
            var n = Vector3.Cross(b - a, c - a);
            // This is a squared length, so it skips triangles whose cross product is shorter than
            // 1e-6, too small to give a reliable direction.
            if (n.LengthSquared() < 1e-12f)
            {
                continue; // degenerate slivers at the poles
            }

            // Measures facing against the triangle's centroid as seen from the origin. That works
            // because these shapes are convex and surround the origin; one standing off to the
            // side could fail with correct winding.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3) > 0, $"{name} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void A_mesh_with_an_index_out_of_range_or_mismatched_arrays_is_rejected()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        var mesh = new Mesh("bad") { Vertices = new Vector3[3], Indices = new[] { 0, 1, 3 } };
        Assert.Throws<InvalidOperationException>(mesh.Validate);
        // The indices are mended first, so the second rejection can only come from having two
        // colours for three vertices.
        mesh.Indices = new[] { 0, 1, 2 };
        mesh.Colors = new Color[2];
        Assert.Throws<InvalidOperationException>(mesh.Validate);
    }

    /// <summary>
    /// Takes the choice through its cases in turn: priority, an inactive owner, a disabled
    /// component, an explicit main camera, and a main camera that has been destroyed.
    /// </summary>
    [Fact]
    public void The_active_camera_is_main_when_usable_otherwise_the_highest_priority_enabled_one_in_the_world()
    {
        using var host = new HeadlessHost();
        var low = new SceneObject("low").AddComponent<Camera>();
        var high = new SceneObject("high").AddComponent<Camera>();
        high.Priority = 5;
        Assert.Same(high, Camera.Active(host.World));

        high.Owner.SetActive(false);
        Assert.Same(low, Camera.Active(host.World));

        high.Owner.SetActive(true);
        high.Enabled = false;
        Assert.Same(low, Camera.Active(host.World));

        high.Enabled = true;
        Camera.Main = low;
        Assert.Same(low, Camera.Active(host.World));
        // Main is not cleared here, so the last check shows that a destroyed main camera is passed
        // over for the remaining one.
        low.Owner.Destroy();
        host.Step();
        Assert.Same(high, Camera.Active(host.World));
    }

    /// <summary>
    /// It is the parent that is switched, so the child's renderer must react to a change further up
    /// the tree. The list is right at once after SetActive, while destruction is checked after a
    /// step.
    /// </summary>
    [Fact]
    public void Renderers_are_listed_only_while_active_in_the_world()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var r = new SceneObject("child", parent).AddComponent<MeshRenderer>();
        var rendering = host.World.GetSystem<RenderingSystem>();
        Assert.Contains(r, rendering.Renderers);
        parent.SetActive(false);
        Assert.DoesNotContain(r, rendering.Renderers);
        parent.SetActive(true);
        parent.Destroy();
        host.Step();
        Assert.Empty(rendering.Renderers);
    }

    /// <summary>
    /// The amount is (distance - 60) / 240, held between 0 and 1. So 180 gives 120 / 240 = 0.5,
    /// while 10 and 1000 fall on the flat ends.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(60, 0)]
    [InlineData(180, 0.5)]
    [InlineData(300, 1)]
    [InlineData(1000, 1)]
    public void Fog_grows_linearly_from_start_to_end(float distance, float expected)
    {
        var sky = new SkySettings { FogStart = 60, FogEnd = 300 };
        Assert.Equal(expected, sky.FogAmount(distance), 3);
        sky.FogEnabled = false;
        Assert.Equal(0, sky.FogAmount(distance));
    }

    [Fact]
    public void Particles_burst_move_under_gravity_fade_and_die_after_their_lifetime()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("fireworks");
        obj.Transform.Position = new Vector3(0, 10, 0);
        var fx = obj.AddComponent<ParticleEffect>();
        fx.EmissionRate = 0;
        fx.Bursts.Add(new ParticleBurst(0.1f, 50));
        // A looping effect of one second would have its next burst due at 1.1 s, before the final
        // check at about 1.2 s, and the count would not be zero.
        fx.Loop = false;
        fx.Duration = 1;
        fx.Lifetime = 1;
        // No randomness and no starting speed leave gravity as the only cause of movement, so the
        // fall can be predicted.
        fx.Randomness = 0;
        fx.Speed = 0;
        fx.Gravity = new Vector3(0, -10, 0);
        fx.StartColor = Color.White;
        fx.EndColor = Color.White.WithAlpha((byte)0);

        // Three steps reach 0.05 s, before the burst at 0.1 s. Four more reach about 0.117 s, just
        // after it.
        host.Step(3);
        Assert.Equal(0, fx.ParticleCount);
        host.Step(4);
        Assert.Equal(50, fx.ParticleCount);

        host.StepSeconds(0.5);
        var p = fx.Particles[0];
        // After about half a second at 10 m/s², the drop is 0.5 * 10 * 0.25 = 1.25 m, from 10 to
        // roughly 8.75. Half the lifetime has gone, so alpha is near 127.
        Assert.True(p.Position.Y < 9f, $"particle at {p.Position.Y} did not fall");
        Assert.InRange(fx.ColorAt(p).A, 90, 170);

        host.StepSeconds(0.6);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.HasParticles);
    }

    [Fact]
    public void A_steady_rate_keeps_about_rate_times_lifetime_alive_and_stops_at_the_cap()
    {
        using var host = new HeadlessHost();
        var fx = new SceneObject("rain").AddComponent<ParticleEffect>();
        fx.EmissionRate = 100;
        fx.Lifetime = 2;
        fx.Randomness = 0;
        // Four seconds is twice the lifetime, so births and deaths have balanced at 100 * 2 = 200
        // particles.
        host.StepSeconds(4);
        Assert.InRange(fx.ParticleCount, 195, 205);
        fx.MaxParticles = 50;
        // Emptied so that the count has to grow again under the new cap. In one second 100 would
        // be due and none would yet have died, so 50 can only be the cap at work.
        fx.Clear();
        host.StepSeconds(1);
        Assert.Equal(50, fx.ParticleCount);
    }
}
