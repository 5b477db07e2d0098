using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Engine.Interface;

/// <summary>
/// A rectangle of the interface, placed inside its parent widget (or its canvas) by anchors, pivot, offset and size.
/// Anchors and pivot run from (0, 0) at the top left to (1, 1) at the bottom right. Along an axis where the two
/// anchors are equal <see cref="Size"/> is the size; where they differ the widget stretches between them and
/// <see cref="Size"/> is added to that span (negative to inset). All widgets on one object share one rectangle.
/// </summary>
public class Widget : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _position;
    private Vector2 _size = new(100, 100);
    private bool _keepsSize;

    // An object has one rectangle: every widget on it (an image and its button, say) reads and writes the layout
    // of the first widget that was added.
    private Widget Layout => HasOwner && Owner.GetComponent<Widget>() is { } first ? first : this;

    public Vector2 AnchorMin
    {
        get => Layout._anchorMin;
        set => Layout._anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => Layout._anchorMax;
        set => Layout._anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => Layout._pivot;
        set => Layout._pivot = value;
    }

    /// <summary>Offset of the pivot from the anchor point, in canvas units (y down).</summary>
    public Vector2 Position
    {
        get => Layout._position;
        set => Layout._position = value;
    }

    public Vector2 Size
    {
        get => Layout._size;
        set => Layout._size = value;
    }

    /// <summary>True keeps its size on a canvas that follows the player's interface scale (a crowded column that has no room to grow).</summary>
    public bool KeepsSize
    {
        get => Layout._keepsSize;
        set => Layout._keepsSize = value;
    }

    /// <summary>Whether the widget catches the pointer (so what lies beneath gets nothing).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>The canvas this widget belongs to, or null when it is not under one.</summary>
    public Canvas? Canvas => Owner.GetComponentInParent<Canvas>();

    /// <summary>The widget's rectangle in canvas units, shrunk or grown by the scale of it and its ancestors.</summary>
    public Rect Rect => Scaled(LayoutRect);

    /// <summary>The rectangle the layout gives the widget before any scale (what scale animations scale from).</summary>
    public Rect LayoutRect => ComputeRect(ParentRect());

    /// <summary>Places the widget at one anchor point with a fixed size.</summary>
    public Widget Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Stretches the widget over its parent, inset by <paramref name="inset"/> on every side.</summary>
    public Widget Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    internal Rect ComputeRect(Rect parent)
    {
        float width = ((AnchorMax.X - AnchorMin.X) * parent.Width) + Size.X;
        float height = ((AnchorMax.Y - AnchorMin.Y) * parent.Height) + Size.Y;
        float refX = parent.X + (Lerp(AnchorMin.X, AnchorMax.X, Pivot.X) * parent.Width) + Position.X;
        float refY = parent.Y + (Lerp(AnchorMin.Y, AnchorMax.Y, Pivot.Y) * parent.Height) + Position.Y;
        return new Rect(refX - (Pivot.X * width), refY - (Pivot.Y * height), width, height);
    }

    private Rect ParentRect()
    {
        for (var p = Owner.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() != null)
            {
                return Canvas.CanvasRect;
            }

            var w = p.GetComponent<Widget>();
            if (w != null)
            {
                return w.LayoutRect;
            }
        }

        return Canvas.CanvasRect;
    }

    /// <summary>The scale of it and its ancestors, by height: text on a panel that scales open grows with it.</summary>
    public float LayoutScale
    {
        get
        {
            float scale = 1;
            for (var o = Owner; o != null && o.GetComponent<Canvas>() == null; o = o.Parent)
            {
                if (o.GetComponent<Widget>() is { } w)
                {
                    scale *= OwnScale(o, w).Y;
                }
            }

            return scale;
        }
    }

    // A panel that scales (opening and closing animations) scales everything on it about its own pivot.
    private Rect Scaled(Rect rect)
    {
        for (var o = Owner; o != null && o.GetComponent<Canvas>() == null; o = o.Parent)
        {
            var w = o.GetComponent<Widget>();
            if (w == null)
            {
                continue;
            }

            var s = new Vector2(o.Transform.LocalScale.X, o.Transform.LocalScale.Y);
            if (s.X != 1 || s.Y != 1)
            {
                var pivotRect = ReferenceEquals(w, this) ? rect : w.LayoutRect;
                float px = pivotRect.X + (w.Pivot.X * pivotRect.Width), py = pivotRect.Y + (w.Pivot.Y * pivotRect.Height);
                rect = new Rect(px + ((rect.X - px) * s.X), py + ((rect.Y - py) * s.Y), rect.Width * s.X, rect.Height * s.Y);
            }

            if (FollowsInterfaceScale(o, w) is > 1 and var grow)
            {
                // Along an axis where it is anchored to an edge, about that edge: its margin grows with it, so
                // neighbours on the same edge or corner keep clear of each other. Along a middle, about its own centre.
                var canvas = Canvas.CanvasRect;
                var own = ReferenceEquals(w, this) ? rect : w.Rect;
                float ax = w.AnchorMin.X is 0 or 1 ? canvas.X + (w.AnchorMin.X * canvas.Width) : own.X + (own.Width / 2);
                float ay = w.AnchorMin.Y is 0 or 1 ? canvas.Y + (w.AnchorMin.Y * canvas.Height) : own.Y + (own.Height / 2);
                rect = new Rect(ax + ((rect.X - ax) * grow), ay + ((rect.Y - ay) * grow), rect.Width * grow, rect.Height * grow);
            }
        }

        return rect;
    }

    // A fixed-size widget straight on a canvas that follows the player's interface scale grows by it; stretched ones
    // (full-screen panels) keep their size and so still fit.
    private static float FollowsInterfaceScale(SceneObject o, Widget w) =>
        !w.KeepsSize && w.AnchorMin == w.AnchorMax && o.Parent?.GetComponent<Canvas>() is { FollowsInterfaceScale: true } ? Canvas.InterfaceScale : 1f;

    private static Vector2 OwnScale(SceneObject o, Widget w) =>
        new Vector2(o.Transform.LocalScale.X, o.Transform.LocalScale.Y) * FollowsInterfaceScale(o, w);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
