using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Desktop.Tests;

/// <summary>Which things a camera with a smallest drawn size leaves out of its picture.</summary>
public class SmallThingCullingTests
{
    // 200 pixels per unit of distance: a 1 m wide thing at 100 m is 2 pixels wide.
    [Theory]
    [InlineData(0f, 0.5f, 100f, false)] // no size of its own: the window's floor of 1.5 pixels still draws 2
    [InlineData(3f, 0.5f, 100f, true)] // 2 pixels
    [InlineData(3f, 0.5f, 60f, false)] // nearer: 3.3 pixels
    [InlineData(3f, 6f, 100f, false)] // a bus: 24 pixels
    [InlineData(3f, 0.5f, 0.3f, false)] // the eye inside the sphere
    public void Things_narrower_than_the_cameras_smallest_size_are_left_out(float smallest, float radius, float distance, bool left)
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("map camera").AddComponent(new Camera { SmallestDrawnPixels = smallest });
        var eye = new Vector3(10, 120, -4);
        var centre = eye + (Vector3.Normalize(new Vector3(0.2f, -1, 0.1f)) * distance);
        Assert.Equal(left, WorldRenderer.TooSmall(camera, centre, radius, eye, pixelsPerUnit: 200));
    }
}
