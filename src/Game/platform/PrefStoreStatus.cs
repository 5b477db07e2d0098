namespace BusGame.Platform;

/// <summary>How the progress store came up at start.</summary>
public enum PrefStoreStatus
{
    /// <summary>The database in the data folder was opened (or created) and read.</summary>
    Opened,

    /// <summary>The database could not be read; it was kept aside under a new name and progress starts empty.</summary>
    StartedAfterUnreadableFile,

    /// <summary>The data folder cannot be written: progress lives in memory and will not be kept.</summary>
    InMemoryOnly,
}
