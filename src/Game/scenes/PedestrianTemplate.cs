using BusGame.Art;

namespace BusGame.Scenes;

/// <summary>One kind of pedestrian: how it looks, how fast it walks and which way round it walks its path.</summary>
public readonly record struct PedestrianTemplate(string Name, PersonLook Look, float Speed, bool Reverse = false);
