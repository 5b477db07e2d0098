namespace BusGame.Game.Tests;

/// <summary>
/// Tests that read what the whole process holds or does (what stays reachable, the bytes a frame allocates) run with
/// no other test beside them. Pictures are shared by the whole process: another test's menu would keep them alive. And
/// the allocation count of steady driving picked up a few kilobytes now and then only in the full suite, never alone
/// or on a machine loaded by other programs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class ProcessAloneCollection
{
    public const string Name = "process alone";
}
