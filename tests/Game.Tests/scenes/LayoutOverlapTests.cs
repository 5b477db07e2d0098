/*
 * Brings the menus, the driving screens and the start-up scenes into one state after another and
 * compares the rectangles of what is on screen. Each test gets a check from Checker, which fixes
 * the window size and learns the banner slots; the check then hands the current world to Inspect.
 * Problems are collected in a list and asserted only at the end, so one run reports the faults of
 * every state it reached. A state has to be set up, and usually stepped, before its check, because
 * Inspect reads only widgets that are active at that moment.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;
using BusGame.Game.Tests.Menus;
using BusGame.Offroad;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Game.Tests.Scenes;

/// <summary>
/// Walks every scene's panels at two window sizes and fails when two visible interactive widgets overlap, or a
/// visible widget (a control, a text, a picture) lies under a banner slot: the top slots, which stay up across scenes,
/// always count, and the bottom one while it is shown. What a full-screen cover drawn above it hides is not visible.
/// </summary>
public class LayoutOverlapTests
{
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Menu_panels_keep_their_controls_apart_and_clear_of_the_banners(int width, int height)
    {
        var problems = new List<string>();
        using (var menu = MenuScene.Start(() => PrefStore.SetInt(PrefKeys.mainmenucheck, 0)))
        {
            var check = Checker(menu.Host, width, height);
            foreach (var name in new[] { "profilepanel", "FLAGPANEL", "finalizepanel" })
            {
                // These panels are put up directly rather than reached by pressing buttons, each
                // with its siblings switched off.
                Only(menu, name);
                check(problems, name);
            }
        }

        using (var menu = MenuScene.Start(() => PrefStore.SetInt(PrefKeys.mainmenucheck, 1)))
        {
            var check = Checker(menu.Host, width, height);
            check(problems, "main menu");
            menu.Press("btn_settings");
            menu.Step(0.1);
            foreach (var page in SettingsPanelBuilder.PageNames)
            {
                // Tab buttons are named after the page in lower case, so a page called Abc is
                // opened by tab_abc.
                menu.Press("tab_" + page.ToLowerInvariant());
                menu.Step(0.1);
                check(problems, "settings " + page);
            }

            menu.Press("btn_settings_back");
            menu.Press("btn_exit");
            menu.Step(0.1);
            check(problems, "exit");
            menu.Press("btn_exit_no");
            menu.Press("btn_rate");
            // Stars are numbered from 0, so star_3 is the fourth.
            menu.Press("star_3");
            menu.Step(0.5);
            check(problems, "rate us, four stars");
            menu.Press("btn_rate_close");
            menu.Step(0.5);
            foreach (var name in new[] { "garagepanel", "modepanel", "levelspaneloffrod", "levelspanelcity" })
            {
                Only(menu, name);
                check(problems, name);
            }

            Only(menu, "garagepanel");
            menu.Find("NotEnoughMoneyPanel").SetActive(true);
            check(problems, "not enough coins");
            // Each overlay goes off again before the next is put up, otherwise its widgets would
            // be compared with the next one's or a cover would hide them.
            menu.Find("NotEnoughMoneyPanel").SetActive(false);
            menu.Find("dailyrewardcanvas").SetActive(true);
            menu.Find("dailyreward_panel").SetActive(true);
            check(problems, "daily reward");
            menu.Find("dailyrewardcanvas").SetActive(false);
            menu.Find("nonet").SetActive(true);
            check(problems, "no network");
            menu.Find("nonet").SetActive(false);
            // The interstitial comes last and is left open, since the menu is disposed right after
            // its check.
            menu.Ads.ShowInterstitialAd();
            menu.Step(0.1);
            check(problems, "interstitial");
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    public static TheoryData<int, int, float> SizesAndScales => new() { { 1280, 720, 1f }, { 1920, 1080, 1f }, { 1280, 720, 1.5f }, { 1920, 1080, 1.5f } };

    [Theory]
    [MemberData(nameof(SizesAndScales))]
    public void The_driving_screens_keep_their_controls_apart_and_clear_of_the_banners(int width, int height, float interfaceScale)
    {
        var problems = new List<string>();
        using (var host = new HeadlessHost(GameScenes.CreateRegistry()))
        {
            // The scale is set on Canvas itself, not on a host, so each block sets it again. Here
            // that happens before the scene is loaded.
            Canvas.InterfaceScale = interfaceScale;
            host.World.BuildDeferred(GameServices.Install);
            host.Load(GameSceneNames.FreeDrive);
            host.Step();
            var check = Checker(host, width, height);
            check(problems, "free drive, wheel");
            // The controls change with this setting, and the step after it gives the interface a
            // frame to follow before the check.
            VehicleSettings.Shared.MobileController = MobileControllerMode.TouchButtons;
            host.Step();
            check(problems, "free drive, arrows");
        }

        using (var drive = OffroadDrive.Load(0, cash: 0, beforeLoad: () => Canvas.InterfaceScale = interfaceScale))
        {
            var check = Checker(drive.Host, width, height);
            var c = drive.C;
            var seen = new HashSet<string>();
            var ads = AdService.Instance!;
            drive.Host.StepUntil(() =>
            {
                // Checking on every twentieth frame catches widgets that show only for part of the
                // drive. The label rounds to whole seconds, so repeats within one second read the
                // same and Distinct merges them at the end.
                if (Clock.FrameCount % 20 == 0)
                {
                    check(problems, $"level 1 at {Clock.Time:0} s");
                }

                // The player closes each interstitial as soon as it lets them.
                if (ads.InterstitialCloseButton.IsActiveInWorld)
                {
                    ads.InterstitialCloseButton.Press();
                }

                return c.complete_panel!.IsActiveInWorld;
            }, 420);
            // The loop stops as soon as the panel is active; this step runs one whole frame with
            // it up before it is measured.
            drive.Host.Step();
            check(problems, "level 1 complete");
            Assert.False(c.door_btn!.IsActiveInWorld || c.door_second_btn!.IsActiveInWorld || c.two_x_btn!.IsActiveInWorld, "a stop button shows behind the completion panel");
            // The completion panel has to go first, or it would share the screen with each panel
            // put up next.
            c.complete_panel!.SetActive(false);
            foreach (var panel in new[] { c.pause_panel, c.fuel_low_panel, c.coin_awsome_panel, c.coin_notenoughmoney_panel })
            {
                panel!.SetActive(true);
                drive.Host.Step();
                check(problems, panel.Name);
                panel.SetActive(false);
            }

            c.vorn_canvas!.SetActive(true);
            // The dashboard may sit on an inactive object, so the search includes those, and its
            // buttons are then switched on by hand.
            c.vorn_canvas.GetComponentInChildren<Dashboard>(includeInactive: true)!.ControllerButtons!.SetActive(true);
            foreach (var mode in new[] { MobileControllerMode.SteeringWheel, MobileControllerMode.TouchButtons })
            {
                VehicleSettings.Shared.MobileController = mode;
                drive.Host.Step();
                check(problems, $"driving controls, {mode}");
            }

            // The cab view adds its mirrors and dashboard strip to the same screen (with the finale's cameras put away).
            foreach (var other in c.animated_camera.Concat(c.door_camera).Append(c.cutscene_object))
            {
                // Entries may be null, for a camera the level does not have.
                other?.SetActive(false);
            }

            c.vorn_camera!.SetActive(true);
            c.vorn_camera.GetComponent<DrivingCamera>()!.SetView(CameraView.Cab);
            drive.Host.Step();
            // Makes sure the overlay is really up; without it the check would pass with nothing of
            // the cab view on screen.
            Assert.True(c.vorn_canvas.FindChild("cab_overlay")!.IsActiveInWorld);
            check(problems, "driving controls, cab view");
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [MemberData(nameof(SizesAndScales))]
    public void The_city_driving_screen_keeps_its_controls_apart_and_clear_of_the_banners(int width, int height, float interfaceScale)
    {
        var problems = new List<string>();
        using (var drive = CityDrive.Load(0))
        {
            // The scale is set after loading here, but before Checker, which measures the banner
            // slots at the scale in force.
            Canvas.InterfaceScale = interfaceScale;
            var check = Checker(drive.Host, width, height);
            var c = drive.C;
            var ads = AdService.Instance!;
            // The same polling as on the off-road level: check now and then, close interstitials,
            // and stop when the first panel comes up.
            drive.Host.StepUntil(() =>
            {
                if (Clock.FrameCount % 20 == 0)
                {
                    check(problems, $"city level 1 at {Clock.Time:0} s");
                }

                if (ads.InterstitialCloseButton.IsActiveInWorld)
                {
                    ads.InterstitialCloseButton.Press();
                }

                return c.panel[0]!.IsActiveInWorld;
            }, 600);
            drive.Host.Step();
            check(problems, "city level 1 complete");
            Assert.False(c.door_btn!.IsActiveInWorld || c.door_second_btn!.IsActiveInWorld || c.two_x_btn!.IsActiveInWorld, "a stop button shows behind the completion panel");
            // Panel 0 is the completion panel and panel 1 the pause panel, so the first is hidden
            // before the second is checked.
            c.panel[0]!.SetActive(false);
            c.panel[1]!.SetActive(true);
            drive.Host.Step();
            check(problems, "city pause panel");
            c.panel[1]!.SetActive(false);
            c.vorn_canvas!.SetActive(true);
            c.vorn_canvas.GetComponentInChildren<Dashboard>(includeInactive: true)!.ControllerButtons!.SetActive(true);
            foreach (var mode in new[] { MobileControllerMode.SteeringWheel, MobileControllerMode.TouchButtons })
            {
                VehicleSettings.Shared.MobileController = mode;
                drive.Host.Step();
                check(problems, $"city driving controls, {mode}");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_start_up_scenes_keep_clear_of_the_banners(int width, int height)
    {
        var problems = new List<string>();
        foreach (var scene in new[] { GameSceneNames.Logo, GameSceneNames.Splash })
        {
            // Each scene gets a host of its own, disposed at the end of the round, so nothing
            // carries over from one scene's world to the next.
            using var host = new HeadlessHost(GameScenes.CreateRegistry());
            host.World.BuildDeferred(GameServices.Install);
            host.Load(scene);
            host.Step();
            var check = Checker(host, width, height);
            check(problems, scene);
            // The second look catches widgets that appear or move after the first frame.
            host.StepSeconds(2);
            check(problems, $"{scene} after 2 s");
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>
    /// Leaves just the named child of the menu canvas active and runs a frame. The name must match
    /// exactly: with no match every child goes off and the check that follows has next to nothing
    /// to compare.
    /// </summary>
    private static void Only(MenuScene menu, string panel)
    {
        foreach (var obj in menu.Find("menu_canvas").Children)
        {
            obj.SetActive(obj.Name == panel);
        }

        menu.Host.Step();
    }

    /// <summary>Sets the window size, puts up every banner once to learn the slots, and returns the check of the current screen.</summary>
    private static Action<List<string>, string> Checker(HeadlessHost host, int width, int height)
    {
        // The size comes first because the slots measured below depend on it.
        Screen.SetSize(width, height);
        var ads = AdService.Instance!;
        var slots = new Rect[AdService.BannerSlotCount];
        for (int slot = 0; slot < slots.Length; slot++)
        {
            // Remembers whether the banner was up, so that measuring it leaves the banners as they
            // were.
            bool wasShown = ads.IsBannerShown(slot);
            ads.ShowBanner(slot);
            slots[slot] = host.World.FindByName($"Banner{slot}")!.GetComponent<Widget>()!.Rect;
            if (!wasShown)
            {
                ads.HideBanner(slot);
            }
        }

        return (problems, state) =>
        {
            var banners = new List<(string, Rect)> { ("top-left banner", slots[0]), ("top-right banner", slots[1]), ("top banner", slots[2]) };
            // Asked at each check, not when the check is made, since the bottom banner comes and
            // goes with the screens.
            if (ads.IsBannerShown(CallAds.BottomSlot))
            {
                banners.Add(("bottom banner", slots[CallAds.BottomSlot]));
            }

            Inspect(host.World, banners, problems, $"{state} at {width}x{height}");
        };
    }

    /// <summary>
    /// Lists the active widgets in drawing order, drops those that are covered or scrolled out of
    /// view, and then compares controls with each other and visible widgets with the banners. It
    /// only adds to the problems, so the caller decides when to fail.
    /// </summary>
    private static void Inspect(World world, List<(string Name, Rect Rect)> banners, List<string> problems, string state)
    {
        var controls = new List<(Widget W, Rect R)>();
        var shown = new List<(Widget W, Rect R)>();
        var canvasRect = Canvas.CanvasRect;
        // The position in this list stands for the drawing order, so a higher index is drawn above
        // a lower one. Canvases must therefore be added in the order they are drawn.
        var drawn = new List<Widget>();
        foreach (var canvas in world.GetSystem<InterfaceSystem>().ActiveCanvases().ToList())
        {
            drawn.AddRange(canvas.Owner.GetComponentsInChildrenList<Widget>().Where(w => w.IsActiveInWorld));
        }

        // Full-screen covers that catch the pointer, by where they come in the drawing order.
        var covers = new List<(int Order, SceneObject Owner)>();
        for (int k = 0; k < drawn.Count; k++)
        {
            var r = drawn[k].Rect;
            // Nine tenths of both sides count as full screen: on a 1280 by 720 canvas that is 1152
            // by 648 or more. A cover that lets the pointer through is not counted.
            if (drawn[k].BlocksPointer && r.Width >= canvasRect.Width * 0.9f && r.Height >= canvasRect.Height * 0.9f)
            {
                covers.Add((k, drawn[k].Owner));
            }
        }

        for (int k = 0; k < drawn.Count; k++)
        {
            var w = drawn[k];
            // A cover hides what is drawn before it, except its own ancestors and descendants, so
            // a panel is not dropped because of a shade inside it.
            if (covers.Any(c => c.Order > k && !Related(c.Owner, w.Owner)))
            {
                continue;
            }

            {
                // The banner's own widgets are left out, as they would be reported as lying under
                // their own slot.
                if (w.Owner.Name.StartsWith("Banner", StringComparison.Ordinal) || InsideBanner(w))
                {
                    continue;
                }

                // A scroll view shows only what lies inside its window.
                if (Clipped(w, w.Rect) is not { } r)
                {
                    continue;
                }

                bool interactive = w is Button or TextInput or DriveButton or SteeringWheelWidget;
                // A control counts as visible even without text or picture, while a label needs
                // some text and an image needs a picture.
                bool visible = interactive || (w is TextLabel { Text.Length: > 0 }) || (w is Image { Picture: not null });
                // A backdrop (a shade, a glow behind a logo) spans the screen one way or both; banners may cover its edge.
                bool backdrop = r.Width >= canvasRect.Width * 0.9f || r.Height >= canvasRect.Height * 0.9f;
                // A control that spans the screen is still compared with other controls; only the
                // banner test leaves it out.
                if (interactive)
                {
                    controls.Add((w, r));
                }

                if (visible && !backdrop)
                {
                    shown.Add((w, r));
                }
            }
        }

        for (int i = 0; i < controls.Count; i++)
        {
            // Starting at i + 1 takes each pair once and never compares a control with itself.
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (a, ra) = controls[i];
                var (b, rb) = controls[j];
                // A control nested in another one naturally shares its area, so related pairs are
                // let off.
                if (Overlap(ra, rb) && !Related(a.Owner, b.Owner))
                {
                    problems.Add($"{state}: {Path(a.Owner)} overlaps {Path(b.Owner)}");
                }
            }
        }

        foreach (var (w, r) in shown)
        {
            foreach (var (name, slot) in banners)
            {
                if (Overlap(r, slot))
                {
                    problems.Add($"{state}: {Path(w.Owner)} lies under the {name}");
                }
            }
        }
    }

    /// <summary>
    /// Cuts the rectangle down to each scroll view above the widget, so nested views narrow it
    /// further. Returns null when a strip of 1 or less is left in either direction, and the
    /// rectangle unchanged when there is no scroll view.
    /// </summary>
    private static Rect? Clipped(Widget w, Rect r)
    {
        for (var o = w.Owner.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { } view)
            {
                var v = view.Rect;
                // A widget from 90 to 130 in a view from 0 to 100 keeps 90 to 100, a width of 10.
                float x0 = MathF.Max(r.X, v.X), y0 = MathF.Max(r.Y, v.Y);
                float x1 = MathF.Min(r.X + r.Width, v.X + v.Width), y1 = MathF.Min(r.Y + r.Height, v.Y + v.Height);
                if (x1 - x0 <= 1 || y1 - y0 <= 1)
                {
                    return null;
                }

                r = new Rect(x0, y0, x1 - x0, y1 - y0);
            }
        }

        return r;
    }

    /// <summary>
    /// Starts at the parent because the caller has already tested the widget's own name.
    /// </summary>
    private static bool InsideBanner(Widget w)
    {
        for (var o = w.Owner.Parent; o != null; o = o.Parent)
        {
            if (o.Name.StartsWith("Banner", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The shared strip must be more than 1 in both directions, which lets rounding and touching
    /// edges pass. If one spans 0 to 100, a neighbour starting at 99 shares 1 and is let off, while
    /// one starting at 98 shares 2 and counts if they also overlap in height.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > 1 && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > 1;

    /// <summary>
    /// True when the two are the same object or one is an ancestor of the other. Siblings are not
    /// related, so two buttons side by side in one panel are still compared.
    /// </summary>
    private static bool Related(SceneObject a, SceneObject b)
    {
        for (var o = a; o != null; o = o.Parent)
        {
            if (o == b)
            {
                return true;
            }
        }

        for (var o = b; o != null; o = o.Parent)
        {
            if (o == a)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Recurses up to the root, giving names such as canvas/panel/button, so that equal names in
    /// different panels can be told apart in the report.
    /// </summary>
    private static string Path(SceneObject o) => o.Parent == null ? o.Name : $"{Path(o.Parent)}/{o.Name}";
}
