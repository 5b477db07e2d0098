using System.Runtime.CompilerServices;

namespace BusGame.Tests;

/// <summary>
/// Games started by the tests (in process or as child processes, which inherit this environment) must not schedule
/// real reminders on a developer's desktop: without a session bus and a runtime folder there is no user service
/// manager to schedule them with, so the notification layer logs its one line and goes on.
/// </summary>
internal static class NoDesktopSession
{
    [ModuleInitializer]
    internal static void Detach()
    {
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", null);
        Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", null);
    }
}
