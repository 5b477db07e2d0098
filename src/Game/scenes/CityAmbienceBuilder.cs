using System.Numerics;
using BusGame.Ambience;
using BusGame.City;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Offroad;

namespace BusGame.Scenes;

/// <summary>
/// The town's ambience: the clock's sun and skies with the weather cycle in the town's own day colours, rain round
/// the camera and drops on the bus's windscreen, street lamps that light the pavement after dark, lit windows in the
/// buildings, the bus's headlamps, and birds circling over the rooftops.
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

        return weather;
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
