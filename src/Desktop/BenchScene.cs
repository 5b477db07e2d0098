/*
 * Fills the current world with a fixed, repeatable load for the window benchmark: sky and sun, an
 * orbiting camera, a terrain with a grid of props, a particle fountain and a canvas of panels.
 * Plan registers Build as the one scene and names it as the start. Nothing here is random, so
 * sizes, colours and positions depend only on loop indices, and changing a count changes the load
 * being compared.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using static BusGame.Desktop.DemoContent;

namespace BusGame.Desktop;

/// <summary>
/// The window benchmark's scene: about 300 boxes and cylinders on a 128×128 terrain, 20 interface panels with text,
/// 200 live particles, and a camera on a fixed path.
/// </summary>
public static class BenchScene
{
    public const string Name = "bench";

    public static LaunchPlan Plan() => new(new SceneRegistry().Add(Name, 0, Build), Name);

    public static void Build(Scene scene)
    {
        // The scene is built into the current world, so one must exist before Build is called.
        var world = World.Current!;
        world.GetSystem<RenderingSystem>().Sky = new SkySettings
        {
            FogStart = 80,
            FogEnd = 300,
            SkyMaterial = new Material(Color.White, "clouds") { Texture = Clouds(), Unlit = true, Transparent = true },
        };

        var sun = new SceneObject("sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(-0.4f, -0.8f, 0.45f), Vector3.UnitY);
        sun.AddComponent<SkyDrift>();

        var camera = new SceneObject("camera");
        camera.AddComponent<Camera>().Far = 450;
        var orbit = camera.AddComponent<OrbitCamera>();
        orbit.Radius = 70;
        orbit.Height = 18;
        // At 0.4 degrees a frame a full turn takes 900 frames.
        orbit.DegreesPerFrame = 0.4f;

        Solid("terrain", Terrain(400, 128), new Material(Color.White, "grass"), Vector3.Zero, Vector3.One);
        var materials = new[] { new Color(235, 140, 90), new Color(240, 210, 120), new Color(130, 180, 220), new Color(220, 120, 140), new Color(160, 205, 150), new Color(120, 120, 130) }
            .Select(c => new Material(c)).ToArray();
        int count = 0;
        for (int gz = 0; gz < 15; gz++)
        {
            for (int gx = 0; gx < 20; gx++)
            {
                float x = (gx - 9.5f) * 9, z = (gz - 7) * 11;
                // One prop in three is a cylinder: of 20 × 15 = 300 props, 100 are cylinders and
                // 200 are boxes.
                bool box = ((gx + gz) % 3) != 0;
                // Heights run from 2 to 10. For gx = 4, gz = 2 the sum is 34, the remainder 7 and
                // the height 9.
                float h = 2 + ((gx * 7 + gz * 3) % 9);
                var mesh = box ? Primitives.Box : Primitives.Cylinder;
                var scale = box ? new Vector3(5, h, 6) : new Vector3(2.5f, h, 2.5f);
                Solid($"prop {count}", mesh, materials[count % materials.Length], new Vector3(x, Height(x, z) + (h / 2), z), scale);
                count++;
            }
        }

        var fx = new SceneObject("particles");
        fx.Transform.LocalPosition = new Vector3(0, 1, 0);
        var p = fx.AddComponent<ParticleEffect>();
        // 100 particles a second, each living 2 s, settle at 200, which is exactly the limit set
        // below; raising the rate or lifetime alone would run into it.
        p.EmissionRate = 100;
        p.Lifetime = 2;
        p.Randomness = 0;
        p.Speed = 8;
        p.Gravity = new Vector3(0, -5, 0);
        p.StartColor = new Color(255, 220, 90);
        p.EndColor = new Color(255, 80, 40, 0);
        p.MaxParticles = 200;

        var canvas = Canvas("bench hud", 0);
        for (int i = 0; i < 20; i++)
        {
            // Five columns and four rows. Panel 7 is in column 2 of row 1, at (520, 110); steps of
            // 250 and 90 leave gaps of 20 between panels of 230 × 70.
            int col = i % 5, row = i / 5;
            var panel = Panel(canvas, $"panel {i}", Vector2.Zero, new Vector2(20 + (col * 250), 20 + (row * 90)), new Vector2(230, 70), new Color(20, 30, 50, 170), 12);
            panel.Pivot = Vector2.Zero;
            Label(panel.Owner, $"Panel {i + 1} • {i * 37} €", 24, Color.White);
        }
    }
}
