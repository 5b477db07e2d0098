/*
 * Checks the rules for rebinding keys and the layout of widgets under the interface scale. The key
 * tests change bindings through the static KeyBindings while a host is alive, then read back the
 * slots, the changed actions and the held state. The canvas test works out rectangles by hand for
 * a 1280 by 720 screen and compares them with the scale followed and ignored.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;

namespace BusGame.Engine.Tests.Interface;

public class KeyBindingsTests
{
    [Fact]
    public void A_key_bound_elsewhere_leaves_its_old_action_and_reset_brings_the_defaults_back()
    {
        using var host = new HeadlessHost();
        Assert.True(KeyBindings.Bind(InputAction.Horn, 1, Key.W));
        Assert.Equal(new[] { Key.H, Key.W }, KeyBindings.KeysOf(InputAction.Horn));
        Assert.Equal(new[] { Key.None, Key.Up }, KeyBindings.KeysOf(InputAction.Accelerate));
        // Accelerate counts as changed too, because it lost W from its first slot without being
        // bound itself.
        Assert.Equal(new[] { InputAction.Accelerate, InputAction.Horn }, KeyBindings.Changed().Keys.Order());

        Input.SetKey(Key.W, true);
        host.Step();
        Assert.True(KeyBindings.Held(InputAction.Horn));
        Assert.False(KeyBindings.Held(InputAction.Accelerate));

        KeyBindings.Reset();
        Assert.Empty(KeyBindings.Changed());
        // W is still down and no step has run since the reset, so the held state follows the
        // bindings at the moment of asking.
        Assert.True(KeyBindings.Held(InputAction.Accelerate));
    }

    /// <summary>
    /// The first four cases use a valid slot, so the key alone causes the refusal; the last two use
    /// an ordinary key with slots outside 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, 0)]
    [InlineData(Key.Enter, 0)]
    [InlineData(Key.Digit3, 0)]
    [InlineData(Key.F11, 0)]
    [InlineData(Key.J, 2)]
    [InlineData(Key.J, -1)]
    public void Keys_the_menus_keep_and_slots_that_do_not_exist_are_refused(Key key, int slot)
    {
        using var host = new HeadlessHost();
        Assert.False(KeyBindings.Bind(InputAction.Horn, slot, key));
        Assert.Empty(KeyBindings.Changed());
    }

    [Fact]
    public void Fixed_size_widgets_on_a_canvas_that_follows_the_interface_scale_grow_about_the_point_they_are_anchored_to()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        var canvas = new SceneObject("canvas");
        canvas.AddComponent(new Canvas { FollowsInterfaceScale = true });
        var corner = new SceneObject("corner", canvas).AddComponent<Image>();
        corner.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50));
        var child = new SceneObject("label", corner.Owner).AddComponent<TextLabel>();
        child.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(20, 10));
        var cover = new SceneObject("cover", canvas).AddComponent<Image>();
        cover.Stretch();

        Canvas.InterfaceScale = 1.5f;
        // About the corner it is anchored to: its 10-unit margin grows too.
        Assert.Equal(new Rect(1280 - 15 - 150, 720 - 15 - 75, 150, 75), corner.Rect);
        // The label sits at its parent's origin, 1280 - 15 - 150 = 1115 and 720 - 15 - 75 = 630,
        // and its 20 by 10 size grows to 30 by 15.
        Assert.Equal(new Rect(1115, 630, 30, 15), child.Rect);
        Assert.Equal(1.5f, child.LayoutScale);
        Assert.Equal(new Rect(0, 0, 1280, 720), cover.Rect);

        canvas.GetComponent<Canvas>()!.FollowsInterfaceScale = false;
        // The scale is still 1.5 but no longer followed: 1280 - 10 - 100 = 1170 and 720 - 10 - 50
        // = 660.
        Assert.Equal(new Rect(1170, 660, 100, 50), corner.Rect);
    }
}
