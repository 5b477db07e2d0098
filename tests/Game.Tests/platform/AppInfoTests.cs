/*
 * Checks how AppInfo opens links, reports failures and records a quit. A link passes a scheme and
 * control-character check, is parsed and escaped, then goes to the program named by
 * AppInfo.Opener. The opener, the opened links and the quit flag are static, so each test creates
 * a HeadlessHost first, which resets them.
 */
using BusGame.Engine.Core;
using BusGame.Platform;

namespace BusGame.Game.Tests.Platform;

public class AppInfoTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://games.example.com/")]
    [InlineData("market://details?id=com.studio.busgame")]
    [InlineData("/usr/bin/gnome-calculator")]
    [InlineData("")]
    [InlineData("https://games.example.com/\n--new-window file:///etc/passwd")]
    [InlineData("https://games.example.com/\u0000x")]
    [InlineData("https://games.example.com/\u001b]0;x\u0007")]
    public void Links_other_than_http_and_https_and_links_with_control_characters_are_refused_with_a_log_line(string escaped)
    {
        string url = System.Text.RegularExpressions.Regex.Unescape(escaped);
        using var host = new HeadlessHost();
        Assert.False(AppInfo.OpenUrl(url));
        Assert.Empty(AppInfo.OpenedUrls);
        // A link with control characters gets a message that does not repeat it, so it cannot
        // break up the log; an ftp link is quoted in full, and the empty link gives "Refused to
        // open ''".
        Assert.Contains(url.Any(char.IsControl) ? "Refused to open a link with control characters in it" : $"Refused to open '{url}': only http and https links are opened.",
            string.Join("\n", host.LogSink.Messages), StringComparison.Ordinal);
    }

    [Fact]
    public void The_opener_gets_the_link_as_one_argument_and_no_shell_sees_it()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        string record = folder.File("args");
        string opener = folder.File("opener.sh");
        // The script writes the argument count, then the first argument, so a link split at its
        // space would record a count above 1.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        AppInfo.Opener = opener;
        // A shell would run the $(touch ...) part and create the "pwned" file, whose absence is
        // asserted below.
        string url = $"https://games.example.com/a b?x=1&y=$(touch {folder.File("pwned")});rm -rf ~";

        Assert.True(AppInfo.OpenUrl(url));
        // The redirect creates the file before printf fills it, so waiting for existence alone
        // could read it too early.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(record) && File.ReadAllLines(record).Length == 2, 5000));
        // The opener gets the parsed, escaped link, never the settings' text as it was.
        string normalised = new Uri(url).AbsoluteUri;
        Assert.Contains("a%20b", normalised, StringComparison.Ordinal);
        Assert.Equal(new[] { "1", normalised }, File.ReadAllLines(record));
        Assert.False(File.Exists(folder.File("pwned")));
        Assert.Equal(new[] { normalised }, AppInfo.OpenedUrls);
    }

    [Fact]
    public void A_missing_opener_is_logged_and_quit_is_recorded()
    {
        using var host = new HeadlessHost();
        AppInfo.Opener = "/nonexistent/busgame-opener";
        // This link passes the checks, so false here comes from the failed start.
        Assert.False(AppInfo.OpenUrl("https://games.example.com/"));
        Assert.True(host.LogSink.Contains("could not be started"));

        int raised = 0;
        void OnQuit() => raised++;
        AppInfo.Quitting += OnQuit;
        AppInfo.Quit();
        // Quitting is static, so a handler left on it would outlive this test.
        AppInfo.Quitting -= OnQuit;
        Assert.True(AppInfo.QuitRequested);
        Assert.Equal(1, raised);
        Assert.DoesNotContain('+', AppInfo.Version);
        Assert.Matches(@"^\d+\.\d+", AppInfo.Version);

        using var next = new HeadlessHost();
        Assert.False(AppInfo.QuitRequested);
        Assert.Equal(AppInfo.DefaultOpener, AppInfo.Opener);
    }
}
