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
    public void Links_other_than_http_and_https_are_refused_with_a_log_line(string url)
    {
        using var host = new HeadlessHost();
        Assert.False(AppInfo.OpenUrl(url));
        Assert.Empty(AppInfo.OpenedUrls);
        Assert.Contains($"Refused to open '{url}': only http and https links are opened.", host.LogSink.Messages);
    }

    [Fact]
    public void The_opener_gets_the_link_as_one_argument_and_no_shell_sees_it()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        string record = folder.File("args");
        string opener = folder.File("opener.sh");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        AppInfo.Opener = opener;
        string url = $"https://games.example.com/a b?x=1&y=$(touch {folder.File("pwned")});rm -rf ~";

        Assert.True(AppInfo.OpenUrl(url));
        Assert.True(SpinWait.SpinUntil(() => File.Exists(record) && File.ReadAllLines(record).Length == 2, 5000));
        Assert.Equal(new[] { "1", url }, File.ReadAllLines(record));
        Assert.False(File.Exists(folder.File("pwned")));
        Assert.Equal(new[] { url }, AppInfo.OpenedUrls);
    }

    [Fact]
    public void A_missing_opener_is_logged_and_quit_is_recorded()
    {
        using var host = new HeadlessHost();
        AppInfo.Opener = "/nonexistent/busgame-opener";
        Assert.False(AppInfo.OpenUrl("https://games.example.com/"));
        Assert.True(host.LogSink.Contains("could not be started"));

        int raised = 0;
        void OnQuit() => raised++;
        AppInfo.Quitting += OnQuit;
        AppInfo.Quit();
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
