using BusGame.Engine.Core;

namespace BusGame.Engine.Interface;

/// <summary>
/// A window onto a wider (or taller) <see cref="Content"/> widget, scrolled by dragging or the mouse wheel. The
/// normalised positions run from 0 (content's left or top edge at the view's) to 1 (its right or bottom edge at
/// the view's). What lies outside the view is neither drawn nor hit.
/// </summary>
public sealed class ScrollView : Widget, IDragHandler
{
    private float _horizontal;
    private float _vertical;

    public ScrollView()
    {
        BlocksPointer = true;
    }

    /// <summary>The widget that moves; a child of this view's object.</summary>
    public Widget? Content { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; }

    /// <summary>Canvas units scrolled per notch of the mouse wheel.</summary>
    public float WheelStep { get; set; } = 60f;

    public event Action<float>? HorizontalChanged;

    public float HorizontalNormalizedPosition
    {
        get => _horizontal;
        set
        {
            float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            bool changed = v != _horizontal;
            _horizontal = v;
            Apply();
            if (changed)
            {
                HorizontalChanged?.Invoke(v);
            }
        }
    }

    public float VerticalNormalizedPosition
    {
        get => _vertical;
        set
        {
            _vertical = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>Moves the content to match the normalised positions (after the content or the view changed size).</summary>
    public void Apply()
    {
        if (Content == null || !HasOwner)
        {
            return;
        }

        var view = Rect;
        var content = Content.Rect;
        float targetX = view.X - (MathF.Max(0, content.Width - view.Width) * _horizontal);
        float targetY = view.Y - (MathF.Max(0, content.Height - view.Height) * _vertical);
        var p = Content.Position;
        if (Horizontal)
        {
            p.X += targetX - content.X;
        }

        if (Vertical)
        {
            p.Y += targetY - content.Y;
        }

        Content.Position = p;
    }

    /// <summary>Scrolls by canvas units (positive moves the content left or up, showing what lies right or below).</summary>
    public void ScrollBy(float dx, float dy)
    {
        if (Content == null)
        {
            return;
        }

        var view = Rect;
        var content = Content.Rect;
        float spanX = content.Width - view.Width;
        float spanY = content.Height - view.Height;
        if (Horizontal && spanX > 0)
        {
            HorizontalNormalizedPosition = _horizontal + (dx / spanX);
        }

        if (Vertical && spanY > 0)
        {
            VerticalNormalizedPosition = _vertical + (dy / spanY);
        }
    }

    void IDragHandler.OnBeginDrag(PointerEvent e)
    {
    }

    void IDragHandler.OnDrag(PointerEvent e) => ScrollBy(-e.Delta.X, -e.Delta.Y);

    void IDragHandler.OnEndDrag(PointerEvent e)
    {
    }

    protected internal override void BecameActive() => Apply();
}
