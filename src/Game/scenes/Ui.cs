using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Menus;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>Short-hands for building interface trees in scene builders, in the game's house style.</summary>
public static class Ui
{
    public static readonly Color Ink = new(24, 28, 38);
    public static readonly Color PanelDark = new(20, 26, 40, 235);
    public static readonly Color Accent = new(255, 176, 32);
    public static readonly Color AccentDark = new(214, 120, 10);
    public static readonly Color Positive = new(52, 186, 98);
    public static readonly Color Muted = new(200, 208, 222);

    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    public static SceneObject Canvas(string name, int sortOrder = 0, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    /// <summary>A coloured (optionally pictured) rectangle; stretched over its parent until placed.</summary>
    public static Image Panel(SceneObject parent, string name, Color color, float cornerRadius = 0, Picture? picture = null)
    {
        var obj = new SceneObject(name, parent);
        var image = obj.AddComponent(new Image { Color = color, CornerRadius = cornerRadius, Picture = picture });
        image.Stretch();
        return image;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var obj = new SceneObject(name, parent);
        var label = obj.AddComponent(new TextLabel { Text = text, FontSize = size, Color = color, Align = align, Shadow = true });
        label.Stretch();
        return label;
    }

    /// <summary>A rounded button with a caption; the caption is child 0.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Color color, Action? onClick = null, float captionSize = 30)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent(new Image { Color = color, CornerRadius = 18 });
        var button = obj.AddComponent<Button>();
        if (onClick != null)
        {
            button.AddListener(onClick);
        }

        Label(obj, "caption", caption, captionSize, Color.White);
        return button;
    }

    /// <summary>
    /// Binds keys to a button (pressed as a click would press it) and shows the first key's name on a small cap at
    /// the button's top-left corner, so the player can see which key does what.
    /// </summary>
    public static Button Keys(this Button button, string cap, params Key[] keys)
    {
        button.Shortcuts = keys;
        if (cap.Length > 0)
        {
            var badge = new SceneObject("key_cap", button.Owner);
            var image = badge.AddComponent(new Image { Color = new Color(250, 250, 250, 235), CornerRadius = 6, BlocksPointer = false });
            image.Place(TopLeft, new Vector2(-8, -4), new Vector2(MathF.Max(28, 12 + (cap.Length * 11)), 26), TopLeft);
            Label(badge, "key", cap, 16, Ink).Shadow = false;
        }

        return button;
    }

    /// <summary>Binds an action's keys (as the key table has them now) and any fixed <paramref name="extra"/> keys, capped with the first.</summary>
    public static Button Keys(this Button button, InputAction action, params Key[] extra)
    {
        var bound = KeyBindings.BoundKeys(action);
        button.Keys(bound.Length > 0 ? KeyBindings.KeyName(bound[0]) : string.Empty, bound.Concat(extra).ToArray());
        return button;
    }

    /// <summary>Makes the label type its text out each time it comes on screen, a character every <paramref name="delay"/> seconds.</summary>
    public static TextLabel Typed(this TextLabel label, float delay)
    {
        label.Owner.AddComponent(new TypewriterEffect { uiText = label, fullText = label.Text, delay = delay });
        return label;
    }

    /// <summary>A hidden full-screen cover with a caption and a looping loading bar, shown while something loads.</summary>
    public static SceneObject LoadingCover(SceneObject parent, string name, string text, Color shade, float fillSeconds)
    {
        var root = new SceneObject(name, parent);
        Panel(root, "shade", shade);
        Label(root, "title", text, 44, Color.White).At(Center, 0, -30, 700, 60);
        var track = Panel(root, "track", new Color(255, 255, 255, 45), 10).At(Center, 0, 40, 520, 20);
        var fill = Panel(track.Owner, "fill", Accent, 10);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        root.AddComponent(new loadingtoscene { fillImage = fill, fillDuration = fillSeconds });
        root.SetActive(false);
        return root;
    }

    /// <summary>Places a widget (and the object's other widgets, which share its rectangle) at one anchor with a fixed size.</summary>
    public static T At<T>(this T widget, Vector2 anchor, Vector2 offset, Vector2 size) where T : Widget
    {
        widget.Place(anchor, offset, size);
        return widget;
    }

    public static T At<T>(this T widget, Vector2 anchor, float x, float y, float width, float height) where T : Widget
        => widget.At(anchor, new Vector2(x, y), new Vector2(width, height));

    /// <summary>Stretches over the parent with an inset on every side.</summary>
    public static T Fill<T>(this T widget, float inset = 0) where T : Widget
    {
        widget.Stretch(inset);
        return widget;
    }

    /// <summary>Hides the object until game code shows it.</summary>
    public static SceneObject Hidden(this SceneObject obj)
    {
        obj.SetActive(false);
        return obj;
    }

    /// <summary>Hides the component's object until game code shows it.</summary>
    public static T Hidden<T>(this T component) where T : Component
    {
        component.Owner.SetActive(false);
        return component;
    }
}
