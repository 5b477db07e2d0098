using System.Numerics;
using BusGame.Driving;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;

namespace BusGame.Scenes;

/// <summary>
/// The driving aids of both modes' driving screens: the camera button and the cab view's mirrors and dashboard strip.
/// A mode's HUD builder calls it with its controls canvas (hidden in cutscenes and at stops), the rig and its rules.
/// </summary>
public static class DrivingAidsHudBuilder
{
    private static readonly Color Glass = new(16, 22, 36, 200);

    /// <summary>The minimap leaves out what would be narrower than this (wheels, cones, the driver under the roof).</summary>
    public const float MinimapSmallestPixels = 3f;

    /// <summary>Nothing is built without a driving rig (a screen built alone, as in its own tests).</summary>
    public static void BuildCamera(SceneObject canvas, SceneObject? rigObject, IDrivingStatus? status, float buttonX = -184, float buttonY = 62, bool buttonKeepsSize = true)
    {
        if (rigObject?.GetComponent<DrivingCamera>() is not { } rig || rigObject.GetComponent<CameraChoice>() is not { } choice)
        {
            return;
        }

        Ui.Button(canvas, "camera_btn", "VIEW", new Color(40, 50, 76), choice.Cycle, 20).At(Ui.TopRight, buttonX, buttonY, 84, 72).Keys(InputAction.View).KeepsSize = buttonKeepsSize;

        var overlay = new SceneObject("cab_overlay", canvas);
        var mirrors = rig.Mirrors!;
        MirrorImage(overlay, "mirror_left_image", mirrors.FindChild("mirror_left")!, Ui.TopLeft, 312);
        MirrorImage(overlay, "mirror_right_image", mirrors.FindChild("mirror_right")!, Ui.TopRight, -312);

        var strip = Ui.Panel(overlay, "cab_dash", Glass, 14).At(Ui.Bottom, -100, -4, 500, 34);
        strip.BlocksPointer = false;
        var speed = Ui.Label(strip.Owner, "cab_speed", string.Empty, 22, Color.White).At(Ui.Left, 10, 0, 130, 30);
        var gear = Ui.Label(strip.Owner, "cab_gear", string.Empty, 22, Ui.Accent).At(Ui.Left, 130, 0, 40, 30);
        var fuel = Ui.Label(strip.Owner, "cab_fuel", string.Empty, 22, Color.White).At(Ui.Left, 170, 0, 150, 30);
        var doors = Ui.Label(strip.Owner, "cab_doors", string.Empty, 22, Color.White).At(Ui.Left, 320, 0, 170, 30);
        overlay.SetActive(false);
        var frame = CabFrame();
        canvas.AddComponent(new CabDashboard { rig = rig, overlay = overlay, frame = frame, speed = speed, gear = gear, fuel = fuel, doors = doors, status = status });
    }

    /// <summary>
    /// What the driver sees of the cab round the windscreen: the roof's edge, the two pillars and the dashboard, under
    /// every other part of the driving screen. The eye sits inside the body, whose walls face outwards and so would
    /// not be drawn: the frame stands in for them.
    /// </summary>
    private static SceneObject CabFrame()
    {
        var frame = Ui.Canvas("cab_frame", CabFrameOrder);
        Band(frame, "cab_roof", new Color(44, 48, 58), new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 34));
        Band(frame, "cab_pillar_left", new Color(34, 37, 46), new Vector2(0, 0), new Vector2(0, 1), new Vector2(46, 0));
        Band(frame, "cab_pillar_right", new Color(34, 37, 46), new Vector2(1, 0), new Vector2(1, 1), new Vector2(46, 0));
        var dash = Band(frame, "cab_dashboard", new Color(30, 33, 40), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 96));
        Band(dash.Owner, "cab_dashboard_edge", new Color(70, 76, 92), new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 4));
        frame.SetActive(false);
        return frame;
    }

    /// <summary>Beneath the driving screen's own canvases.</summary>
    public const int CabFrameOrder = OffroadHudBuilder.HudOrder - 4;

    private static Image Band(SceneObject parent, string name, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var band = Ui.Panel(parent, name, color);
        band.AnchorMin = anchorMin;
        band.AnchorMax = anchorMax;
        band.Pivot = new Vector2(anchorMin.X == anchorMax.X ? anchorMin.X : 0.5f, anchorMin.Y == anchorMax.Y ? anchorMin.Y : 0.5f);
        band.Position = Vector2.Zero;
        band.Size = size;
        band.BlocksPointer = false;
        return band;
    }

    /// <summary>The indicator and headlight telltales, above the speedometer.</summary>
    public static void BuildTelltales(SceneObject canvas)
    {
        var row = new SceneObject("telltales", canvas);
        var left = Ui.Panel(row, "telltale_left", Color.White, 0, BusGame.Art.HudArt.ArrowLeft).At(Ui.BottomRight, -430, -190, 40, 40);
        var lamp = Ui.Panel(row, "telltale_headlights", Color.White, 20).At(Ui.BottomRight, -372, -190, 40, 40);
        lamp.BlocksPointer = false;
        Ui.Label(lamp.Owner, "caption", "L", 22, Ui.Ink).Fill();
        var right = Ui.Panel(row, "telltale_right", Color.White, 0, BusGame.Art.HudArt.ArrowRight).At(Ui.BottomRight, -314, -190, 40, 40);
        left.BlocksPointer = false;
        right.BlocksPointer = false;
        canvas.AddComponent(new LightTelltales { left = left, right = right, headlights = lamp });
    }

    /// <summary>
    /// The route aids: the objective strip under the level title (on the always-shown canvas, since the stops have
    /// objectives too), and the minimap with its next-stop marker on the controls canvas.
    /// </summary>
    public static RouteGuidance BuildRoute(SceneObject hud, SceneObject controls, IRouteGuide guide)
    {
        var strip = Ui.Panel(hud, "objective_strip", Glass, 16).At(Ui.Top, 0, 112, 760, 34);
        strip.BlocksPointer = false;
        strip.KeepsSize = true; // it spans the top between the corner panels
        var line = Ui.Label(strip.Owner, "objective", string.Empty, 20, Color.White, TextAlign.Left).At(Ui.Left, 14, 0, 540, 30);
        var metres = Ui.Label(strip.Owner, "distance", string.Empty, 20, Ui.Accent).At(Ui.Right, -100, 0, 90, 30);
        var aboard = Ui.Label(strip.Owner, "aboard", string.Empty, 20, Ui.Muted).At(Ui.Right, -8, 0, 92, 30);
        strip.Owner.SetActive(false);

        // The minimap: an overhead camera following the bus, heading up, drawing into a small picture of its own, every
        // other frame (it moves a pixel a frame at most, and software GL would spend a seventh of the frame on it).
        var rig = new SceneObject("minimap_camera");
        rig.AddComponent(new OverheadCamera { Height = 120f, Lead = 18f });
        var picture = new RenderTarget(192, 192);
        var camera = rig.AddComponent(new Camera { FieldOfView = 50, Near = 20, Far = 200, Priority = -100, Target = picture, SmallestDrawnPixels = MinimapSmallestPixels, RedrawFrames = 2 });

        var frame = Ui.Panel(controls, "minimap", new Color(30, 30, 34), 14).At(Ui.Left, 16, -30, 184, 184);
        frame.BlocksPointer = false;
        var map = new SceneObject("map", frame.Owner).AddComponent(new RawImage { Target = picture, BlocksPointer = false });
        map.Fill(5);
        // The route line's dots lie under the marker.
        var dots = new Widget?[24];
        for (int i = 0; i < dots.Length; i++)
        {
            var dot = Ui.Panel(map.Owner, $"route_dot_{i}", new Color(40, 140, 255, 240), 4).At(Ui.Center, 0, 0, 8, 8);
            dot.BlocksPointer = false;
            dot.Owner.SetActive(false);
            dots[i] = dot;
        }

        var marker = Ui.Panel(map.Owner, "next_stop", Ui.Accent, 8).At(Ui.Center, 0, 0, 16, 16);
        marker.BlocksPointer = false;
        var ring = Ui.Panel(marker.Owner, "ring", Color.White, 5).Fill(3);
        ring.BlocksPointer = false;
        marker.Owner.SetActive(false);

        return hud.AddComponent(new RouteGuidance
        {
            guide = guide,
            strip = strip.Owner,
            objective = line,
            distance = metres,
            aboard = aboard,
            mapCamera = camera,
            map = map,
            marker = marker,
            routeDots = dots,
            mapSize = new System.Numerics.Vector2(174, 174),
        });
    }

    /// <summary>The completion card's three stars, what earned each, and the level's best.</summary>
    public static void BuildStars(SceneObject card, string mode, Func<int> level)
    {
        var stars = new TextLabel?[3];
        var reasons = new TextLabel?[3];
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 200;
            stars[i] = Ui.Label(card, $"star_{i}", "★", 56, Color.White).At(Ui.Top, x, 144, 80, 62);
            reasons[i] = Ui.Label(card, $"star_reason_{i}", string.Empty, 16, Ui.Muted).At(Ui.Top, x, 206, 196, 26);
        }

        var best = Ui.Label(card, "stars_best", string.Empty, 18, Ui.Accent).At(Ui.Top, 0, 312, 300, 26);
        card.Parent!.AddComponent(new StarsPanel { mode = mode, level = level, stars = stars, reasons = reasons, best = best });
    }

    private static void MirrorImage(SceneObject overlay, string name, SceneObject mirror, System.Numerics.Vector2 anchor, float x)
    {
        var target = mirror.GetComponent<Camera>()!.Target!;
        var frame = Ui.Panel(overlay, name, new Color(30, 30, 34), 10).At(anchor, x, 150, 216, 136);
        frame.BlocksPointer = false;

        // A mirror shows the world the wrong way round: the picture is flipped left to right.
        var glass = new SceneObject("glass", frame.Owner).AddComponent(new RawImage { Target = target, BlocksPointer = false, UvRect = new Rect(1, 0, -1, 1) });
        glass.Fill(6);
    }
}
