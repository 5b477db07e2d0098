using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using BusGame.Engine.Core;
using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>
/// The interface's font: the system's sans-serif TTF found through fontconfig, loaded with every codepoint the
/// game's texts use, or Raylib's built-in font when there is none. Characters the font lacks draw as a visible
/// box (or '?'), never as nothing.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at; smaller text is drawn from mipmaps.</summary>
    public const int BaseSize = 64;

    /// <summary>
    /// The codepoints requested from the loaded font. Sanitize trusts this set and does not ask the
    /// font itself.
    /// </summary>
    private readonly HashSet<int> _available;
    private readonly int _fallback;
    /// <summary>
    /// True just for a font loaded from a file; the built-in one belongs to Raylib and must not be
    /// unloaded here.
    /// </summary>
    private readonly bool _owned;
    private readonly StringBuilder _scratch = new();
    private readonly Dictionary<string, string> _sanitized = new();

    public FontLibrary()
    {
        var path = FindSansSerif();
        var wanted = WantedCodepoints();
        if (path != null)
        {
            var covered = Coverage(path);
            // Without coverage data the whole wanted list is requested, and all of it then counts
            // as available.
            var codepoints = covered == null ? wanted : wanted.Where(covered.Contains).ToArray();
            Font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(Font) && Font.GlyphCount > 0)
            {
                _owned = true;
                // The mipmaps have to exist before trilinear filtering can blend between them for
                // text smaller than BaseSize.
                Raylib.GenTextureMipmaps(ref Font.Texture);
                Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
                Path = path;
                _available = new HashSet<int>(codepoints);
                _fallback = _available.Contains(0x25A1) ? 0x25A1 : '?';
                return;
            }

            Log.Warning($"The font '{path}' could not be loaded; using the built-in font.");
        }
        else
        {
            Log.Warning("No sans-serif font found through fontconfig; using the built-in font.");
        }

        Font = Raylib.GetFontDefault();
        // Printable ASCII: 95 codepoints from 32 to 126.
        _available = new HashSet<int>(Enumerable.Range(32, 95));
        _fallback = '?';
    }

    /// <summary>
    /// A field rather than a property, because the mipmap call needs a reference to its Texture.
    /// </summary>
    public Font Font;

    /// <summary>The TTF in use, or null for the built-in font.</summary>
    public string? Path { get; }

    public int GlyphCount => Font.GlyphCount;

    /// <summary>The codepoints the game's texts need: Latin-1, Latin Extended-A, punctuation and the symbols its screens use.</summary>
    public static int[] WantedCodepoints()
    {
        // The set merges overlaps, such as 0x2022, which is both in a range and in the list below,
        // and yields the codepoints in ascending order.
        var set = new SortedSet<int>();
        void Range(int a, int b)
        {
            for (int c = a; c <= b; c++)
            {
                set.Add(c);
            }
        }

        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x100, 0x17F);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        Range(0x2190, 0x2195);
        Range(0x2212, 0x2212);
        Range(0x2264, 0x2265);
        Range(0x25A0, 0x25A1);
        foreach (int c in new[] { 0x20AC, 0x2122, 0x2116, 0x2713, 0x2714, 0x2717, 0x2718, 0x2605, 0x2606, 0x2022, 0x2665, 0x2764, 0x266A, 0x266B, 0x25B6, 0x25C0, 0x25B2, 0x25BC, 0x25CF, 0x25CB, 0x26A0, 0x2699, 0x231B, 0x23F1, 0x2302, 0x21BA, 0x21BB, 0x2026, 0x00D7, 0x00F7, 0x221E })
        {
            set.Add(c);
        }

        return set.ToArray();
    }

    /// <summary>
    /// The text as the font can draw it: emoji the game's texts use become their closest symbol, anything else the
    /// font lacks becomes the fallback glyph.
    /// </summary>
    public string Sanitize(string text)
    {
        // Most texts need nothing changed: they are handed back as they are, so a label whose value changes (a
        // distance, a timer) is not remembered once for every value it shows.
        if (AllDrawable(text))
        {
            return text;
        }

        if (_sanitized.TryGetValue(text, out var done))
        {
            return done;
        }

        _scratch.Clear();
        Span<char> units = stackalloc char[2];
        bool changed = false;
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c == '\n' || _available.Contains(c))
            {
                _scratch.Append(units[..rune.EncodeToUtf16(units)]);
                continue;
            }

            changed = true;
            if (c == 0xFE0F || c == 0x200D)
            {
                continue; // emoji presentation selectors and joiners draw nothing
            }

            int sub = Substitute(c);
            _scratch.Append(char.ConvertFromUtf32(_available.Contains(sub) ? sub : _fallback));
        }

        var result = changed ? _scratch.ToString() : text;
        if (_sanitized.Count > 4096)
        {
            _sanitized.Clear();
        }

        _sanitized[text] = result;
        return result;
    }

    private bool AllDrawable(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value != '\n' && !_available.Contains(rune.Value))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Width and height of the text at a pixel size: each glyph's advance plus the spacing between glyphs; lines stack.</summary>
    public Vector2 Measure(string text, float size)
    {
        var glyphs = Glyphs();
        float scale = size / Font.BaseSize, spacing = Spacing(size);
        float widest = 0, width = 0, height = size;
        int count = 0, most = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, width);
                most = Math.Max(most, count);
                width = 0;
                count = 0;
                height += size + LineSpacing;
                continue;
            }

            width += glyphs.Advance(rune.Value);
            count++;
        }

        widest = MathF.Max(widest, width);
        most = Math.Max(most, count);
        return new Vector2((widest * scale) + (Math.Max(0, most - 1) * spacing), height);
    }

    /// <summary>
    /// Draws the text with its top left at <paramref name="position"/>, glyph by glyph from the font's atlas: the
    /// interface's labels change every frame, and each string handed to Raylib is copied and searched glyph by glyph.
    /// </summary>
    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color)
    {
        var glyphs = Glyphs();
        float scale = size / Font.BaseSize, spacing = Spacing(size), padding = Font.GlyphPadding;
        float x = 0, y = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c == '\n')
            {
                x = 0;
                y += size + LineSpacing;
                continue;
            }

            int i = glyphs.IndexOf(c);
            if (c != ' ' && c != '\t' && i < glyphs.Recs.Length)
            {
                var rec = glyphs.Recs[i];
                var src = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + (2 * padding), rec.Height + (2 * padding));
                var dest = new Rectangle(
                    position.X + x + ((glyphs.OffsetX[i] - padding) * scale),
                    position.Y + y + ((glyphs.OffsetY[i] - padding) * scale),
                    src.Width * scale,
                    src.Height * scale);
                Raylib.DrawTexturePro(Font.Texture, src, dest, Vector2.Zero, 0, color);
            }

            x += (glyphs.AdvanceOf(i) * scale) + spacing;
        }
    }

    // Pixels between lines, as Raylib's own text drawing has it.
    private const float LineSpacing = 2;

    private GlyphTable? _glyphs;

    private GlyphTable Glyphs() => _glyphs ??= new GlyphTable(Font);

    /// <summary>The font's glyph metrics copied out once, with an index by codepoint.</summary>
    private sealed unsafe class GlyphTable
    {
        private readonly Dictionary<int, int> _index = new();
        private readonly int _fallback;
        private readonly float[] _advance;

        public GlyphTable(Font font)
        {
            int n = Math.Max(0, font.GlyphCount);
            Recs = new Rectangle[n];
            OffsetX = new float[n];
            OffsetY = new float[n];
            _advance = new float[n];
            for (int i = 0; i < n; i++)
            {
                var g = font.Glyphs[i];
                Recs[i] = font.Recs[i];
                OffsetX[i] = g.OffsetX;
                OffsetY[i] = g.OffsetY;

                // A glyph without an advance takes its picture's width past its offset.
                _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : Recs[i].Width + g.OffsetX;
                _index.TryAdd(g.Value, i);
            }

            _fallback = _index.TryGetValue('?', out int q) ? q : 0;
        }

        public Rectangle[] Recs { get; }

        public float[] OffsetX { get; }

        public float[] OffsetY { get; }

        public int IndexOf(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : _fallback;

        public float AdvanceOf(int index) => _advance.Length == 0 ? 0 : _advance[index];

        public float Advance(int codepoint) => AdvanceOf(IndexOf(codepoint));
    }

    /// <summary>
    /// Shared by Measure and Draw so that measured widths match what is drawn. Size 40 gives 1
    /// pixel between characters, size 20 half a pixel.
    /// </summary>
    public static float Spacing(float size) => size / 40f;

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }

    private static int Substitute(int c) => c switch
    {
        0x2705 => 0x2714, // ✅
        0x274C => 0x2718, // ❌
        0x2B50 or 0x1F31F => 0x2605, // ⭐
        0x2764 or 0x1F496 => 0x2665,
        0x1F3C6 => 0x2605, // 🏆
        0x1F512 => 0x25A0, // 🔒
        _ => -1,
    };

    /// <summary>
    /// Takes fontconfig's match if that file exists, then one fixed path. Null sends the
    /// constructor to the built-in font.
    /// </summary>
    private static string? FindSansSerif()
    {
        var file = RunFc("fc-match", "--format=%{file}", "sans-serif");
        if (!string.IsNullOrWhiteSpace(file) && File.Exists(file.Trim()))
        {
            return file.Trim();
        }

        const string debian = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return File.Exists(debian) ? debian : null;
    }

    /// <summary>The codepoints the font file covers, from fontconfig; null when that cannot be read.</summary>
    private static HashSet<int>? Coverage(string path)
    {
        var charset = RunFc("fc-query", "--format=%{charset}", path);
        if (string.IsNullOrWhiteSpace(charset))
        {
            return null;
        }

        var set = new HashSet<int>();
        // The charset is a list of hexadecimal codepoints and ranges: "20-7e a0" adds 0x20 to 0x7E
        // and then 0xA0. One unreadable part discards the whole result, so the caller falls back
        // to the full wanted list instead of a partial one.
        foreach (var part in charset.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var bounds = part.Split('-');
            if (!int.TryParse(bounds[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int a))
            {
                return null;
            }

            // A part without a dash is a range of one codepoint.
            int b = a;
            if (bounds.Length > 1 && !int.TryParse(bounds[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out b))
            {
                return null;
            }

            for (int c = a; c <= b && c < 0x30000; c++)
            {
                set.Add(c);
            }
        }

        return set;
    }

    /// <summary>
    /// Runs a fontconfig tool and returns its standard output, or null if it cannot be started,
    /// exits with an error, or is still running 3 s after its output ended. Arguments go through
    /// ArgumentList without a shell, so a path with spaces stays one argument.
    /// </summary>
    private static string? RunFc(string tool, string format, string arg)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(format);
            psi.ArgumentList.Add(arg);
            using var p = Process.Start(psi);
            if (p == null)
            {
                return null;
            }

            // Read before waiting for the exit, because a tool that fills the output pipe would
            // block until someone empties it.
            var output = p.StandardOutput.ReadToEnd();
            return p.WaitForExit(3000) && p.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
