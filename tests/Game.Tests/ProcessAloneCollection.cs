namespace BusGame.Game.Tests;

/// <summary>
/// Tests that read what the whole process holds or does (what stays reachable, the bytes a frame allocates, a
/// process-wide field) or that race real-time deadlines run with no other test beside them. Pictures are shared by the whole process: another
/// test's menu would keep them alive. The allocation count of steady driving picked up a few kilobytes now and then
/// only in the full suite, never alone or on a machine loaded by other programs. And the connectivity checks' local
/// server, on the thread pool that the level tests beside them kept busy, now and then missed a probe's five seconds.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class ProcessAloneCollection
{
    public const string Name = "process alone";
}
