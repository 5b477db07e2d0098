namespace BusGame.Engine.Core;

/// <summary>A loaded scene: its name, its position in the build list and its root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>
    /// Engine frames run with this scene active. A scene loaded at the end of a frame has run none: its first-frame
    /// hooks, which often switch on what it shows (the level that is played), have not run yet.
    /// </summary>
    public int FramesRun { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => RootList;

    internal List<SceneObject> RootList { get; } = new();

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
