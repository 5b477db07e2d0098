/*
 * Tests scrolling, text editing and scaled panels with positions small enough to work out by hand.
 * Strip builds a view whose content is wider than the view, with a button that counts its presses;
 * the scroll tests share it. Pointer and key events take effect on host.Step(), while layout
 * results such as Rect can be read straight after a property changes. HitTest shows what the
 * pointer can reach once clipping or scaling has moved things.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;

namespace BusGame.Engine.Tests.Interface;

public class WidgetTests
{
    private static SceneObject NewCanvas()
    {
        var obj = new SceneObject("canvas");
        obj.AddComponent<Canvas>();
        return obj;
    }

    /// <summary>
    /// Builds a 400 wide view at X = 100 over 1200 wide content, which leaves 800 of travel. The
    /// tile with the button starts at the content's left edge and so covers X 100 to 300 at rest.
    /// </summary>
    private static (ScrollView View, Widget Content, Button First, int[] Presses) Strip(SceneObject canvas)
    {
        var view = new SceneObject("view", canvas).AddComponent<ScrollView>();
        view.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 100), Vector2.Zero);
        var content = new SceneObject("content", view.Owner).AddComponent<Widget>();
        content.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1200, 100), new Vector2(0, 0.5f));
        view.Content = content;
        // An array and not an int, because the returned tuple would hold only a copy of the
        // number, while the listener goes on counting in the shared element.
        var presses = new int[1];
        var tile = new SceneObject("tile", content.Owner).AddComponent<Image>();
        tile.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(200, 100), Vector2.Zero);
        var button = tile.Owner.AddComponent<Button>();
        button.AddListener(() => presses[0]++);
        return (view, content, button, presses);
    }

    /// <summary>
    /// Content X is 100 - 800 × position: 0.5 gives -300 and 1 gives -700, where the right edges
    /// meet at 500. A position of 3 is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(0.5f, -300f)]
    [InlineData(1f, -700f)]
    [InlineData(3f, -700f)]
    public void Horizontal_position_lines_up_the_content_edges_with_the_view(float position, float expectedContentX)
    {
        using var host = new HeadlessHost();
        var (view, content, _, _) = Strip(NewCanvas());
        view.HorizontalNormalizedPosition = position;
        Assert.Equal(expectedContentX, content.Rect.X, 3);
        Assert.InRange(view.HorizontalNormalizedPosition, 0, 1);
    }

    [Fact]
    public void Dragging_scrolls_the_view_and_does_not_click_the_button_it_began_on()
    {
        using var host = new HeadlessHost();
        var (view, _, _, presses) = Strip(NewCanvas());
        Input.SetPointer(new Vector2(150, 150), true);
        host.Step();
        // Moves in steps of 10 over several frames, from the press at 150 down to 70.
        for (int x = 140; x >= 70; x -= 10)
        {
            Input.SetPointer(new Vector2(x, 150), true);
            host.Step();
        }

        Input.SetPointer(new Vector2(70, 150), false);
        host.Step();
        Assert.Equal(0, presses[0]);
        // The full 80 units count towards the 800 of travel, giving 0.1, so nothing is lost at the
        // start of the drag.
        Assert.Equal(80f / 800f, view.HorizontalNormalizedPosition, 3);

        // A plain click still presses; a click outside the view on content hidden there does not.
        Input.SetPointer(new Vector2(150, 150), true);
        host.Step();
        Input.SetPointer(new Vector2(150, 150), false);
        host.Step();
        Assert.Equal(1, presses[0]);
        // After the drag the tile covers X 20 to 220. Point 150 is therefore still on it, and 50
        // is too, but 50 lies left of the view's edge at 100 and must not be hit.
        Assert.Null(host.World.GetSystem<InterfaceSystem>().HitTest(new Vector2(50, 150)));
    }

    [Fact]
    public void A_focused_text_input_takes_typing_editing_keys_and_its_limit()
    {
        using var host = new HeadlessHost();
        var input = new SceneObject("name", NewCanvas()).AddComponent<TextInput>();
        input.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(300, 40), Vector2.Zero);
        input.CharacterLimit = 6;
        string? submitted = null;
        input.Submitted += s => submitted = s;

        // Typed without focus, this text has to be dropped and not kept for later: it must not
        // show up once the field is focused.
        Input.Type("ignored");
        host.Step();
        Assert.Equal(string.Empty, input.Text);

        Input.SetPointer(new Vector2(20, 20), true);
        host.Step();
        Input.SetPointer(new Vector2(20, 20), false);
        // The release has been set but not stepped, so the focus came from the frame of the press.
        Assert.True(input.IsFocused);

        Input.Type("Zoë\u0007ab");
        host.Step();
        Assert.Equal("Zoëab", input.Text);
        // Left puts the caret between a and b, so Backspace removes the a and the caret stays
        // before the b.
        Press(host, Key.Left);
        Press(host, Key.Backspace);
        Assert.Equal("Zoëb", input.Text);
        Input.Type("xyz");
        host.Step();
        // Four characters plus two reach the limit of 6: x and y go in at the caret and z is
        // dropped.
        Assert.Equal("Zoëxyb", input.Text);
        Press(host, Key.Enter);
        Assert.Equal(input.Text, submitted);
        Assert.False(input.IsFocused);
    }

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so a second press of the same key
    /// would count as new.
    /// </summary>
    private static void Press(HeadlessHost host, Key key)
    {
        Input.SetKey(key, true);
        host.Step();
        Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>
    /// The pivot is the panel's centre at (400, 300). At scale 0.5 the 400 by 200 box becomes 200
    /// by 100, so its corner is at (400 - 100, 300 - 50) = (300, 250); at 0 it shrinks to the pivot
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(1f, 200f, 200f, 400f, 1f)]
    [InlineData(0.5f, 300f, 250f, 200f, 0.5f)]
    [InlineData(0f, 400f, 300f, 0f, 0f)]
    public void A_scaled_panel_scales_its_children_and_their_text_about_its_pivot(float scale, float childX, float childY, float childWidth, float textScale)
    {
        using var host = new HeadlessHost();
        var panel = new SceneObject("panel", NewCanvas()).AddComponent<Image>();
        panel.Place(Vector2.Zero, new Vector2(200, 200), new Vector2(400, 200), Vector2.Zero);
        // Pivot and position change together, so the box stays where Place put it: 400 - 200 = 200
        // and 300 - 100 = 200.
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.Position = new Vector2(400, 300);
        var child = new SceneObject("child", panel.Owner).AddComponent<TextLabel>();
        child.Stretch();
        panel.Owner.Transform.LocalScale = new Vector3(scale, scale, 1);

        // LayoutRect ignores the scale and is the same in all three cases; Rect and LayoutScale
        // carry it.
        Assert.Equal(new Rect(200, 200, 400, 200), child.LayoutRect);
        Assert.Equal(new Rect(childX, childY, childWidth, 200 * scale), child.Rect);
        Assert.Equal(textScale, child.LayoutScale);

        // What is scaled away takes no clicks where it used to be.
        var hit = host.World.GetSystem<InterfaceSystem>().HitTest(new Vector2(210, 210));
        // Point (210, 210) is just inside the unscaled box, but outside one that starts at (300,
        // 250) or has no size.
        Assert.Equal(scale == 1f, hit != null);
    }
}
