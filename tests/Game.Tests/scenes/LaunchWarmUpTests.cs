using BusGame.Engine.Core;
using BusGame.Game.Tests.Platform;
using BusGame.Platform;
using BusGame.Scenes;

namespace BusGame.Game.Tests.Scenes;

public sealed class LaunchWarmUpTests
{
    [Fact]
    public async Task Compiling_the_builders_ahead_finishes_without_a_fault()
    {
        // A method the runtime will not compile ahead must be left for its first call, never end the warm-up early.
        var warm = BuilderWarmUp.Start();
        await warm.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(warm.IsCompletedSuccessfully);
    }

    [Fact]
    public void Only_an_assembly_compiled_ahead_of_time_counts_as_precompiled()
    {
        // The tests' build of the game is plain code, the runtime's own library ships precompiled, and an assembly
        // made in memory has no file to look at.
        var inMemory = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(new System.Reflection.AssemblyName("made_here"), System.Reflection.Emit.AssemblyBuilderAccess.Run);
        Assert.Equal((false, true, false),
            (BuilderWarmUp.Precompiled(typeof(BuilderWarmUp).Assembly), BuilderWarmUp.Precompiled(typeof(object).Assembly), BuilderWarmUp.Precompiled(inMemory)));
    }

    [Fact]
    public async Task The_progress_file_opens_and_keeps_its_writes_while_sqlite_warms_up_beside_it()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        var warm = DatabaseFile.WarmUp();
        Assert.Equal(PrefStoreStatus.Opened, PrefStore.OpenFile(folder.Path));
        PrefStore.SetInt("TotalCash", 450);
        await warm.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.True(warm.IsCompletedSuccessfully);

        // Nothing but the progress file and its journal went into the data folder.
        PrefStore.Save();
        Assert.Equal(PrefStoreStatus.Opened, PrefStore.OpenFile(folder.Path));
        Assert.Equal(450, PrefStore.GetInt("TotalCash"));
        Assert.All(Directory.GetFiles(folder.Path), f => Assert.StartsWith(PrefStore.FileName, Path.GetFileName(f)));
    }
}
