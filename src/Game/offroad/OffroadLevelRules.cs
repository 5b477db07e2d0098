namespace BusGame.Offroad;

/// <summary>
/// What the level controller does differently on one level. <see cref="Cutscene"/> is the level's opening cutscene
/// (null: the level opens straight on the road), <see cref="CutsceneEndDelay"/> the seconds before it ends by itself;
/// the groups are the children of the bus's passenger holders that board, sit and alight; at boarding the route
/// marker <see cref="BoardingMarkerOff"/> and the waiting figure <see cref="BoardingDummyOff"/> are switched off
/// (-1: none).
/// </summary>
public sealed record OffroadLevelRules(
    int? Cutscene,
    float CutsceneEndDelay,
    int BoardingGroup,
    int AlightingGroup,
    int BoardingMarkerOff = -1,
    int BoardingDummyOff = -1)
{
    /// <summary>A level without rules: no cutscene, the first groups, nothing switched off.</summary>
    public static readonly OffroadLevelRules None = new(Cutscene: null, CutsceneEndDelay: 0, BoardingGroup: 0, AlightingGroup: 0);
}
