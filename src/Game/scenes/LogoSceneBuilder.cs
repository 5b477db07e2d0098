using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>The maker's logo card, shown for 4 s before the splash.</summary>
public static class LogoSceneBuilder
{
    // Shown once a run: the art is painted for the build and goes with the scene, not kept for a second showing.
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("logo_canvas");
        Ui.Panel(canvas, "background", new Color(16, 20, 32));
        Ui.Panel(canvas, "glow", Color.White, 0, BrandArt.Glow(256, new Color(52, 70, 120))).At(Ui.Center, 0, -20, 900, 900).BlocksPointer = false;
        var emblem = Ui.Panel(canvas, "emblem", Color.White, 0, BrandArt.LogoEmblem(256)).At(Ui.Center, 0, -70, 240, 240);
        emblem.BlocksPointer = false;
        var name = Ui.Label(canvas, "studio", BrandArt.StudioName, 72, Color.White).At(Ui.Center, 0, 110, 800, 90);
        var tagline = Ui.Label(canvas, "tagline", BrandArt.StudioTagline, 26, Ui.Accent).At(Ui.Center, 0, 168, 800, 40);
        canvas.AddComponent(new LogoCardAnimation { emblem = emblem, captions = new[] { name, tagline }, cardSeconds = (float)tarnwicksplash.LogoSeconds });
        new SceneObject("tarnwicksplash").AddComponent<tarnwicksplash>();
    }
}
