/*
 * Fills the current world with a lit town, an orbiting camera, a looping hum and a heads-up
 * display. Build sets up the sky first, then the sun and camera, then calls BuildTown and
 * BuildInterface, and adds the sound last. Nearly everything visible is made through the
 * DemoContent helpers, with parts nested by passing the Owner of an earlier one as parent. After
 * that the scene runs by itself: SkyDrift turns the clouds, OrbitCamera moves the view, and the
 * play button's listener changes the fuel bar.
 */
using System.Numerics;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using static BusGame.Desktop.Demo.DemoContent;

namespace BusGame.Desktop.Demo;

/// <summary>
/// The window's own scene until the game's scenes take over: a small town on rolling grass under a drifting sky,
/// a fountain of sparks, and a panel with text, a button, gauges, a text field and a scroll view.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Build(Scene scene)
    {
        // A world must be current before the call, as the null-forgiving operator checks nothing
        // at run time.
        var world = World.Current!;
        TerrainLod.Enabled = true;
        var rendering = world.GetSystem<RenderingSystem>();
        // Horizon and fog share one colour, so distant ground melts into the sky. The cloud
        // material is transparent to let the gradient show between the clouds.
        rendering.Sky = new SkySettings
        {
            TopColor = new Color(58, 120, 205),
            HorizonColor = new Color(200, 226, 245),
            FogColor = new Color(200, 226, 245),
            FogStart = 70,
            FogEnd = 260,
            AmbientColor = new Color(110, 120, 140),
            SkyMaterial = new Material(Color.White, "clouds") { Texture = Clouds(), Unlit = true, Transparent = true },
        };

        var sun = new SceneObject("sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(-0.4f, -0.8f, 0.45f), Vector3.UnitY);
        // SkyDrift works on the sky material and not on its owner, so the sun keeps its direction.
        sun.AddComponent<SkyDrift>();

        var cameraObj = new SceneObject("camera");
        var camera = cameraObj.AddComponent<Camera>();
        // The ground's corners lie about 283 from the centre and the camera circles at 52, so 400
        // reaches past the farthest point, about 335 away.
        camera.Far = 400;
        var orbit = cameraObj.AddComponent<OrbitCamera>();
        // DegreesPerFrame stays 0, so the orbit follows real time at 6 degrees a second, one turn
        // a minute. The camera's height swings 30 percent about 15, from 10.5 to 19.5.
        orbit.Radius = 52;
        orbit.Height = 15;
        orbit.Angle = 215;

        BuildTown();
        BuildInterface();

        var hum = new SceneObject("hum").AddComponent<AudioSource>();
        hum.Clip = Hum();
        hum.Loop = true;
        hum.Volume = 0.2f;
        hum.PlayOnAwake = true;
    }

    private static void BuildTown()
    {
        // 96 cells a side make 18432 triangles, above TerrainLod's minimum of 8192, and split into
        // 6 by 6 chunks of 16 cells that allow all its detail levels. With 100 cells, the last
        // chunks would be 4 wide and lose the coarsest level.
        Solid("terrain", Terrain(400, 96), new Material(Color.White, "grass"), Vector3.Zero, Vector3.One);
        var asphalt = new Material(new Color(70, 72, 80), "asphalt");
        var stripe = new Material(new Color(245, 240, 220), "stripe");
        Solid("road", Primitives.Box, asphalt, new Vector3(0, 0.05f, 0), new Vector3(8, 0.1f, 120));
        // Lies 0.01 above the other road, so the two surfaces don't flicker where they cross.
        Solid("cross road", Primitives.Box, asphalt, new Vector3(0, 0.06f, 0), new Vector3(120, 0.1f, 8));
        for (int i = -7; i <= 7; i++)
        {
            Solid("stripe", Primitives.Box, stripe, new Vector3(0, 0.12f, i * 8), new Vector3(0.25f, 0.05f, 3));
        }

        var walls = new[] { new Color(235, 140, 90), new Color(240, 210, 120), new Color(130, 180, 220), new Color(220, 120, 140), new Color(160, 205, 150) }
            .Select(c => new Material(c)).ToArray();
        var roof = new Material(new Color(150, 70, 60), "roof");
        var windows = new Material(new Color(60, 80, 110), "window") { Emissive = new Color(30, 40, 50) };
        var rng = new Random(3);
        int n = 0;
        foreach (var (x, z) in new[] { (-12, -20), (-12, -8), (-12, 12), (-12, 24), (12, -22), (12, -10), (12, 14), (12, 26), (-26, -14), (26, 18) })
        {
            // Heights run from 5 to 12. The houses stand within the flat 40 round the centre, so
            // they need no ground height; half the height as Y puts the base at 0.
            float h = 5 + rng.Next(8);
            var house = Solid("house", Primitives.Box, walls[n++ % walls.Length], new Vector3(x, h / 2, z), new Vector3(8, h, 9));
            // A child is scaled by its house, so sizes here are fractions: 1.05 of a width of 8 is
            // 8.4, a small overhang on every house.
            Solid("roof", Primitives.Box, roof, new Vector3(0, 0.52f, 0), new Vector3(1.05f, 0.06f, 1.05f), house.Owner);
            // Puts the strip just outside the wall that faces the road at x = 0: the left wall for
            // houses at positive x, the right wall for the others.
            Solid("windows", Primitives.Box, windows, new Vector3(x > 0 ? -0.51f : 0.51f, 0.1f, 0), new Vector3(0.02f, 0.35f, 0.7f), house.Owner);
        }

        var trunk = new Material(new Color(110, 80, 50), "trunk");
        var leaves = new Material(new Color(60, 140, 70), "leaves");
        for (int i = 0; i < 40; i++)
        {
            // The remainder is taken before the multiplication, so radii step from 40 to 94; tree
            // 8 gets 40 + 1 * 9 = 49. An angle of 2.4 radians, about 137.5 degrees, keeps
            // successive trees well apart.
            float a = i * 2.4f, r = 40 + (i % 7 * 9);
            var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            // Trees stand where the hills begin, so they use the same height function as the
            // terrain.
            p.Y = Height(p.X, p.Z);
            var tree = new SceneObject("tree");
            tree.Transform.LocalPosition = p;
            Solid("trunk", Primitives.Cylinder, trunk, new Vector3(0, 1, 0), new Vector3(0.5f, 2, 0.5f), tree);
            Solid("crown", Primitives.Cone, leaves, new Vector3(0, 3.6f, 0), new Vector3(3, 4, 3), tree);
        }

        // A bus waiting at the crossing: body, windows and wheels.
        var bus = new SceneObject("bus");
        bus.Transform.LocalPosition = new Vector3(2, 0, -6);
        Solid("body", Primitives.Box, new Material(new Color(250, 190, 30), "bus paint"), new Vector3(0, 1.9f, 0), new Vector3(2.5f, 2.8f, 11), bus);
        // Slightly wider than the body, 2.55 against 2.5, so the glass shows on both sides.
        Solid("glass", Primitives.Box, new Material(new Color(70, 110, 150), "bus glass") { Emissive = new Color(20, 30, 45) }, new Vector3(0, 2.5f, 0.2f), new Vector3(2.55f, 1f, 9.5f), bus);
        var tyre = new Material(new Color(35, 35, 40), "tyre");
        foreach (var (wx, wz) in new[] { (-1.2f, 3.6f), (1.2f, 3.6f), (-1.2f, -3.6f), (1.2f, -3.6f) })
        {
            var wheel = Solid("wheel", Primitives.Cylinder, tyre, new Vector3(wx, 0.55f, wz), new Vector3(1.1f, 0.4f, 1.1f), bus);
            // Lays the upright cylinder on its side, with its axis across the bus.
            wheel.Transform.LocalRotation = Transform.FromEuler(0, 0, 90);
        }

        var sparks = new SceneObject("fountain");
        sparks.Transform.LocalPosition = new Vector3(-4.5f, 0.5f, 4.5f);
        var fx = sparks.AddComponent<ParticleEffect>();
        // At 60 a second and 2.2 seconds of life, about 132 sparks are alive at once. The end
        // colour's zero alpha lets them fade instead of vanishing abruptly.
        fx.EmissionRate = 60;
        fx.Lifetime = 2.2f;
        fx.Speed = 7;
        fx.SpreadAngle = 18;
        fx.Gravity = new Vector3(0, -6, 0);
        fx.StartColor = new Color(255, 220, 90);
        fx.EndColor = new Color(255, 90, 40, 0);
        fx.StartSize = 0.45f;
        fx.EndSize = 0.15f;
        fx.Additive = true;
    }

    private static void BuildInterface()
    {
        var canvas = Canvas("hud", 0);
        var ink = new Color(30, 34, 48);
        var top = Panel(canvas, "title bar", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(760, 64), new Color(255, 255, 255, 225), 18);
        Label(top.Owner, "Straßenbahn • Café Olé ✓ ★ 450 € — Łódź", 30, ink);

        var card = Panel(canvas, "card", new Vector2(0, 1), new Vector2(20, -20), new Vector2(420, 300), new Color(24, 32, 52, 215), 20);
        Label(card.Owner, "Fuel", 24, Color.White, TextAlign.TopLeft, 20);
        var barBack = Panel(card.Owner, "bar back", new Vector2(0, 0), new Vector2(20, 56), new Vector2(280, 22), new Color(255, 255, 255, 60), 11);
        // Makes the position refer to the panel's corner at (0, 0) and not to another point of it.
        barBack.Pivot = Vector2.Zero;
        // As large as its background; the fill amount alone sets the visible part, 0.68 of 280 or
        // about 190.
        var bar = Panel(barBack.Owner, "bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 22), Color.Green, 11);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.68f;

        var gaugeBack = Panel(card.Owner, "gauge back", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(72, 72), new Color(255, 255, 255, 50), 36);
        gaugeBack.Pivot = new Vector2(1, 0);
        var gauge = Panel(gaugeBack.Owner, "gauge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72), Color.Yellow, 36);
        gauge.FillMethod = FillMethod.Radial;
        gauge.FillAmount = 0.72f;
        // Covers the middle of the disc in the card's own colour, leaving a ring 12 wide. Radii of
        // half the side make both panels round.
        var gaugeHole = Panel(gaugeBack.Owner, "gauge hole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48), new Color(24, 32, 52), 24);
        // Fixed text that matches the 0.72 fill above; change the two together.
        Label(gaugeHole.Owner, "72", 20, Color.White, TextAlign.Center, 0);

        var input = new SceneObject("name", card.Owner).AddComponent<TextInput>();
        input.Place(new Vector2(0, 0), new Vector2(20, 104), new Vector2(380, 48), Vector2.Zero);
        input.Placeholder = "Your name…";
        input.Text = "Zoë";

        var scroll = new SceneObject("levels", card.Owner).AddComponent<ScrollView>();
        scroll.Place(new Vector2(0, 0), new Vector2(20, 168), new Vector2(380, 72), Vector2.Zero);
        var content = new SceneObject("content", scroll.Owner).AddComponent<Widget>();
        // Ten tiles at a spacing of 86 need 860, more than the 380 in view, so there are 480 to
        // scroll through.
        content.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(10 * 86, 72), new Vector2(0, 0.5f));
        scroll.Content = content;
        for (int i = 0; i < 10; i++)
        {
            // Tiles are 78 wide with gaps of 8. The last runs from 778 to 856, leaving the same
            // margin of 4 as at the start.
            var tile = Panel(content.Owner, "level", new Vector2(0, 0.5f), new Vector2((i * 86) + 4, 0), new Vector2(78, 64), i < 3 ? new Color(80, 160, 240) : new Color(90, 100, 120), 10);
            tile.Pivot = new Vector2(0, 0.5f);
            Label(tile.Owner, i < 3 ? $"{i + 1} ★" : $"{i + 1}", 24, Color.White, TextAlign.Center, 0);
        }

        // Set once the content and its width are in place, since the position is relative to them.
        scroll.HorizontalNormalizedPosition = 0.15f;

        var buttonImage = Panel(card.Owner, "play", new Vector2(0, 1), new Vector2(20, -14), new Vector2(380, 0), new Color(255, 120, 60), 14);
        buttonImage.Pivot = new Vector2(0, 1);
        // With the pivot at the anchored edge, the button spans 246 to 286 of the card's 300,
        // clear of the scroll view, which ends at 240.
        buttonImage.Size = new Vector2(380, 40);
        var button = buttonImage.Owner.AddComponent<Button>();
        Label(buttonImage.Owner, "PLAY ▶", 24, Color.White, TextAlign.Center, 0).Shadow = true;
        // From 0.68, four clicks bring the bar to full and the fifth drops it to 0.1.
        button.AddListener(() => bar.FillAmount = bar.FillAmount >= 1 ? 0.1f : bar.FillAmount + 0.1f);

        var coins = Panel(canvas, "coins", new Vector2(1, 0), new Vector2(-20, 16), new Vector2(200, 56), new Color(255, 205, 40, 235), 28);
        coins.Pivot = new Vector2(1, 0);
        Label(coins.Owner, "● 1 250", 28, ink);
    }
}
