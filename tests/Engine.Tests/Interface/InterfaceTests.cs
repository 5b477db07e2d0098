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
        Assert.False(button.Press());
        button.Interactable = true;
        button.Owner.SetActive(false);
        Assert.False(button.Press());
        button.Owner.SetActive(true);
        Assert.True(button.Press());
        Assert.Equal(1, presses);
    }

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

    private static Button Button(SceneObject canvas, Action onClick)
    {
        var obj = new SceneObject("button", canvas);
        obj.AddComponent<Image>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        var button = obj.AddComponent<Button>();
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        button.AddListener(onClick);
        return button;
    }

    private static void Click(HeadlessHost host, Vector2 screen)
    {
        Input.SetPointer(screen, true);
        host.Step();
        Input.SetPointer(screen, false);
        host.Step();
    }
}
