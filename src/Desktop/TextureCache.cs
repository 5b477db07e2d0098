using System.Runtime.CompilerServices;
using Raylib_cs;
using BusGame.Engine.Rendering;

namespace BusGame.Desktop;

/// <summary>
/// Uploads each picture as a texture once, and its pixels again only when its version changes; <see cref="ReleaseCollected"/>
/// frees the textures of pictures the game no longer holds.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly ConditionalWeakTable<Picture, Entry> _entries = new();
    private readonly List<Entry> _all = new();

    /// <summary>One white pixel: what an untextured surface samples.</summary>
    public Texture2D White { get; } = new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>True when some pixel of <paramref name="picture"/> is not fully opaque, so drawing it needs blending.</summary>
    public bool IsTranslucent(Picture? picture)
    {
        if (picture == null)
        {
            return false;
        }

        Get(picture);
        return _entries.TryGetValue(picture, out var entry) && entry.Translucent;
    }

    public Texture2D Get(Picture? picture)
    {
        if (picture == null)
        {
            return White;
        }

        if (_entries.TryGetValue(picture, out var entry))
        {
            if (entry.Version != picture.Version)
            {
                fixed (byte* p = picture.Pixels)
                {
                    Raylib.UpdateTexture(entry.Texture, p);
                }

                entry.Version = picture.Version;
                entry.Translucent = HasTranslucentPixels(picture);
            }

            return entry.Texture;
        }

        Texture2D texture;
        fixed (byte* p = picture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        entry = new Entry { Texture = texture, Version = picture.Version, Translucent = HasTranslucentPixels(picture), Picture = new WeakReference<Picture>(picture) };
        _entries.Add(picture, entry);
        _all.Add(entry);
        return texture;
    }

    public int Count => _all.Count;

    /// <summary>Frees the textures of every picture that has been garbage-collected; returns how many went.</summary>
    public int ReleaseCollected()
    {
        int released = 0;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var e = _all[i];
            if (!e.Picture.TryGetTarget(out _))
            {
                Raylib.UnloadTexture(e.Texture);
                _all[i] = _all[^1];
                _all.RemoveAt(_all.Count - 1);
                released++;
            }
        }

        return released;
    }

    public void Dispose()
    {
        foreach (var e in _all)
        {
            Raylib.UnloadTexture(e.Texture);
        }

        _all.Clear();
    }

    private static bool HasTranslucentPixels(Picture picture)
    {
        var pixels = picture.Pixels;
        for (int i = 3; i < pixels.Length; i += 4)
        {
            if (pixels[i] != 255)
            {
                return true;
            }
        }

        return false;
    }

    private sealed class Entry
    {
        public bool Translucent;

        public Texture2D Texture;
        public int Version;
        public WeakReference<Picture> Picture = new(null!);
    }
}
