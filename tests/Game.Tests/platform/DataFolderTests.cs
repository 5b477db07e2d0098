/*
 * Checks the order in which DataFolder picks the data folder: the --data-dir option, then
 * XDG_DATA_HOME, then HOME. Each step takes away the stronger source and expects the next one to
 * win, with "busgame" appended except when the option names the folder.
 */
using BusGame.Platform;

namespace BusGame.Game.Tests.Platform;

public class DataFolderTests
{
    [Fact]
    public void The_option_wins_then_xdg_data_home_then_the_home_folder()
    {
        using var folder = new TempFolder();
        // Environment variables belong to the whole process, so both are saved here and put back
        // in the finally block even when an assertion fails.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string? savedHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            string explicitDir = Path.Combine(folder.Path, "mine");
            // The unrelated option in front must be skipped, and resolving also creates the
            // folder.
            Assert.Equal(explicitDir, DataFolder.Resolve(new[] { "--fullscreen", "--data-dir", explicitDir }));
            Assert.True(Directory.Exists(explicitDir));
            Assert.Equal(explicitDir, DataFolder.Resolve(new[] { $"--data-dir={explicitDir}" }));

            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(folder.Path, "xdg"));
            Assert.Equal(Path.Combine(folder.Path, "xdg", "busgame"), DataFolder.Resolve(Array.Empty<string>()));

            // A relative XDG_DATA_HOME counts as unset, so the lookup falls through to HOME.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            string home = Path.Combine(folder.Path, "home");
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(Path.Combine(home, ".local", "share", "busgame"), DataFolder.Resolve((string?)null));
            Assert.Equal(Path.Combine(home, ".local", "share", "busgame"), DataFolder.DefaultPath());
            Assert.True(Directory.Exists(Path.Combine(home, ".local", "share", "busgame")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
            Environment.SetEnvironmentVariable("HOME", savedHome);
        }
    }
}
