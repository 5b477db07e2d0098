/*
 * Rasterises shapes into the byte pixels of one Picture. Rectangles, circles, ellipses, rings and
 * lines each describe themselves as a signed distance, negative inside, which Shade samples per
 * pixel and turns into coverage; polygons work out coverage by scanline instead. Both ways end in
 * Blend, which clips and composites a pixel, so later shapes cover earlier ones. The drawing
 * methods do not call Touch; Paint does that once, after its callback has finished.
 */
using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// Paints anti-aliased shapes into a picture: the game's icons, logos, avatars, flags and title art are all drawn
/// with it. Coordinates are pixels, origin top left; shapes blend over what is there.
/// </summary>
public sealed class PicturePainter
{
    private readonly Picture _picture;

    public PicturePainter(Picture picture) => _picture = picture;

    public int Width => _picture.Width;

    public int Height => _picture.Height;

    public static Picture Paint(int width, int height, string name, Action<PicturePainter> paint)
    {
        var picture = new Picture(width, height, name);
        paint(new PicturePainter(picture));
        picture.Touch();
        return picture;
    }

    public void Clear(Color color) => _picture.Fill(color);

    public void VerticalGradient(Color top, Color bottom, float y0 = 0, float y1 = -1)
    {
        // A negative y1 stands for the bottom of the picture. With a range of 20 to 60, row 40
        // gets an even mix, and rows outside the range keep the nearer end colour.
        if (y1 < 0)
        {
            y1 = Height;
        }

        for (int y = 0; y < Height; y++)
        {
            // An empty or reversed range has no usable slope, so every row then gets the top
            // colour.
            float t = y1 > y0 ? Math.Clamp((y - y0) / (y1 - y0), 0f, 1f) : 0f;
            var c = Color.Lerp(top, bottom, t);
            for (int x = 0; x < Width; x++)
            {
                Blend(x, y, c, 1f);
            }
        }
    }

    public void FillRect(float x, float y, float w, float h, Color color) => FillRoundedRect(x, y, w, h, 0, color);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color color)
    {
        // Capped at half the shorter side, or the inner box in half would get a negative extent; a
        // radius at the cap gives a pill.
        radius = MathF.Min(radius, MathF.Min(w, h) / 2);
        var centre = new Vector2(x + (w / 2), y + (h / 2));
        var half = new Vector2((w / 2) - radius, (h / 2) - radius);
        Shade(x - 1, y - 1, x + w + 1, y + h + 1, color, p =>
        {
            // Measures to an inner box shrunk by the radius, then grows it back, which rounds the
            // corners. For a 40 by 20 rectangle with radius 5, half is (15, 5); a point 18 right
            // of and 9 below the centre gives q = (3, 4), outside 5 and a result of 0, exactly on
            // the edge.
            var q = Vector2.Abs(p - centre) - half;
            float outside = Vector2.Max(q, Vector2.Zero).Length();
            float inside = MathF.Min(MathF.Max(q.X, q.Y), 0);
            return outside + inside - radius;
        });
    }

    public void FillCircle(float cx, float cy, float r, Color color)
    {
        var c = new Vector2(cx, cy);
        Shade(cx - r - 1, cy - r - 1, cx + r + 1, cy + r + 1, color, p => Vector2.Distance(p, c) - r);
    }

    public void FillEllipse(float cx, float cy, float rx, float ry, Color color)
    {
        Shade(cx - rx - 1, cy - ry - 1, cx + rx + 1, cy + ry + 1, color, p =>
        {
            var d = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
            float k = d.Length();
            // An estimate, exact on the shorter axis. With radii 20 and 10, a point 1 pixel beyond
            // the long end has k = 1.05 and a distance of 0.5, so the soft edge is about 2 pixels
            // wide there.
            return (k - 1) * MathF.Min(rx, ry);
        });
    }

    public void Ring(float cx, float cy, float r, float thickness, Color color)
    {
        var c = new Vector2(cx, cy);
        Shade(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness, color,
            p => MathF.Abs(Vector2.Distance(p, c) - r) - (thickness / 2));
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        float pad = thickness + 1;
        Shade(MathF.Min(a.X, b.X) - pad, MathF.Min(a.Y, b.Y) - pad, MathF.Max(a.X, b.X) + pad, MathF.Max(a.Y, b.Y) + pad, color, p =>
        {
            var ab = b - a;
            // Clamping t makes the nearest point an end for pixels beyond the segment, hence the
            // round caps. Equal ends would divide by zero; t = 0 draws a dot instead.
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            return Vector2.Distance(p, a + (ab * t)) - (thickness / 2);
        });
    }

    /// <summary>Fills a polygon (even-odd rule) by scanlines, four sub-rows a pixel and exact coverage along each row.</summary>
    public void FillPolygon(IReadOnlyList<Vector2> points, Color color)
    {
        if (points.Count < 3)
        {
            return;
        }

        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        var coverage = new float[Width + 1];
        var crossings = new List<float>();
        const int subRows = 4;
        for (int y = y0; y <= y1; y++)
        {
            Array.Clear(coverage);
            int left = Width, right = -1;
            for (int sub = 0; sub < subRows; sub++)
            {
                float sy = y + ((sub + 0.5f) / subRows);
                crossings.Clear();
                for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
                {
                    var a = points[i];
                    var b = points[j];
                    // Treating one end of an edge as inclusive and the other not counts a vertex
                    // on the sample row once where the outline passes through it, which keeps
                    // crossings in pairs. It also drops horizontal edges, so the division below
                    // never meets a zero height.
                    if ((a.Y > sy) != (b.Y > sy))
                    {
                        crossings.Add(a.X + ((b.X - a.X) * (sy - a.Y) / (b.Y - a.Y)));
                    }
                }

                crossings.Sort();
                for (int k = 0; k + 1 < crossings.Count; k += 2)
                {
                    float xa = Math.Clamp(crossings[k], 0, Width), xb = Math.Clamp(crossings[k + 1], 0, Width);
                    if (xb <= xa)
                    {
                        continue;
                    }

                    int ia = (int)xa, ib = (int)xb;
                    left = Math.Min(left, ia);
                    right = Math.Max(right, Math.Min(ib, Width - 1));
                    if (ia == ib)
                    {
                        coverage[ia] += (xb - xa) / subRows;
                        continue;
                    }

                    // A span from 2.25 to 4.5 adds 0.75 / 4 to pixel 2, 1 / 4 to pixel 3 and 0.5 /
                    // 4 to pixel 4.
                    coverage[ia] += (ia + 1 - xa) / subRows;
                    for (int x = ia + 1; x < ib; x++)
                    {
                        coverage[x] += 1f / subRows;
                    }

                    if (ib < Width)
                    {
                        coverage[ib] += (xb - ib) / subRows;
                    }
                }
            }

            // Blending waits until the four sub-rows are summed, since blending each one would
            // composite the colour over itself. A row without spans keeps right at -1 and skips
            // the loop.
            for (int x = Math.Max(0, left); x <= right; x++)
            {
                if (coverage[x] > 0)
                {
                    Blend(x, y, color, coverage[x]);
                }
            }
        }
    }

    /// <summary>Blends one pixel over what is there.</summary>
    public void Blend(int x, int y, Color color, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0)
        {
            return;
        }

        float a = (color.A / 255f) * Math.Clamp(coverage, 0f, 1f);
        var px = _picture.Pixels;
        int i = ((y * Width) + x) * 4;
        float dstA = px[i + 3] / 255f;
        // Source-over with colour stored unmultiplied by alpha, hence the division by outA. An
        // opaque colour at coverage 0.5 on an empty pixel keeps its full RGB and gets alpha 127.
        float outA = a + (dstA * (1 - a));
        if (outA <= 0)
        {
            return;
        }

        px[i] = (byte)(((color.R * a) + (px[i] * dstA * (1 - a))) / outA);
        px[i + 1] = (byte)(((color.G * a) + (px[i + 1] * dstA * (1 - a))) / outA);
        px[i + 2] = (byte)(((color.B * a) + (px[i + 2] * dstA * (1 - a))) / outA);
        px[i + 3] = (byte)(outA * 255);
    }

    private void Shade(float left, float top, float right, float bottom, Color color, Func<Vector2, float> signedDistance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(left)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(right));
        int y0 = Math.Max(0, (int)MathF.Floor(top)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bottom));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float d = signedDistance(new Vector2(x + 0.5f, y + 0.5f));
                // The distance is taken at the pixel's centre and the edge fades over one pixel: d
                // = 0 gives 0.5, d = -0.2 gives 0.7, and 0.5 or more leaves the pixel alone.
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage > 0)
                {
                    Blend(x, y, color, coverage);
                }
            }
        }
    }
}
