using System.Numerics;
using BusGame.Ambience;
using BusGame.City;
using BusGame.Art;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Offroad;

namespace BusGame.Scenes;

/// <summary>
/// The town's ambience: the clock's sun and skies with the weather cycle in the town's own day colours, rain round
/// the camera and drops on the bus's windscreen, street lamps that light the pavement after dark, lit windows in the
/// buildings, the bus's headlamps, birds circling over the rooftops, and along the streets cones, roadworks barriers
/// and signboards at the kerb that fall when the bus hits them, turning signs and puddles that splash.
/// </summary>
public static class CityAmbienceBuilder
{
    /// <summary>Radius of the pool of light a street lamp throws on the pavement.</summary>
    public const float LampPoolRadius = 5.5f;

    private const float CellSize = 75f;
    private static readonly Color LampDay = new(226, 224, 214);
    private static readonly Color LampLight = new(255, 226, 150);
    private static readonly Color WindowLight = new(255, 206, 120);

    /// <param name="world">The town's root, carrying the scene's atmosphere (its day colours).</param>
    /// <param name="sun">The scene's sun, handed to the clock.</param>
    public static WeatherAndTimeManager Place(CityStreetPlan plan, SceneObject world, gameplaubus c, DirectionalLight sun)
    {
        var ambience = new SceneObject("ambience", world);
        var atmosphere = world.GetComponent<OffroadAtmosphere>();
        var palette = atmosphere == null ? (SkyColors?)null : new SkyColors(atmosphere.SkyTop, atmosphere.SkyHorizon, atmosphere.Ambient);
        var weather = WeatherRig.Build(ambience, palette, sun);

        var town = world.FindChild("town");
        var lamps = new List<MeshRenderer>();
        var afterDark = new List<SceneObject?>();
        if (town != null)
        {
            foreach (var cell in town.Children)
            {
                if (cell.Name.StartsWith("lamps", StringComparison.Ordinal) && cell.GetComponent<MeshRenderer>() is { Mesh: not null } r)
                {
                    lamps.Add(r);
                }
            }

            afterDark.Add(LampPools(ambience, lamps));
            afterDark.Add(LitWindows(ambience, town));
        }

        foreach (var car in c.cars)
        {
            afterDark.Add(car?.FindChild(OffroadAtmosphere.BeamsName) ?? car?.FindChild("model")?.FindChild(OffroadAtmosphere.BeamsName));
        }

        ambience.AddComponent(new NightLights
        {
            Weather = weather,
            Lamps = lamps.ToArray(),
            DayMaterial = MaterialLibrary.Get(LampDay),
            LitMaterial = lamps.Count > 0 ? lamps[0].Material : null,
            AfterDark = afterDark.ToArray(),
        });

        for (int b = 0; b < c.cars.Length; b++)
        {
            if (c.cars[b] is { } car && car.ActiveSelf && b < BusModels.Looks.Length)
            {
                WeatherRig.Windscreen(ambience, car, b, weather);
            }
        }

        // Flocks over the old town, the park and the river.
        var flocks = new SceneObject("birds", ambience);
        var spots = new[] { (0.7f, 0.2f, 60f), (0.2f, 0.8f, 70f), (0.6f, 1.05f, 80f) };
        for (int f = 0; f < spots.Length; f++)
        {
            var (u, v, radius) = spots[f];
            var centre = new Vector3(plan.Columns[0] + (u * plan.Width), 40f + (f * 6f), plan.Rows[0] + (v * plan.Depth));
            BirdFlock.Add(flocks, centre, radius, f);
        }

        StreetProps(plan, ambience, LampHeads(lamps));
        return weather;
    }

    /// <summary>
    /// Mid-block along the streets, on the pavement just past the kerb: a cone line, a roadworks barrier or a shop's
    /// signboard in turn (a bus that mounts the kerb knocks them over), a turning sign against the building line every
    /// few blocks, and a puddle in the kerb lane that splashes under the bus. Stop sides are left clear.
    /// </summary>
    private static void StreetProps(CityStreetPlan plan, SceneObject ambience, List<Vector3> lampHeads)
    {
        var props = new SceneObject("hit_props", ambience);
        var splash = AmbienceProps.SplashTemplate(ambience);
        var accents = CityBuildingKit.Awnings;
        const float top = CityStreetPlan.KerbHeight + 0.02f;
        int n = 0;
        foreach (var street in plan.Streets)
        {
            int count = street.AlongX ? plan.Columns.Length : plan.Rows.Length;
            for (int j = 0; j + 1 < count; j++, n++)
            {
                var a = street.AlongX ? (j, street.Line) : (street.Line, j);
                var b = street.AlongX ? (j + 1, street.Line) : (street.Line, j + 1);

                // The side of the street to dress: the one without a stop, and if both have one, none.
                bool Stopped((int, int) from, (int, int) to) => plan.Stops.Any(st => st.From == from && st.To == to);
                var (from, to) = n % 2 == 0 ? (a, b) : (b, a);
                if (Stopped(from, to))
                {
                    (from, to) = (to, from);
                    if (Stopped(from, to))
                    {
                        continue;
                    }
                }

                var p0 = plan.Node(from);
                var p1 = plan.Node(to);
                float length = Vector3.Distance(p0, p1);
                var d = (p1 - p0) / length;
                var right = CityStreetPlan.RightOf(d);
                float s = length * (n % 3 == 0 ? 0.42f : 0.58f);
                var kerb = p0 + (d * s) + (right * (street.HalfWidth + 0.75f));
                for (int tries = 0; tries < 4 && lampHeads.Any(h => Vector2.Distance(new Vector2(h.X, h.Z), new Vector2(kerb.X, kerb.Z)) < 3f); tries++)
                {
                    kerb += d * 5f;
                }

                kerb.Y = top;
                int kind = n % 3;
                if (kind == 0)
                {
                    // Roadworks: a barrier along the kerb with a cone either end.
                    AmbienceProps.Barrier(props, kerb, d);
                    AmbienceProps.Cone(props, kerb - (d * 2.2f), right);
                    AmbienceProps.Cone(props, kerb + (d * 2.2f), right);
                }
                else if (kind == 1)
                {
                    for (int k = 0; k < 3; k++)
                    {
                        AmbienceProps.Cone(props, kerb + (d * (k * 3f)), right);
                    }
                }
                else
                {
                    AmbienceProps.Signboard(props, kerb, -right, accents[n % accents.Length]);
                }

                if (n % 4 == 1)
                {
                    // A turning sign on a post against the building line, out of the walkers' way.
                    var at = p0 + (d * (s + 12f)) + (right * (street.HalfWidth + CityStreetPlan.PavementWidth - 0.6f));
                    at.Y = CityStreetPlan.KerbHeight;
                    var sign = new SceneObject("turning_sign", ambience);
                    sign.Transform.LocalPosition = at;
                    var face = new SceneObject("face", sign);
                    face.Transform.LocalPosition = new Vector3(0, 4.6f, 0);
                    AmbienceArt.TurningSign(sign, face, accents[(n + 2) % accents.Length]);
                    face.AddComponent(new Rotator { curve = new Curve((0f, 0.2f), (6f, 1.2f)), speed = 1f });
                }

                if (n % 3 == 2)
                {
                    // A puddle by the gutter of the kerb lane, a little way on from the props.
                    var wet = p0 + (d * MathF.Min(length - 30f, s + 20f)) + (right * (street.HalfWidth - 1.3f));
                    var puddle = new SceneObject("puddle", ambience);
                    puddle.Transform.LocalPosition = wet;
                    puddle.Transform.LocalRotation = Transform.LookRotation(d, Vector3.UnitY);
                    AmbienceArt.Puddle(puddle);
                    puddle.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4f, 3f, 6f), Center = new Vector3(0, 1.5f, 0) });
                    puddle.AddComponent(new TriggerParticleEffect { particleEffectTemplate = splash, particleOffset = new Vector3(0, 0.4f, 0) });
                }
            }
        }
    }

    /// <summary>Lamp heads as the town builder batches them: one box of glass a lamp, its centre the head.</summary>
    public static List<Vector3> LampHeads(IEnumerable<MeshRenderer> lamps)
    {
        int perLamp = Primitives.Box.VertexCount;
        var heads = new List<Vector3>();
        foreach (var r in lamps)
        {
            var v = r.Mesh!.Vertices;
            var offset = r.Transform.Position;
            for (int i = 0; i + perLamp <= v.Length; i += perLamp)
            {
                var sum = Vector3.Zero;
                for (int k = 0; k < perLamp; k++)
                {
                    sum += v[i + k];
                }

                heads.Add((sum / perLamp) + offset);
            }
        }

        return heads;
    }

    private static SceneObject LampPools(SceneObject ambience, List<MeshRenderer> lamps)
    {
        var root = new SceneObject("lamp_pools", ambience);
        var cells = new Dictionary<(int, int), MeshBuilder>();
        var warm = new Color(255, 214, 140, 95);
        var edge = new Color(255, 214, 140, 0);
        foreach (var head in LampHeads(lamps))
        {
            var key = ((int)MathF.Floor(head.X / CellSize), (int)MathF.Floor(head.Z / CellSize));
            if (!cells.TryGetValue(key, out var b))
            {
                b = new MeshBuilder();
                cells[key] = b;
            }

            // A fan of warm light fading to nothing at its rim, just above the pavement, facing up.
            var centre = new Vector3(head.X, CityStreetPlan.KerbHeight + 0.03f, head.Z);
            const int sides = 14;
            int first = b.AddVertex(centre, Vector3.UnitY, Vector2.Zero, warm);
            for (int k = 0; k < sides; k++)
            {
                float a = k * MathF.Tau / sides;
                b.AddVertex(centre + new Vector3(MathF.Cos(a) * LampPoolRadius, 0, MathF.Sin(a) * LampPoolRadius), Vector3.UnitY, Vector2.Zero, edge);
            }

            for (int k = 0; k < sides; k++)
            {
                b.AddTriangle(first, first + 1 + ((k + 1) % sides), first + 1 + k);
            }
        }

        var material = new Material(Color.White, "lamp_pool") { Unlit = true, Transparent = true };
        foreach (var ((x, z), b) in cells)
        {
            var cell = new SceneObject($"lamp_pool_{x}_{z}", root);
            cell.AddComponent(new MeshRenderer { Mesh = b.Build(cell.Name), Material = material, CastShadows = false, FarDistance = CityTownBuilder.FarDistance });
        }

        root.SetActive(false);
        return root;
    }

    /// <summary>The town's lit panes, copied a hair in front of the glass and glowing warm after dark.</summary>
    private static SceneObject LitWindows(SceneObject ambience, SceneObject town)
    {
        var root = new SceneObject("lit_windows", ambience);
        var batch = new OffroadMeshBatch(CellSize);
        var lit = CityBuildingKit.LitGlass;
        foreach (var cell in town.Children)
        {
            if (!cell.Name.StartsWith("town", StringComparison.Ordinal) || cell.GetComponent<MeshRenderer>() is not { Mesh: { Colors: not null } mesh } r)
            {
                continue;
            }

            var v = mesh.Vertices;
            var n = mesh.Normals;
            var colours = mesh.Colors!;
            var idx = mesh.Indices;
            var offset = r.Transform.Position;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[t + 1], cc = idx[t + 2];
                if (colours[a] != lit || colours[b] != lit || colours[cc] != lit)
                {
                    continue;
                }

                // Only the faces that look out sideways: the pane's front and back, not its thin edges or top.
                var normal = n?[a] ?? Vector3.UnitY;
                if (MathF.Abs(normal.Y) > 0.5f)
                {
                    continue;
                }

                var lift = normal * 0.03f;
                batch.Triangle(v[a] + offset + lift, v[b] + offset + lift, v[cc] + offset + lift, WindowLight);
            }
        }

        batch.BuildInto(root, "lit_window", MaterialLibrary.Glowing(WindowLight, WindowLight), castShadows: false, farDistance: CityTownBuilder.FarDistance);
        root.SetActive(false);
        return root;
    }
}
