namespace BusGame.Engine.Core;

/// <summary>The build list: scene builders by name and by build index.</summary>
public sealed class SceneRegistry
{
    private readonly List<Entry> _entries = new();

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Adds a scene builder. The builder creates the scene's objects; their hooks run once it returns.</summary>
    public SceneRegistry Add(string name, int buildIndex, Action<Scene> build)
    {
        if (Find(name) != null || Find(buildIndex) != null)
        {
            throw new ArgumentException($"Scene '{name}' (#{buildIndex}) is already registered.");
        }

        _entries.Add(new Entry(name, buildIndex, build));
        return this;
    }

    public Entry? Find(string name)
    {
        foreach (var e in _entries)
        {
            if (e.Name == name)
            {
                return e;
            }
        }

        return null;
    }

    public Entry? Find(int buildIndex)
    {
        foreach (var e in _entries)
        {
            if (e.BuildIndex == buildIndex)
            {
                return e;
            }
        }

        return null;
    }

    public sealed record Entry(string Name, int BuildIndex, Action<Scene> Build);
}
