/*
 * Builds the meshes, pictures, sounds and scene objects that a scene is put together from.
 * Terrain, Clouds and Hum compute their data from formulas and a fixed seed, so repeated calls
 * give the same result. Terrain takes its shape from Height, which callers can also use to stand
 * things on the ground. Canvas, Panel, Label and Solid create a SceneObject, add a component to it
 * and return the object or the component, ready for nesting or further changes.
 */
using System.Numerics;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;

namespace BusGame.Desktop.Demo;

/// <summary>Pieces the demo and benchmark scenes share: terrain, clouds, a sound, panels.</summary>
internal static class DemoContent
{
    /// <summary>Rolling grassland <paramref name="size"/> metres across, with <paramref name="cells"/> cells a side, flat near the centre.</summary>
    public static Mesh Terrain(float size, int cells)
    {
        var b = new MeshBuilder();
        var low = new Color(86, 150, 70);
        var high = new Color(150, 175, 90);
        // Vertices are written row by row with x running fastest; the index sums below depend on
        // that order.
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float u = x / (float)cells, v = z / (float)cells;
                float px = (u - 0.5f) * size, pz = (v - 0.5f) * size;
                float y = Height(px, pz);
                var c = Color.Lerp(low, high, Math.Clamp(y / 12f, 0, 1));
                b.AddVertex(new Vector3(px, y, pz), Vector3.UnitY, new Vector2(u * 8, v * 8), c);
            }
        }

        int row = cells + 1;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int i = (z * row) + x;
                // With two cells a side, cell 0 gives (0, 3, 1) and (1, 3, 4). Both cross products
                // point to +Y, so the ground faces up.
                b.AddTriangle(i, i + row, i + 1);
                b.AddTriangle(i + 1, i + row, i + row + 1);
            }
        }

        var mesh = b.Build("terrain");
        // Replaces the straight-up normals given above, which fit only level ground.
        mesh.RecalculateNormals();
        return mesh;
    }

    public static float Height(float x, float z)
    {
        float r = MathF.Sqrt((x * x) + (z * z));
        // Zero up to 40 from the centre, 0.5 at 70 and 1 from 100 on, so the hills rise without a
        // step.
        float flat = Math.Clamp((r - 40) / 60, 0, 1);
        return flat * ((MathF.Sin(x * 0.045f) * 6) + (MathF.Cos(z * 0.05f) * 5) + (MathF.Sin((x + z) * 0.11f) * 1.5f) + 5);
    }

    /// <summary>Soft white clouds on a clear background, seamless left to right.</summary>
    public static Picture Clouds()
    {
        const int w = 256, h = 64;
        var pic = new Picture(w, h, "clouds");
        var rng = new Random(7);
        // ToArray fixes the blobs; a lazy query would draw new random ones for each pixel.
        var blobs = Enumerable.Range(0, 40).Select(_ => (X: rng.Next(w), Y: 10 + rng.Next(40), R: 6 + rng.Next(14))).ToArray();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float a = 0;
                foreach (var (bx, by, br) in blobs)
                {
                    // Takes the shorter way round: column 250 is 11 from a blob at 5, not 245.
                    // This hides the seam.
                    float dx = MathF.Min(MathF.Abs(x - bx), w - MathF.Abs(x - bx));
                    float dy = (y - by) * 1.6f;
                    a += MathF.Max(0, 1 - (((dx * dx) + (dy * dy)) / (br * br)));
                }

                // Fade out towards the dome's top and its rim.
                float fade = MathF.Sin(MathF.PI * y / h);
                pic[x, y] = new Color(255, 255, 255, (byte)(Math.Clamp(a * 1.2f, 0, 1) * fade * 230));
            }
        }

        return pic;
    }

    /// <summary>A quiet two-note hum, looped under the demo.</summary>
    public static AudioClip Hum()
    {
        const int rate = 22050;
        // One second holds 110 and 165 whole cycles, so the loop joins without a click.
        var samples = new float[rate];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            samples[i] = 0.15f * ((MathF.Sin(2 * MathF.PI * 110 * t) * 0.7f) + (MathF.Sin(2 * MathF.PI * 165 * t) * 0.3f));
        }

        return new AudioClip("hum", samples, rate);
    }

    public static SceneObject Canvas(string name, int sortOrder)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>
    /// The pivot is not set here; callers that need a certain one set it on the returned image.
    /// </summary>
    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 14)
    {
        var obj = new SceneObject(name, parent);
        var image = obj.AddComponent<Image>();
        image.Place(anchor, position, size);
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>
    /// The text area follows the parent's size less the inset, so the parent decides where text
    /// sits.
    /// </summary>
    public static TextLabel Label(SceneObject parent, string text, float size, Color color, TextAlign align = TextAlign.Center, float inset = 12)
    {
        var obj = new SceneObject("label", parent);
        var label = obj.AddComponent<TextLabel>();
        label.Stretch(inset);
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        return label;
    }

    /// <summary>
    /// Position and scale are relative to the parent when one is given.
    /// </summary>
    public static MeshRenderer Solid(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
