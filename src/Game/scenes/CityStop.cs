namespace BusGame.Scenes;

/// <summary>
/// A bus stop on the kerb to the right of the street from junction <see cref="From"/> towards <see cref="To"/>
/// (grid nodes as column, row), <see cref="Metres"/> past the centre of <see cref="From"/>.
/// </summary>
public sealed record CityStop(string Name, (int Col, int Row) From, (int Col, int Row) To, float Metres, CityStopKind Kind);
