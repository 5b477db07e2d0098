using System.Numerics;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>
/// Paints the world's blob shadows over the opaque pass: each one fitted to the ground under it and drawn as one soft
/// dark quad, all of them in one batch. Shadows out in the fog fade with it and far ones are skipped.
/// </summary>
internal sealed unsafe class BlobShadowPainter : IDisposable
{
    /// <summary>Beyond this distance a blob is too small to see and not fitted or drawn.</summary>
    public const float DrawDistance = 110f;

    private readonly Texture2D _blob;

    public BlobShadowPainter() => _blob = MakeBlob();

    /// <summary>Blobs drawn in the last call.</summary>
    public int Drawn { get; private set; }

    public void Draw(RenderingSystem rendering, PhysicsSystem? physics, Vector3 eye, Vector3 forward, Vector2 fog)
    {
        Drawn = 0;
        var shadows = rendering.BlobShadows;
        if (shadows.Count == 0 || physics == null)
        {
            return;
        }

        bool begun = false;
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!s.IsVisible)
            {
                continue;
            }

            var at = s.Transform.Position;
            var to = at - eye;
            float reach = MathF.Max(s.Size.X, s.Size.Y);
            float distance = to.Length();
            if (distance > DrawDistance + reach || (distance > reach && Vector3.Dot(to, forward) < -reach))
            {
                continue;
            }

            s.Fit(physics);
            float fade = 1 - Math.Clamp((distance - fog.X) / MathF.Max(fog.Y - fog.X, 0.001f), 0, 1);
            float alpha = s.Strength * fade * Math.Clamp((DrawDistance + reach - distance) / 20f, 0, 1);
            if (!s.OnGround || alpha < 0.01f)
            {
                continue;
            }

            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(_blob.Id);
                Rlgl.Begin(DrawMode.Quads);
                begun = true;
            }

            var c = s.Corners;
            Rlgl.Color4ub(0, 0, 0, (byte)(alpha * 255));
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(c[0].X, c[0].Y, c[0].Z);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(c[1].X, c[1].Y, c[1].Z);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(c[2].X, c[2].Y, c[2].Z);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(c[3].X, c[3].Y, c[3].Z);
            Drawn++;
        }

        if (begun)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Dispose() => Raylib.UnloadTexture(_blob);

    private static Texture2D MakeBlob()
    {
        // Dark in the middle, falling off smoothly to nothing at the rim of the square: a rounded, soft-edged patch.
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - (size / 2f)) / (size / 2f), dy = (y + 0.5f - (size / 2f)) / (size / 2f);
                // A squircle keeps long patches (a bus) full along their sides instead of pinched to an oval.
                float r = MathF.Pow(MathF.Pow(MathF.Abs(dx), 3) + MathF.Pow(MathF.Abs(dy), 3), 1 / 3f);
                float t = Math.Clamp((1 - r) / 0.45f, 0, 1);
                int i = ((y * size) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(t * t * (3 - (2 * t)) * 255);
            }
        }

        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }
}
