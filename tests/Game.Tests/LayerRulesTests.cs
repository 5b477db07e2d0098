/*
 * Scans the C# sources as text, turns each mention of a BusGame namespace into a file, from and to
 * record, and fails when a record breaks the layer rules. References collects the records and
 * shortens targets with Folder, LayerOf sorts a namespace into a layer, and Forbidden decides
 * whether one layer may refer to another. One test applies this to the real sources, one looks for
 * mutual imports, and one checks the rules on fixed names. The source tree must be present above
 * the test binaries, because RepositoryRoot searches upwards for it.
 */
using System.Text.RegularExpressions;

namespace BusGame.Game.Tests;

/// <summary>
/// The direction of dependencies between the folders of src/Engine and src/Game, read from their sources: the engine
/// knows nothing of the game, behaviours never reach the scene builders or the art, the platform services never
/// reach behaviours, nothing reaches the window, and no two folders of the game import each other.
/// </summary>
public partial class LayerRulesTests
{
    // Folders of src/Game that hold behaviours, including those still to come.
    private static readonly string[] BehaviourFolders = { "state", "offroad", "menus", "services", "city", "pedestrians", "ambience", "driving" };

    /// <summary>
    /// Content is the scene builders and the art, and Window is the desktop program. LayerOf gives
    /// the exact mapping, so a new layer needs a case there and in Forbidden.
    /// </summary>
    private enum Layer
    {
        Engine,
        Behaviours,
        Content,
        Platform,
        Window,
    }

    [Fact]
    public void No_folder_reaches_a_layer_it_must_not()
    {
        var references = References();
        var problems = new List<string>();
        foreach (var (file, from, to) in references)
        {
            // LayerOf throws for a namespace it does not know, so a new game folder stops this
            // test until it has been given a layer.
            if (Forbidden(LayerOf(from), LayerOf(to)))
            {
                problems.Add($"{file}: {from} -> {to}");
            }
        }

        Assert.Empty(problems);

        // The scan must have read the sources: the offroad scene builder is known to use the offroad behaviours.
        Assert.Contains(references, r => r.From == "BusGame.Scenes" && r.To == "BusGame.Offroad");
        Assert.Contains(references, r => r.From == "BusGame.Engine.Core" && r.To == "BusGame.Engine.Timing");
    }

    [Fact]
    public void No_two_folders_of_the_game_import_each_other()
    {
        // References inside one folder and those touching the engine are left out; what remains is
        // a set, so repeated imports count once.
        var pairs = References()
            .Where(r => r.From != r.To && !r.From.StartsWith("BusGame.Engine", StringComparison.Ordinal) && !r.To.StartsWith("BusGame.Engine", StringComparison.Ordinal))
            .Select(r => (r.From, r.To))
            .ToHashSet();
        // A mutual import is in the set in both directions. The ordinal comparison keeps just one
        // of them: Art <-> Scenes is reported, Scenes <-> Art is not.
        var both = pairs.Where(p => pairs.Contains((p.To, p.From)) && string.CompareOrdinal(p.From, p.To) < 0).Select(p => $"{p.From} <-> {p.To}");
        Assert.Empty(both);
    }

    /// <summary>
    /// Tries the rules on fixed names without reading the sources, so a rule that has become too
    /// loose is caught even while no file breaks it.
    /// </summary>
    [Theory]
    [InlineData("BusGame.Engine.Core", "BusGame.Menus", true)]
    [InlineData("BusGame.Offroad", "BusGame.Art", true)]
    [InlineData("BusGame.City", "BusGame.Scenes", true)]
    [InlineData("BusGame.Platform", "BusGame.State", true)]
    [InlineData("BusGame.Scenes", "BusGame.Desktop", true)]
    [InlineData("BusGame.Scenes", "BusGame.Offroad", false)]
    [InlineData("BusGame.Offroad", "BusGame.Platform", false)]
    [InlineData("BusGame.Art", "BusGame.Engine.Rendering", false)]
    public void The_rules_name_the_forbidden_directions(string from, string to, bool forbidden)
        => Assert.Equal(forbidden, Forbidden(LayerOf(from), LayerOf(to)));

    /// <summary>
    /// The window test comes first and applies whatever the source layer is. Content and Window
    /// fall to the last case, so they may refer to anything except Window; behaviours may use the
    /// engine, the platform and each other.
    /// </summary>
    private static bool Forbidden(Layer from, Layer to) => to == Layer.Window || from switch
    {
        Layer.Engine => to != Layer.Engine,
        Layer.Behaviours => to == Layer.Content,
        Layer.Platform => to is Layer.Behaviours or Layer.Content,
        _ => false,
    };

    private static Layer LayerOf(string ns)
    {
        if (ns.StartsWith("BusGame.Engine", StringComparison.Ordinal))
        {
            return Layer.Engine;
        }

        return ns switch
        {
            "BusGame.Desktop" => Layer.Window,
            "BusGame.Scenes" or "BusGame.Art" => Layer.Content,
            "BusGame.Platform" => Layer.Platform,
            _ when BehaviourFolders.Any(f => ns == NamespaceOfGameFolder(f)) => Layer.Behaviours,
            _ => throw new InvalidOperationException($"No layer is known for {ns}: add its folder to the rules."),
        };
    }

    /// <summary>
    /// Raises only the first letter: "offroad" becomes BusGame.Offroad. The folder name must not be
    /// empty.
    /// </summary>
    private static string NamespaceOfGameFolder(string folder) => "BusGame." + char.ToUpperInvariant(folder[0]) + folder[1..];

    /// <summary>Every namespace of ours each source file refers to, by a using line or by a qualified name in its code.</summary>
    private static List<(string File, string From, string To)> References()
    {
        string src = Path.Combine(RepositoryRoot(), "src");
        // Engine folders already carry their namespace's spelling, while game folders are
        // capitalised first. Only subfolders are listed, so a file lying directly in src/Engine or
        // src/Game is not read.
        var folders = Directory.GetDirectories(Path.Combine(src, "Engine")).Select(d => (Dir: d, Ns: "BusGame.Engine." + Path.GetFileName(d)))
            .Concat(Directory.GetDirectories(Path.Combine(src, "Game")).Select(d => (Dir: d, Ns: NamespaceOfGameFolder(Path.GetFileName(d)))))
            .Where(f => Path.GetFileName(f.Dir) is not ("bin" or "obj"));
        var result = new List<(string, string, string)>();
        foreach (var (dir, ns) in folders)
        {
            foreach (var file in Directory.GetFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                string name = Path.GetRelativePath(src, file);
                foreach (var line in File.ReadLines(file))
                {
                    // Names inside string literals and line comments are removed first, so text
                    // that merely mentions a namespace is not counted as a dependency.
                    var code = StringsAndComments().Replace(line, string.Empty);
                    var usingLine = UsingLine().Match(code);
                    if (usingLine.Success)
                    {
                        result.Add((name, ns, Folder(usingLine.Groups[1].Value)));
                        continue;
                    }

                    // A namespace declaration names the file's own place, not something it uses.
                    if (code.TrimStart().StartsWith("namespace ", StringComparison.Ordinal))
                    {
                        continue;
                    }

                    foreach (Match m in QualifiedName().Matches(code))
                    {
                        // The captured group lacks the leading "BusGame.", so it is put back
                        // before shortening: "Engine.Rendering" becomes BusGame.Engine.Rendering.
                        result.Add((name, ns, Folder("BusGame." + m.Groups[1].Value)));
                    }
                }
            }
        }

        return result.Where(r => r.Item3.StartsWith("BusGame", StringComparison.Ordinal)).ToList();
    }

    // BusGame.Engine.Core.X -> BusGame.Engine.Core, BusGame.Scenes.X -> BusGame.Scenes; other namespaces stay as written.
    private static string Folder(string ns)
    {
        var parts = ns.Split('.');
        if (parts[0] != "BusGame" || parts.Length < 2)
        {
            return ns;
        }

        // Engine folders lie one level deeper, so they keep three parts where game folders keep
        // two. A bare BusGame.Engine has no third part and stays as it is.
        return parts[1] == "Engine" && parts.Length >= 3 ? string.Join('.', parts[..3]) : string.Join('.', parts[..2]);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries until the solution file turns up; Parent is
        // null at the drive's root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "BusGame.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root (BusGame.sln) is not above the test's folder.");
    }

    /// <summary>
    /// Matches a whole string literal, with escaped characters, or everything from // to the end of
    /// the line. Matching runs from the left, so slashes inside a string are taken as part of it
    /// and do not start a comment.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"|//.*$")]
    private static partial Regex StringsAndComments();

    /// <summary>
    /// Accepts global, static and alias forms and captures the namespace or type named: "global
    /// using C = BusGame.Art.Color" gives BusGame.Art.Color. A using declaration for a variable
    /// does not match.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(BusGame(?:\.\w+)*)")]
    private static partial Regex UsingLine();

    // A fully qualified name (BusGame.Scenes.Ui, BusGame.Engine.Rendering.Color).
    [GeneratedRegex(@"(?<![\w.])BusGame\.((?:Engine\.)?[A-Z]\w*)\.[A-Z]")]
    private static partial Regex QualifiedName();
}
