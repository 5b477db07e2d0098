using System.Numerics;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// The looks of the world's ambience: the three skies with the light they give, the sun's colour and strength over the
/// day, rain streaks, a splash, and the small models (birds, a windmill, cones, barriers, signboards).
/// </summary>
public static class AmbienceArt
{
    // Fog and clear colours of the three skies; each is also the sky's horizon, so the fog fades into it.
    public static readonly Color DayFog = new(196, 220, 238);
    public static readonly Color NightFog = new(38, 48, 78);
    public static readonly Color RainFog = new(128, 136, 146);

    private static readonly Lazy<Picture> RainPicture = new(() => PicturePainter.Paint(256, 128, "rain_clouds", p =>
    {
        p.Clear(Color.Clear);
        var r = new Random(17);
        for (int i = 0; i < 90; i++)
        {
            // The dome's rim samples the picture's first and last rows together, so clouds keep clear of both (a
            // cloud in the top row drew a dark line round the horizon); they wrap round the seam instead of ending at it.
            float x = (float)r.NextDouble() * 256, y = 26 + ((float)r.NextDouble() * 70), w = 20 + ((float)r.NextDouble() * 40);
            byte g = (byte)(95 + r.Next(40));
            foreach (float dx in new[] { -256f, 0f, 256f })
            {
                p.FillEllipse(x + dx, y, w, w * 0.35f, new Color(g, g, (byte)(g + 8), 150));
            }
        }
    }));

    /// <summary>The day sky: clouds over a blue gradient, a bright neutral ambient.</summary>
    public static Material DaySky(Material clouds)
    {
        var sky = clouds.Clone();
        sky.Name = "day_sky";
        sky.SkyColors = new SkyColors(new Color(70, 130, 210), DayFog, new Color(128, 138, 150));
        return sky;
    }

    /// <summary>The night sky: stars and a moon over deep blue; the ambient stays bright enough to read the road by.</summary>
    public static Material NightSky(Material stars)
    {
        var sky = stars.Clone();
        sky.Name = "night_sky";
        sky.SkyColors = new SkyColors(new Color(8, 12, 32), NightFog, new Color(70, 82, 118));
        return sky;
    }

    /// <summary>The rain sky: low grey cloud all round, a flat grey light.</summary>
    public static Material RainSky() => new(Color.White, "rain_sky")
    {
        Unlit = true,
        Transparent = true,
        Texture = RainPicture.Value,
        SkyColors = new SkyColors(new Color(92, 98, 108), RainFog, new Color(108, 114, 124)),
    };

    /// <summary>The sun by fraction of the day: moonlight blue at night, warm orange low down, white at noon.</summary>
    public static ColorGradient SunColor() => new(
        (0f, new Color(150, 170, 230)),
        (0.2f, new Color(170, 165, 210)),
        (0.25f, new Color(255, 140, 70)),
        (0.3f, new Color(255, 190, 130)),
        (0.42f, new Color(255, 248, 235)),
        (0.58f, new Color(255, 250, 242)),
        (0.7f, new Color(255, 190, 130)),
        (0.8f, new Color(255, 135, 65)),
        (0.86f, new Color(170, 165, 210)),
        (1f, new Color(150, 170, 230)));

    /// <summary>The sun's strength by fraction of the day; at night it is the moon's (the light then shines from the moon's side).</summary>
    public static Curve SunIntensity() => new(
        (0f, 0.5f), (0.2f, 0.45f), (0.25f, 0.8f), (0.35f, 1f), (0.5f, 1f), (0.65f, 1f), (0.8f, 0.8f), (0.86f, 0.45f), (1f, 0.5f));

    /// <summary>
    /// Rain streaks ahead of the viewer (+Z), one thin quad each facing back at it, between 2 and 24 m away; each streak
    /// stands three times, <paramref name="period"/> metres apart, so the curtain can slide down and wrap.
    /// </summary>
    public static Mesh RainCurtain(float period)
    {
        var b = new MeshBuilder();
        var r = new Random(23);
        var tint = new Color(205, 215, 230, 85);
        for (int i = 0; i < 150; i++)
        {
            float angle = ((float)r.NextDouble() - 0.5f) * 2.2f;
            float distance = 2f + (MathF.Pow((float)r.NextDouble(), 0.8f) * 22f);
            float x = MathF.Sin(angle) * distance, z = MathF.Cos(angle) * distance;
            float y0 = ((float)r.NextDouble() * period) - (period * 0.6f);
            float half = 0.012f + (distance * 0.0016f), length = 0.7f + ((float)r.NextDouble() * 0.5f), lean = 0.06f;
            for (int k = -1; k <= 1; k++)
            {
                float y = y0 + (k * period);
                Vector3 topRight = new(x + half + lean, y + length, z), topLeft = new(x - half + lean, y + length, z);
                Vector3 bottomLeft = new(x - half, y, z), bottomRight = new(x + half, y, z);

                // Wound to face back toward the viewer, the side the renderer draws.
                b.AddQuad(bottomRight, bottomLeft, topLeft, topRight, tint);
            }
        }

        return b.Build("rain_curtain");
    }

    /// <summary>
    /// Rain drops on a windscreen <paramref name="width"/> by <paramref name="height"/> centred on the origin in its
    /// plane (x across, y up): round beads and a few running trails, wound both ways so the cab sees them too.
    /// </summary>
    public static Mesh WindscreenDrops(float width, float height)
    {
        var b = new MeshBuilder();
        var r = new Random(31);
        var tint = new Color(220, 232, 245, 120);
        void Quad(float x, float y, float w, float h)
        {
            Vector3 bl = new(x - w, y - h, 0), br = new(x + w, y - h, 0), tl = new(x - w, y + h, 0), tr = new(x + w, y + h, 0);
            b.AddQuad(br, bl, tl, tr, tint);
            b.AddQuad(bl, br, tr, tl, tint);
        }

        for (int i = 0; i < 110; i++)
        {
            float x = ((float)r.NextDouble() - 0.5f) * width, y = ((float)r.NextDouble() - 0.5f) * height;
            float s = 0.012f + ((float)r.NextDouble() * 0.022f);
            Quad(x, y, s, s);
            if (i % 9 == 0)
            {
                float run = 0.08f + ((float)r.NextDouble() * 0.2f);
                Quad(x, y - run, 0.006f, run);
            }
        }

        return b.Build("windscreen_drops");
    }

    public static Material RainMaterial() => new(Color.White, "rain") { Unlit = true, Transparent = true };

    /// <summary>A burst of muddy water, removed by itself when it has fallen back.</summary>
    public static ParticleEffect Splash() => new()
    {
        EmissionRate = 0,
        Loop = false,
        Duration = 1.2f,
        Lifetime = 1.1f,
        Speed = 7f,
        SpreadAngle = 55,
        Gravity = new Vector3(0, -14, 0),
        StartColor = new Color(170, 200, 220, 220),
        EndColor = new Color(150, 170, 180, 0),
        StartSize = 0.7f,
        EndSize = 0.3f,
        MaxParticles = 90,

        // Without a burst an effect that emits nothing over time never shows a particle.
        Bursts = { new ParticleBurst(0, 70) },
    };

    /// <summary>A bird: a body and two wings in a shallow V, dark against the sky.</summary>
    public static void Bird(SceneObject parent)
    {
        var dark = MaterialLibrary.Get(new Color(40, 40, 48));
        ModelKit.Part(parent, "body", Primitives.Sphere, dark, Vector3.Zero, new Vector3(0.35f, 0.3f, 0.9f));
        ModelKit.Part(parent, "wing_l", Primitives.Box, dark, new Vector3(0.75f, 0.12f, 0), new Vector3(1.3f, 0.06f, 0.45f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f));
        ModelKit.Part(parent, "wing_r", Primitives.Box, dark, new Vector3(-0.75f, 0.12f, 0), new Vector3(1.3f, 0.06f, 0.45f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.25f));
    }

    /// <summary>A windmill's tower; its sails go on <paramref name="hub"/>, which turns.</summary>
    public static void WindmillTower(SceneObject parent)
    {
        var wall = MaterialLibrary.Get(new Color(236, 228, 210));
        ModelKit.Part(parent, "tower", Primitives.Cylinder, wall, new Vector3(0, 5, 0), new Vector3(3.2f, 10, 3.2f));
        ModelKit.Part(parent, "cap", Primitives.Cone, MaterialLibrary.Get(new Color(150, 60, 50)), new Vector3(0, 11.2f, 0), new Vector3(3.8f, 2.4f, 3.8f));
    }

    /// <summary>Four sails round the hub's local Y axis, which the windmill lays level so they turn upright.</summary>
    public static void Sails(SceneObject hub)
    {
        var wood = MaterialLibrary.Get(new Color(120, 84, 52));
        var cloth = MaterialLibrary.Get(new Color(245, 240, 230));
        for (int k = 0; k < 4; k++)
        {
            var arm = new SceneObject($"sail_{k}", hub);
            arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * MathF.PI / 2);
            ModelKit.Part(arm, "spar", Primitives.Box, wood, new Vector3(2.6f, 0, 0), new Vector3(5.2f, 0.2f, 0.25f));
            ModelKit.Part(arm, "cloth", Primitives.Box, cloth, new Vector3(3f, 0.05f, 0.55f), new Vector3(4f, 0.06f, 0.9f));
        }
    }

    /// <summary>A turning sign on a post: the level's accent on one face, white on the other.</summary>
    public static void TurningSign(SceneObject parent, SceneObject face, Color accent)
    {
        ModelKit.Part(parent, "post", Primitives.Cylinder, MaterialLibrary.Get(new Color(90, 90, 96)), new Vector3(0, 2, 0), new Vector3(0.18f, 4, 0.18f));
        ModelKit.Part(face, "board", Primitives.Box, MaterialLibrary.Get(accent), Vector3.Zero, new Vector3(2.6f, 1.2f, 0.12f));
        ModelKit.Part(face, "stripe", Primitives.Box, MaterialLibrary.Get(Color.White), new Vector3(0, 0, 0.07f), new Vector3(2.2f, 0.3f, 0.02f));
    }

    public static void TrafficCone(SceneObject parent)
    {
        var orange = MaterialLibrary.Get(new Color(255, 120, 30));
        ModelKit.Part(parent, "base", Primitives.Box, MaterialLibrary.Get(new Color(40, 40, 40)), new Vector3(0, 0.03f, 0), new Vector3(0.6f, 0.06f, 0.6f));
        ModelKit.Part(parent, "cone", Primitives.Cone, orange, new Vector3(0, 0.42f, 0), new Vector3(0.46f, 0.78f, 0.46f));
        ModelKit.Part(parent, "band", Primitives.Cylinder, MaterialLibrary.Get(new Color(245, 245, 245)), new Vector3(0, 0.45f, 0), new Vector3(0.3f, 0.12f, 0.3f));
    }

    public static void Barrier(SceneObject parent)
    {
        var red = MaterialLibrary.Get(new Color(220, 50, 45));
        var white = MaterialLibrary.Get(new Color(245, 245, 245));
        ModelKit.Part(parent, "leg_l", Primitives.Box, white, new Vector3(-0.9f, 0.45f, 0), new Vector3(0.12f, 0.9f, 0.5f));
        ModelKit.Part(parent, "leg_r", Primitives.Box, white, new Vector3(0.9f, 0.45f, 0), new Vector3(0.12f, 0.9f, 0.5f));
        for (int k = 0; k < 4; k++)
        {
            ModelKit.Part(parent, $"bar_{k}", Primitives.Box, k % 2 == 0 ? red : white, new Vector3(-0.75f + (k * 0.5f), 0.8f, 0), new Vector3(0.5f, 0.25f, 0.08f));
        }
    }

    public static void Signboard(SceneObject parent, Color accent)
    {
        ModelKit.Part(parent, "post", Primitives.Box, MaterialLibrary.Get(new Color(110, 80, 50)), new Vector3(0, 0.8f, 0), new Vector3(0.14f, 1.6f, 0.14f));
        ModelKit.Part(parent, "board", Primitives.Box, MaterialLibrary.Get(accent), new Vector3(0, 1.55f, 0), new Vector3(1.3f, 0.8f, 0.08f));
        ModelKit.Part(parent, "arrow", Primitives.Box, MaterialLibrary.Get(new Color(30, 30, 30)), new Vector3(0, 1.55f, 0.05f), new Vector3(0.8f, 0.14f, 0.02f));
    }

    /// <summary>A puddle's dark water on the road.</summary>
    public static void Puddle(SceneObject parent) =>
        ModelKit.Part(parent, "water", Primitives.Cylinder, MaterialLibrary.Get(new Color(70, 95, 115, 200)), new Vector3(0, 0.04f, 0), new Vector3(5f, 0.03f, 3.2f)).GetComponent<MeshRenderer>()!.CastShadows = false;
}
