namespace BusGame.Art;

/// <summary>What a figure wears on its head.</summary>
public enum PersonHat
{
    None,

    /// <summary>A peaked cap, worn by drivers and the sporty.</summary>
    Cap,

    /// <summary>A knitted hat pulled down over the ears.</summary>
    Beanie,

    /// <summary>A hat with a wide brim all round.</summary>
    SunHat,
}
