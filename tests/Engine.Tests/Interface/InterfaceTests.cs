/*
 * Drives pointer, keyboard and text input through canvases, buttons and a text field, checking
 * which of them gets each event. Input calls only queue or set state; host.Step() turns it into
 * clicks, shortcuts and per-frame flags, so checks on those follow a step. Canvases with a higher
 * SortOrder lie on top, and an image there blocks both clicks and shortcuts for what is beneath.
 * The helpers at the end build centred buttons and send a tap or click, and screen point (640,
 * 360) falls on such a button.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;

namespace BusGame.Engine.Tests.Interface;

public class InterfaceTests
{
    [Fact]
    public void A_click_reaches_the_topmost_button_and_a_cover_blocks_what_lies_beneath()
    {
        using var host = new HeadlessHost();
        int low = 0, high = 0;
        var game = NewCanvas("game", 0);
        Button(game, () => low++);
        host.Step();

        Click(host, new Vector2(640, 360));
        Assert.Equal(1, low);

        var cover = NewCanvas("cover", 10);
        // An image without a button is enough to stop the click; low stays at 1 although nothing
        // on the cover reacts.
        cover.AddComponent<Image>().Stretch();
        host.Step();
        Click(host, new Vector2(640, 360));
        Assert.Equal(1, low);

        Button(cover, () => high++);
        Click(host, new Vector2(640, 360));
        Assert.Equal((1, 1), (low, high));
    }

    [Fact]
    public void A_press_that_lands_elsewhere_is_no_motion_but_a_held_pointer_moving_is()
    {
        using var host = new HeadlessHost();
        // Sets a known resting place for the pointer, so that the press far away has a jump that
        // could be mistaken for motion.
        Input.SetPointer(new Vector2(100, 100), false);
        host.Step();

        // A tap far away (a touch, or a mouse moved and pressed between two frames).
        Input.SetPointer(new Vector2(900, 600), true);
        host.Step();
        Assert.True(Input.PointerDown);
        Assert.Equal(Vector2.Zero, Input.PointerDelta);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));

        Input.SetPointer(new Vector2(930, 590), true);
        host.Step();
        // From (900, 600) to (930, 590) with the button held: 30 to the right and 10 up, as Y
        // grows downwards.
        Assert.Equal(new Vector2(30, -10), Input.PointerDelta);
        Input.SetPointer(new Vector2(930, 590), false);
        host.Step();
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_not_active_does_not_press()
    {
        using var host = new HeadlessHost();
        int presses = 0;
        var button = Button(NewCanvas("c", 0), () => presses++);
        button.Interactable = false;
        // Press returns whether the press was accepted; the counter at the end confirms that
        // neither refused call reached the listener.
        Assert.False(button.Press());
        button.Interactable = true;
        button.Owner.SetActive(false);
        Assert.False(button.Press());
        button.Owner.SetActive(true);
        Assert.True(button.Press());
        Assert.Equal(1, presses);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_a_click_and_a_tap_elsewhere_presses_nothing()
    {
        using var host = new HeadlessHost();
        int presses = 0;
        Button(NewCanvas("c", 0), () => presses++);
        host.Step();

        // Both arrive before the next frame, as a touchpad tap or a scripted click does.
        Input.SetPointer(new Vector2(640, 360), true);
        Input.SetPointer(new Vector2(640, 360), false);
        host.Step();
        Assert.Equal(1, presses);
        // All within a single frame: the pointer went down and came up, and is no longer held when
        // the frame looks at it.
        Assert.True(Input.PointerDown && Input.PointerUp && !Input.PointerHeld);

        // Two quick clicks in one frame are two clicks; one that starts on the button and ends off it is none.
        for (int i = 0; i < 2; i++)
        {
            Input.SetPointer(new Vector2(640, 360), true);
            Input.SetPointer(new Vector2(640, 360), false);
        }

        Input.SetPointer(new Vector2(640, 360), true);
        Input.SetPointer(new Vector2(100, 100), false);
        host.Step();
        // One click from the first part and two from the loop; the press released at (100, 100)
        // adds none.
        Assert.Equal(3, presses);
    }

    [Fact]
    public void A_key_tapped_between_two_frames_still_counts_as_pressed_once()
    {
        using var host = new HeadlessHost();
        Input.PressKey(Key.E);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.E));
        // The key was already up again when the frame began, so only the down flag remembers the
        // tap.
        Assert.False(Input.GetKey(Key.E));
        host.Step();
        Assert.False(Input.GetKeyDown(Key.E));

        // A held key differs from a tap: its down flag lasts one frame too, but GetKey stays true
        // until the key is released.
        Input.SetKey(Key.E, true);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.E));
        host.Step();
        Assert.False(Input.GetKeyDown(Key.E));
        Assert.True(Input.GetKey(Key.E));
    }

    [Fact]
    public void A_shortcut_presses_the_topmost_shown_button_and_never_one_under_a_cover()
    {
        using var host = new HeadlessHost();
        int low = 0, high = 0;
        var game = NewCanvas("game", 0);
        var lowButton = Button(game, () => low++);
        lowButton.Shortcuts = new[] { Key.Escape, Key.P };
        host.Step();
        Tap(host, Key.P);
        Assert.Equal(1, low);
        Assert.False(Input.GetKeyDown(Key.P)); // the button took the press: the game's own controls never see it too

        // A panel over it: its own Escape button wins, and P reaches nothing through the shade.
        var panel = NewCanvas("panel", 10);
        panel.AddComponent<Image>().Stretch();
        var back = new SceneObject("back", panel);
        // Placed in the top left corner, away from the centred game button, so that the panel's
        // image alone covers that one.
        back.AddComponent<Image>().Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(100, 60));
        back.AddComponent<Button>().AddListener(() => high++);
        back.GetComponent<Button>()!.Shortcuts = new[] { Key.Escape };
        host.Step();
        Tap(host, Key.Escape);
        // P comes last, because GetKeyDown below reads the frame of the latest tap.
        Tap(host, Key.P);
        Assert.Equal((1, 1), (low, high));
        Assert.True(Input.GetKeyDown(Key.P)); // no button took it, so it is still the game's

        // A hidden or disabled button takes no key, and then the one beneath is reachable again.
        panel.SetActive(false);
        Tap(host, Key.Escape);
        // With the panel hidden, Escape falls through to the game button, so low goes from 1 to 2
        // and high stays at 1.
        Assert.Equal((2, 1), (low, high));
        lowButton.Interactable = false;
        Tap(host, Key.Escape);
        Assert.Equal((2, 1), (low, high));
    }

    [Fact]
    public void While_a_text_field_has_the_keyboard_letters_type_and_only_enter_and_escape_reach_buttons()
    {
        using var host = new HeadlessHost();
        int letter = 0, enter = 0;
        var canvas = NewCanvas("c", 0);
        var field = new SceneObject("field", canvas).AddComponent(new TextInput());
        field.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(300, 60));
        var a = Button(canvas, () => letter++);
        a.Shortcuts = new[] { Key.E };
        var ok = new SceneObject("ok", canvas);
        ok.AddComponent<Image>().Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(100, 60));
        ok.AddComponent<Button>().AddListener(() => enter++);
        ok.GetComponent<Button>()!.Shortcuts = new[] { Key.Enter };
        host.Step();

        field.Focus();
        // Typed characters and key presses arrive separately, so a real E keystroke is imitated by
        // sending both.
        Input.Type("e");
        Tap(host, Key.E);
        Assert.Equal(("e", 0), (field.Text, letter));
        // Enter does two things here: it presses the button that has it as shortcut and takes the
        // focus from the field, after which E works as a shortcut again.
        Tap(host, Key.Enter);
        Assert.Equal(1, enter);
        Assert.False(field.IsFocused);
        Tap(host, Key.E);
        Assert.Equal(1, letter);
    }

    /// <summary>
    /// Expected X is the layout width less the 20 margin and the 120 widget width: 1280 - 20 - 120
    /// = 1140. A 2560 by 1440 window is laid out as 1280 by 720, so it gives the same result, while
    /// 1600 by 720 is wider and gives 1460. No pivot is passed, and the numbers show the widget's
    /// right edge being held.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1140, 20)]
    [InlineData(2560, 1440, 1140, 20)]
    [InlineData(1600, 720, 1460, 20)]
    public void Edge_anchored_widgets_stay_at_their_edge_at_any_window_size(int width, int height, float expectedX, float expectedY)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(width, height);
        var obj = new SceneObject("w", NewCanvas("c", 0));
        var w = obj.AddComponent<Widget>();
        w.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(120, 60));
        Assert.Equal(expectedX, w.Rect.X, 3);
        Assert.Equal(expectedY, w.Rect.Y, 3);
    }

    private static SceneObject NewCanvas(string name, int order)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new Canvas { SortOrder = order });
        return obj;
    }

    /// <summary>
    /// Image and button get the same centred box, so the visible area and the area that takes the
    /// press agree.
    /// </summary>
    private static Button Button(SceneObject canvas, Action onClick)
    {
        var obj = new SceneObject("button", canvas);
        obj.AddComponent<Image>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        var button = obj.AddComponent<Button>();
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        button.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Steps once, so a caller can read the flags of the very frame that handled the key.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key)
    {
        Input.PressKey(key);
        host.Step();
    }

    /// <summary>
    /// Press and release fall in separate frames, the slower counterpart of the same-frame click
    /// tested above.
    /// </summary>
    private static void Click(HeadlessHost host, Vector2 screen)
    {
        Input.SetPointer(screen, true);
        host.Step();
        Input.SetPointer(screen, false);
        host.Step();
    }
}
