using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// Clothes, skin and hair of one figure, its height and girth (1 is an average adult's build), what it wears below
/// the shirt, what it carries, and whether it walks stooped.
/// </summary>
public readonly record struct PersonLook(Color Shirt, Color Trousers, Color Skin, Color Hair, float Height = 1.75f, float Girth = 1f, PersonOutfit Outfit = PersonOutfit.Trousers, PersonProp Prop = PersonProp.None, bool Stooped = false)
{
    private static readonly Color[] ShirtColors =
    {
        new(220, 70, 60), new(60, 130, 210), new(250, 200, 60), new(80, 170, 100), new(170, 90, 190),
        new(240, 140, 50), new(240, 240, 240), new(50, 60, 80), new(230, 110, 150), new(90, 200, 200),
    };

    private static readonly Color[] TrouserColors = { new(40, 50, 80), new(60, 60, 64), new(120, 90, 60), new(30, 30, 34), new(90, 110, 140) };

    private static readonly Color[] SkinColors = { new(250, 214, 180), new(222, 176, 136), new(180, 128, 90), new(120, 80, 56), new(244, 200, 160) };

    private static readonly Color[] HairColors = { new(40, 30, 24), new(90, 60, 30), new(200, 160, 90), new(20, 20, 22), new(150, 150, 150), new(160, 70, 30) };

    /// <summary>A varied but repeatable look for figure number <paramref name="n"/>.</summary>
    public static PersonLook Varied(int n)
    {
        n = Math.Abs(n);
        return new PersonLook(
            ShirtColors[n % ShirtColors.Length],
            TrouserColors[(n / 3) % TrouserColors.Length],
            SkinColors[(n / 2) % SkinColors.Length],
            HairColors[(n * 7 / 5) % HairColors.Length],
            1.62f + (((n * 37) % 25) / 100f));
    }
}
