namespace BusGame.Driving;

/// <summary>The stars a drive earned, one for each thing done well.</summary>
public readonly record struct StarScore(bool OnTime, bool Careful, bool OnTheMark)
{
    public int Stars => (OnTime ? 1 : 0) + (Careful ? 1 : 0) + (OnTheMark ? 1 : 0);
}
