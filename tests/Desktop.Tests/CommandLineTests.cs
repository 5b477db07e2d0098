/*
 * Checks how the game refuses bad options, a data folder in use and a relative data path. The
 * broad table of bad values calls GameProgram.Run inside the test process and reads its error
 * writer; the other tests start the real executable, so that exit status, output streams, folder
 * lock and environment are the ones a player's shell would see. Those tests work in temporary
 * folders of their own and delete them as their last step, so a failed assertion leaves the folder
 * behind for inspection.
 */
using BusGame.Platform;

namespace BusGame.Desktop.Tests;

/// <summary>Every mistake on the command line is one line naming the option (and its range) and exit status 2, before anything starts.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Shared by the table and the test that reads it: the table only builds paths from it, and the
    /// test creates the folder and "a-file" before running a case.
    /// </summary>
    private static readonly string Temp = Path.Combine(Path.GetTempPath(), "busgame-command-line");

    // Arguments, then what the one line must name.
    public static TheoryData<string[], string[]> BadValues => new()
    {
        { new[] { "--width", "abc" }, new[] { "--width", "320 to 7680", "'abc'" } },
        { new[] { "--width", "99999999999" }, new[] { "--width", "320 to 7680" } },
        { new[] { "--width", "100000", "--height", "100000" }, new[] { "--width", "320 to 7680" } },
        { new[] { "--width", "0" }, new[] { "--width", "320 to 7680" } },
        { new[] { "--height", "x" }, new[] { "--height", "240 to 4320" } },
        { new[] { "--height", "-720" }, new[] { "--height", "240 to 4320" } },
        { new[] { "--frames", "abc" }, new[] { "--frames", "0 to 2147483647" } },
        { new[] { "--frames", "99999999999" }, new[] { "--frames", "0 to 2147483647" } },
        { new[] { "--frames", "-3" }, new[] { "--frames", "0 to 2147483647" } },
        { new[] { "--seed", "abc" }, new[] { "--seed" } },
        { new[] { "--ad-fill", "2" }, new[] { "--ad-fill", "0 to 1" } },
        { new[] { "--ad-fill", "-1" }, new[] { "--ad-fill", "0 to 1" } },
        { new[] { "--ad-fill", "sometimes" }, new[] { "--ad-fill", "always, never" } },
        { new[] { "--rewarded-seconds", "-5" }, new[] { "--rewarded-seconds", "0 to 600" } },
        { new[] { "--interstitial-close-delay", "-1" }, new[] { "--interstitial-close-delay", "0 to 600" } },
        { new[] { "--screenshot", "/proc/busgame/shot.png" }, new[] { "--screenshot", "/proc/busgame/shot.png" } },
        { new[] { "--screenshot", Path.Combine(Temp, "a-file", "shot.png") }, new[] { "--screenshot", "is a file, not a folder" } },
        { new[] { "--screenshot", Temp }, new[] { "--screenshot", "it is a folder" } },
        { new[] { "--data-dir", "" }, new[] { "--data-dir" } },
        { new[] { "--data-dir", Path.Combine(Temp, "a-file") }, new[] { "--data-dir", "not of the file" } },
        { new[] { "--level", "offroad:11" }, new[] { "offroad" } },
        { new[] { "--level", "stunt:1" }, new[] { "stunt" } },
        { new[] { "--bogus" }, new[] { "--bogus" } },
    };

    /// <summary>
    /// No case passes --headless, so the test counts on each refusal coming before a window would
    /// open.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_one_line_naming_the_option_and_its_range_and_exit_status_2(string[] args, string[] named)
    {
        Directory.CreateDirectory(Temp);
        // A plain file where a folder is expected: the screenshot case uses it as a parent folder,
        // the --data-dir case as the folder itself.
        File.WriteAllText(Path.Combine(Temp, "a-file"), "not a folder");
        var error = new StringWriter();

        int code = GameProgram.Run(args, error);

        Assert.Equal(2, code);
        // Fails on no line as well as on two. The case with both --width and --height out of range
        // therefore also shows that reporting stops at the first mistake.
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        foreach (string text in named)
        {
            Assert.Contains(text, line, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("--width", "abc")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--ad-fill", "2")]
    [InlineData("--data-dir", "")]
    [InlineData("--scene", "nowhere")]
    public void The_real_executable_refuses_a_bad_value_with_one_line_and_status_2(string option, string value)
    {
        // The option under test goes last, so the --frames and --data-dir cases give that option
        // twice, a good value first and the bad one after it.
        var dir = Directory.CreateTempSubdirectory("busgame-cli");
        var (code, stdout, stderr) = GameExecutable.Run(new[] { "--headless", "--frames", "2", "--data-dir", dir.FullName, option, value });
        Assert.Equal(2, code);
        // An unknown scene is reported by its name, so that case looks for the value instead of
        // the option.
        Assert.Contains(option == "--scene" ? "nowhere" : option, Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        // Stack trace lines in .NET begin this way; finding one would mean an exception reached
        // the player.
        Assert.DoesNotContain("   at ", stdout + stderr, StringComparison.Ordinal);
        dir.Delete(true);
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_is_refused_with_one_line_and_touches_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("busgame-cli");
        // The test process holds the lock itself and plays the first copy; the executable is the
        // second. Leaving the block releases the lock, which the later run depends on.
        using (var held = DataFolderLock.TryAcquire(dir.FullName, out _))
        {
            Assert.NotNull(held);
            var (code, stdout, stderr) = GameExecutable.Run(new[] { "--headless", "--frames", "2", "--data-dir", dir.FullName });
            Assert.Equal(GameProgram.DataFolderInUse, code);
            Assert.Contains("Another copy of the game", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
            // The lock file is the only one allowed, so the refused copy must not have written a
            // progress store.
            Assert.Equal(new[] { DataFolderLock.FileName }, dir.GetFiles().Select(f => f.Name));
        }

        // Once the first copy has gone, the same command runs.
        var (after, _, _) = GameExecutable.Run(new[] { "--headless", "--frames", "2", "--data-dir", dir.FullName });
        Assert.Equal(0, after);
        // The store file shows that the run really used the folder, beyond ending with status 0.
        Assert.True(File.Exists(Path.Combine(dir.FullName, PrefStore.FileName)));
        dir.Delete(true);
    }

    [Fact]
    public void A_relative_XDG_DATA_HOME_is_ignored_for_the_default_data_folder()
    {
        var home = Directory.CreateTempSubdirectory("busgame-home");
        // The XDG rules call for absolute paths, so the game should fall back to .local/share
        // under HOME. Both variables are set for the child process, which keeps the run out of the
        // real home folder.
        var env = new Dictionary<string, string> { ["HOME"] = home.FullName, ["XDG_DATA_HOME"] = "relative/data" };
        // Started inside the temporary home, so a relative path wrongly followed would appear
        // there, where the last assertion looks for it.
        var (code, _, stderr) = GameExecutable.Run(new[] { "--headless", "--frames", "2" }, env, workingDirectory: home.FullName);
        // Passes the error output as the message, so a failed start explains itself in the test
        // report.
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(Path.Combine(home.FullName, ".local", "share", "busgame", PrefStore.FileName)));
        Assert.False(Directory.Exists(Path.Combine(home.FullName, "relative")));
        home.Delete(true);
    }
}
