/*
 * Turns the engine's active canvases into Raylib calls once per frame. Draw reads the canvas
 * scale, then DrawTree walks each canvas's objects and hands every image, raw image, label and
 * input to its own method, which converts the widget's rectangle with ToScreen before drawing.
 * Text goes through a cache of broken lines, so an unchanged label costs no new layout. The clip
 * stack, the scale and the line buffers are shared by these methods and overwritten as they go, so
 * the code suits one thread and one Draw at a time, and each PushClip needs its PopClip.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;
using Raylib_cs;
using EngineColor = BusGame.Engine.Rendering.Color;
using EngineImage = BusGame.Engine.Interface.Image;
using Rect = BusGame.Engine.Interface.Rect;
using RlColor = Raylib_cs.Color;

namespace BusGame.Desktop;

/// <summary>
/// Draws the canvases over the world, lowest sort order first, each widget tree depth first (children over their
/// parent, later siblings over earlier ones) — the order the engine hit-tests in reverse. Canvas units become
/// window pixels by the canvas scale factor; scroll views clip what they hold.
/// </summary>
internal sealed class InterfaceRenderer
{
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures;
    private readonly RenderTargetCache _targets;
    /// <summary>
    /// Clip rectangles in force, in window pixels, innermost on top. Each entry is already cut to
    /// the ones below it, so the top alone says what may be drawn.
    /// </summary>
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    /// <summary>
    /// Scratch list for the layout being built; DrawText copies it to an array before caching,
    /// because the next layout clears it.
    /// </summary>
    private readonly List<string> _lines = new();
    /// <summary>
    /// Window pixels per canvas unit, read once at the start of Draw so that a whole frame uses one
    /// value.
    /// </summary>
    private float _scale = 1;

    public InterfaceRenderer(FontLibrary fonts, TextureCache textures, RenderTargetCache targets)
    {
        _fonts = fonts;
        _textures = textures;
        _targets = targets;
    }

    /// <summary>
    /// Starts again from zero on each Draw. Widgets scrolled out of a clip still count, since
    /// clipping only discards their pixels.
    /// </summary>
    public int WidgetsDrawn { get; private set; }

    public void Draw(World world)
    {
        WidgetsDrawn = 0;
        _scale = Canvas.ScaleFactor;
        var canvases = world.GetSystem<InterfaceSystem>().ActiveCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            DrawTree(canvases[i].Owner);
        }
    }

    private void DrawTree(SceneObject obj)
    {
        // An inactive object hides its whole subtree, as the walk stops before reaching the
        // children.
        if (!obj.IsActiveInWorld)
        {
            return;
        }

        // The clip is only noted here and applied after the loop, so the object's own background
        // is drawn unclipped whichever order its components are in; only the children are cut.
        ScrollView? clip = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case EngineImage image:
                    DrawImage(image, obj.GetComponent<Button>());
                    break;
                case RawImage raw:
                    DrawRaw(raw);
                    break;
                case TextLabel label:
                    DrawLabel(label);
                    break;
                case TextInput input:
                    DrawInput(input);
                    break;
                case ScrollView view:
                    clip = view;
                    break;
            }
        }

        if (clip != null)
        {
            PushClip(ToScreen(clip.Rect));
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawTree(children[i]);
        }

        if (clip != null)
        {
            PopClip();
        }
    }

    private void DrawImage(EngineImage image, Button? button)
    {
        var color = image.Color;
        if (button != null)
        {
            color = color.Multiply(button.CurrentTint);
        }

        // Tested after the button's tint is applied, because the tint can change the alpha too.
        if (color.A == 0)
        {
            return;
        }

        WidgetsDrawn++;
        var r = ToScreen(image.Rect);
        var tint = ToRl(color);
        // An image without a picture gets the white texture so that DrawRadial, which always
        // samples one, shows the plain tint.
        var texture = image.Picture != null ? _textures.Get(image.Picture) : _textures.White;
        if (image.Picture != null && image.PreserveAspect)
        {
            // The cast keeps the fraction: a 3 by 2 picture gives 1.5, where integer division
            // would give 1.
            r = Fit(r, image.Picture.Width / (float)image.Picture.Height);
        }

        float fill = image.FillMethod == FillMethod.None ? 1 : image.FillAmount;
        if (fill <= 0)
        {
            return;
        }

        // A partial fill is drawn here and returns, so the rotation below applies only to whole
        // images. A fill of 1 or more matches no case and falls through to the ordinary drawing.
        switch (image.FillMethod)
        {
            case FillMethod.Radial when fill < 1:
                DrawRadial(texture, r, fill, tint, round: image.CornerRadius * _scale * 2 >= MathF.Min(r.Width, r.Height) - 0.5f);
                return;
            case FillMethod.Horizontal when fill < 1:
                // Source and destination shrink together, so the picture is uncovered from the
                // left rather than squeezed.
                DrawPart(texture, image.Picture != null, r, new Rectangle(0, 0, fill, 1), new Rectangle(r.X, r.Y, r.Width * fill, r.Height), image.CornerRadius, tint);
                return;
            case FillMethod.Vertical when fill < 1:
                // Fills from the bottom up: at 0.25 on a 100 pixel high rectangle, the lowest 25
                // pixels are drawn, from 75 down, with the bottom quarter of the picture.
                DrawPart(texture, image.Picture != null, r, new Rectangle(0, 1 - fill, 1, fill), new Rectangle(r.X, r.Y + (r.Height * (1 - fill)), r.Width, r.Height * fill), image.CornerRadius, tint);
                return;
        }

        if (image.Picture != null && image.Angle != 0)
        {
            var centre = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
            var src = new Rectangle(0, 0, texture.Width, texture.Height);
            // Raylib places the origin point at the destination's position and turns about it, so
            // passing the centre with half the size as origin spins the image in place.
            Raylib.DrawTexturePro(texture, src, new Rectangle(centre.X, centre.Y, r.Width, r.Height), new Vector2(r.Width / 2, r.Height / 2), image.Angle, tint);
            return;
        }

        DrawPart(texture, image.Picture != null, r, new Rectangle(0, 0, 1, 1), r, image.CornerRadius, tint);
    }

    /// <summary>
    /// Draws a rectangle or the part of one that a fill leaves. uv is in fractions of the texture,
    /// from 0 to 1, while full and dest are in window pixels.
    /// </summary>
    private void DrawPart(Texture2D texture, bool textured, Rectangle full, Rectangle uv, Rectangle dest, float cornerRadius, RlColor tint)
    {
        if (dest.Width <= 0 || dest.Height <= 0)
        {
            return;
        }

        if (!textured)
        {
            if (cornerRadius > 0)
            {
                float radius = MathF.Min(cornerRadius * _scale, MathF.Min(full.Width, full.Height) / 2);
                // Raylib takes roundness as a share of the shorter side. A 12 pixel radius on a
                // 200 by 40 bar gives 24 / 40 = 0.6; with the bar filled to 20 pixels wide it
                // gives 1.2, which is clamped to 1 below.
                float roundness = radius * 2 / MathF.Max(1, MathF.Min(dest.Width, dest.Height));
                Raylib.DrawRectangleRounded(dest, Math.Clamp(roundness, 0, 1), 6, tint);
            }
            else
            {
                Raylib.DrawRectangleRec(dest, tint);
            }

            return;
        }

        var src = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        Raylib.DrawTexturePro(texture, src, dest, Vector2.Zero, 0, tint);
    }

    /// <summary>A clockwise sweep from twelve o'clock over the rectangle, as a fan of textured triangles.</summary>
    private static void DrawRadial(Texture2D texture, Rectangle r, float fill, RlColor tint, bool round)
    {
        const int steps = 48;
        // Segments follow the fill, 48 to a full turn: a quarter fill takes 12 triangles of 7.5
        // degrees each.
        int n = Math.Max(1, (int)MathF.Ceiling(steps * fill));
        var centre = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var previous = EdgePoint(r, 0, round);
        for (int i = 1; i <= n; i++)
        {
            float a = fill * i / n;
            var next = EdgePoint(r, a, round);
            // Centre, next, previous runs counter-clockwise on screen, the winding Raylib treats
            // as front-facing; the other order would be culled.
            Vertex(r, centre);
            Vertex(r, next);
            Vertex(r, previous);
            previous = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Rectangle r, Vector2 p)
    {
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>The point on the rectangle's edge (or its inscribed ellipse, when round) at a fraction of a clockwise turn from straight up.</summary>
    private static Vector2 EdgePoint(Rectangle r, float turn, bool round)
    {
        float angle = turn * 2 * MathF.PI;
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float hx = r.Width / 2, hy = r.Height / 2;
        if (round)
        {
            return new Vector2(r.X + hx + (d.X * hx), r.Y + hy + (d.Y * hy));
        }

        // Stretches the direction until it meets the nearer pair of sides. On a 100 by 50
        // rectangle, an eighth of a turn allows 70.7 across and 35.4 down, so 35.4 wins and the
        // point is 25 right and 25 up from the centre. A direction almost parallel to a side gets
        // a huge limit instead of a division by zero.
        float t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue);
        return new Vector2(r.X + hx + (d.X * t), r.Y + hy + (d.Y * t));
    }

    private void DrawRaw(RawImage raw)
    {
        if (raw.Color.A == 0)
        {
            return;
        }

        WidgetsDrawn++;
        var r = ToScreen(raw.Rect);
        var uv = raw.UvRect;
        // A render target takes precedence over the picture, and while the cache has nothing for
        // it the widget draws nothing.
        if (raw.Target != null)
        {
            if (_targets.TryGet(raw.Target, out var drawn))
            {
                // Render textures are stored bottom row first: a negative height turns them the right way up. A negative
                // width (a mirror) reads the columns from the rectangle's far edge back to its near one.
                var t = drawn.Texture;
                float x = (uv.Width < 0 ? uv.X + uv.Width : uv.X) * t.Width;
                // UvRect counts down from the top, the stored rows up from the bottom: a top strip
                // of height 0.25 at Y 0 starts at 0.75 of the texture.
                var flipped = new Rectangle(x, (1 - uv.Y - uv.Height) * t.Height, uv.Width * t.Width, -uv.Height * t.Height);
                Raylib.DrawTexturePro(t, flipped, r, Vector2.Zero, 0, ToRl(raw.Color));
            }

            return;
        }

        var texture = _textures.Get(raw.Picture);
        var src = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        Raylib.DrawTexturePro(texture, src, r, Vector2.Zero, 0, ToRl(raw.Color));
    }

    private void DrawLabel(TextLabel label)
    {
        if (label.Text.Length == 0 || label.Color.A == 0)
        {
            return;
        }

        // The layout scale enlarges or shrinks the letters only; the rectangle they are aligned
        // and wrapped in is used as it is.
        float grown = label.LayoutScale;
        if (grown < 0.05f)
        {
            return;
        }

        WidgetsDrawn++;
        var r = ToScreen(label.Rect);
        float size = MathF.Max(1, label.FontSize * _scale * grown);
        var text = _fonts.Sanitize(label.Text);
        if (label.Shadow)
        {
            float o = MathF.Max(1, size / 18);
            // Drawn first so that the text lies over it. It has the same text, size and width as
            // the text itself, so both share one cached layout.
            DrawText(text, new Rectangle(r.X + o, r.Y + o, r.Width, r.Height), size, label.Align, label.Wrap, new RlColor(0, 0, 0, (int)(label.Color.A * 0.55f)));
        }

        DrawText(text, r, size, label.Align, label.Wrap, ToRl(label.Color));
    }

    private void DrawInput(TextInput input)
    {
        WidgetsDrawn++;
        var r = ToScreen(input.Rect);
        float size = MathF.Max(1, input.FontSize * _scale);
        float pad = 10 * _scale;
        var bg = input.BackgroundColor;
        Raylib.DrawRectangleRounded(r, 0.25f, 6, ToRl(input.Interactable ? bg : bg.Multiply(new EngineColor(200, 200, 200))));
        if (input.IsFocused)
        {
            Raylib.DrawRectangleRoundedLinesEx(r, 0.25f, 6, MathF.Max(1, 2 * _scale), new RlColor(40, 120, 230, 255));
        }

        var inner = new Rectangle(r.X + pad, r.Y, MathF.Max(0, r.Width - (2 * pad)), r.Height);
        bool empty = input.Text.Length == 0;
        var shown = _fonts.Sanitize(empty ? input.Placeholder : input.Text);
        PushClip(inner);
        float y = inner.Y + ((inner.Height - size) / 2);
        // Sanitized like the shown text, so the measured width matches the letters drawn. The
        // caret position must lie within the text, or the slice throws.
        var before = empty ? string.Empty : _fonts.Sanitize(input.Text[..input.CaretPosition]);
        float caretX = inner.X + (before.Length > 0 ? _fonts.Measure(before, size).X : 0);

        // Keep the caret in view: long text slides left.
        float shift = MathF.Max(0, caretX - (inner.X + inner.Width - 2));
        // With the inner box from 10 to 210 and the caret at 250, the shift is 42, which puts the
        // caret at 208, just inside the right edge. The clip hides what slides out on the left.
        _fonts.Draw(shown, new Vector2(inner.X - shift, y), size, ToRl(empty ? input.PlaceholderColor : input.TextColor));
        // The caret blinks, showing for the first 0.55 of each second.
        if (input.IsFocused && (Clock.RealTime % 1.0) < 0.55)
        {
            Raylib.DrawRectangleRec(new Rectangle(caretX - shift, y, MathF.Max(1, 2 * _scale), size), ToRl(input.TextColor));
        }

        PopClip();
    }

    // The lines a text breaks into, by text, size and width: labels keep their texts from frame to frame, and
    // splitting and wrapping them anew every frame would allocate every frame.
    private readonly Dictionary<(string Text, float Size, float Width), string[]> _layouts = new();

    private void DrawText(string text, Rectangle r, float size, TextAlign align, bool wrap, RlColor color)
    {
        // One line as it stands needs no layout, so a value that changes often (a distance) leaves nothing behind.
        if (!wrap && !text.Contains('\n'))
        {
            _single[0] = text;
            DrawLines(_single, r, size, align, color);
            // Drops the reference, so the reused array does not keep the last text alive.
            _single[0] = string.Empty;
            return;
        }

        // Unwrapped text breaks the same way at any width, so -1 stands in for the width and lets
        // labels of different widths share an entry.
        var key = (text, size, wrap ? r.Width : -1f);
        if (!_layouts.TryGetValue(key, out var lines))
        {
            _lines.Clear();
            foreach (var paragraph in text.Split('\n'))
            {
                if (wrap)
                {
                    WrapInto(paragraph, size, r.Width);
                }
                else
                {
                    _lines.Add(paragraph);
                }
            }

            // Texts and sizes that keep changing add entries without end, so the whole cache is
            // dropped once it passes 2048; lines still in use are laid out again when next drawn.
            if (_layouts.Count > 2048)
            {
                _layouts.Clear();
            }

            lines = _lines.ToArray();
            _layouts[key] = lines;
        }

        DrawLines(lines, r, size, align, color);
    }

    private readonly string[] _single = { string.Empty };

    private void DrawLines(string[] lines, Rectangle r, float size, TextAlign align, RlColor color)
    {
        float lineHeight = size * 1.15f;
        // The last line adds only its own size, not the spacing below it: three lines at size 20
        // take 2 × 23 + 20 = 66.
        float total = (lineHeight * (lines.Length - 1)) + size;
        // Relies on TextAlign being numbered row by row, left to right from the top: 5 gives
        // column 2 and row 1, which is right-aligned at middle height.
        int column = (int)align % 3;
        int row = (int)align / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + ((r.Height - total) / 2),
            _ => r.Y + r.Height - total,
        };
        foreach (var line in lines)
        {
            float w = _fonts.Measure(line, size).X;
            float x = column switch
            {
                0 => r.X,
                1 => r.X + ((r.Width - w) / 2),
                _ => r.X + r.Width - w,
            };
            // Rounds only the drawn position; y itself keeps its fraction, so rounding errors do
            // not add up over many lines.
            _fonts.Draw(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            y += lineHeight;
        }
    }

    private void WrapInto(string paragraph, float size, float width)
    {
        var words = paragraph.Split(' ');
        string current = string.Empty;
        foreach (var word in words)
        {
            var attempt = current.Length == 0 ? word : current + " " + word;
            // A word too wide for the line is never broken: with nothing before it, it is accepted
            // as it is and overhangs.
            if (current.Length > 0 && _fonts.Measure(attempt, size).X > width)
            {
                _lines.Add(current);
                current = word;
            }
            else
            {
                current = attempt;
            }
        }

        // Adds the last line, and for an empty paragraph an empty one, so blank lines keep their
        // height.
        _lines.Add(current);
    }

    private void PushClip(Rectangle r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = (int)MathF.Ceiling(r.Width), h = (int)MathF.Ceiling(r.Height);
        // Raylib holds a single scissor rectangle, so nesting is done here by intersection: a clip
        // from 80 to 140 inside one from 0 to 100 becomes 80 to 100. Clips that do not meet get
        // size zero rather than a negative one.
        if (_clips.Count > 0)
        {
            var (px, py, pw, ph) = _clips.Peek();
            int right = Math.Min(x + w, px + pw), bottom = Math.Min(y + h, py + ph);
            x = Math.Max(x, px);
            y = Math.Max(y, py);
            w = Math.Max(0, right - x);
            h = Math.Max(0, bottom - y);
        }

        _clips.Push((x, y, w, h));
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private void PopClip()
    {
        _clips.Pop();
        if (_clips.Count == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            // Puts the enclosing clip back, so siblings drawn after an inner scroll view or input
            // stay cut to the outer one.
            var (x, y, w, h) = _clips.Peek();
            Raylib.BeginScissorMode(x, y, w, h);
        }
    }

    private Rectangle ToScreen(Rect r) => new(r.X * _scale, r.Y * _scale, r.Width * _scale, r.Height * _scale);

    private static Rectangle Fit(Rectangle r, float aspect)
    {
        float w = r.Width, h = r.Height;
        // Shrinks whichever side is too long for the aspect, then centres the result: a 200 by 100
        // rectangle at aspect 1 becomes 100 by 100, moved 50 to the right.
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        return new Rectangle(r.X + ((r.Width - w) / 2), r.Y + ((r.Height - h) / 2), w, h);
    }

    private static RlColor ToRl(EngineColor c) => new(c.R, c.G, c.B, c.A);
}
