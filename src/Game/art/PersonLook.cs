using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// Clothes, skin and hair of one figure, its height and girth (1 is an average adult's build), what it wears below
/// the shirt, what it carries, whether it walks stooped, how it wears its hair and what is on its head.
/// </summary>
public readonly record struct PersonLook(Color Shirt, Color Trousers, Color Skin, Color Hair, float Height = 1.75f, float Girth = 1f, PersonOutfit Outfit = PersonOutfit.Trousers, PersonProp Prop = PersonProp.None, bool Stooped = false, PersonHair HairStyle = PersonHair.Short, PersonHat Hat = PersonHat.None)
{
    private static readonly Color[] ShirtColors =
    {
        new(220, 70, 60), new(60, 130, 210), new(250, 200, 60), new(80, 170, 100), new(170, 90, 190),
        new(240, 140, 50), new(240, 240, 240), new(50, 60, 80), new(230, 110, 150), new(90, 200, 200),
    };

    private static readonly Color[] TrouserColors = { new(40, 50, 80), new(60, 60, 64), new(120, 90, 60), new(30, 30, 34), new(90, 110, 140) };

    private static readonly Color[] SkinColors = { new(250, 214, 180), new(222, 176, 136), new(180, 128, 90), new(120, 80, 56), new(244, 200, 160) };

    private static readonly Color[] HairColors = { new(40, 30, 24), new(90, 60, 30), new(200, 160, 90), new(20, 20, 22), new(150, 150, 150), new(160, 70, 30) };

    private static readonly PersonOutfit[] Outfits = { PersonOutfit.Trousers, PersonOutfit.Skirt, PersonOutfit.Coat, PersonOutfit.Trousers, PersonOutfit.Shorts, PersonOutfit.Coat, PersonOutfit.Skirt };

    private static readonly PersonHair[] HairStyles = { PersonHair.Short, PersonHair.Long, PersonHair.Short, PersonHair.Bun, PersonHair.Balding, PersonHair.Long };

    private static readonly PersonHat[] Hats = { PersonHat.None, PersonHat.None, PersonHat.Cap, PersonHat.None, PersonHat.Beanie, PersonHat.None, PersonHat.SunHat, PersonHat.None };

    private static readonly PersonProp[] Props = { PersonProp.None, PersonProp.Bag, PersonProp.None, PersonProp.Backpack, PersonProp.None, PersonProp.Phone, PersonProp.None };

    /// <summary>
    /// A varied but repeatable look for figure number <paramref name="n"/>: neighbouring numbers differ in colours,
    /// build, clothes, hair and hat, so a group at a stop never looks like copies.
    /// </summary>
    public static PersonLook Varied(int n)
    {
        n = Math.Abs(n);
        var outfit = Outfits[(n * 3) % Outfits.Length];
        var hair = HairStyles[(n * 5) % HairStyles.Length];
        return new PersonLook(
            ShirtColors[n % ShirtColors.Length],
            TrouserColors[(n / 3) % TrouserColors.Length],
            SkinColors[(n / 2) % SkinColors.Length],
            hair == PersonHair.Balding ? HairColors[4] : HairColors[(n * 7 / 5) % HairColors.Length],
            1.58f + (((n * 37) % 29) / 100f),
            0.86f + (((n * 23) % 11) * 0.04f),
            outfit,
            Props[(n * 4) % Props.Length],
            HairStyle: hair,
            Hat: Hats[(n * 3) % Hats.Length]);
    }
}
