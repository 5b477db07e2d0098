namespace BusGame.Art;

/// <summary>What a figure wears below the shirt.</summary>
public enum PersonOutfit
{
    Trousers,
    Shorts,
    Skirt,

    /// <summary>A long coat over trousers, down to the knees.</summary>
    Coat,
}
