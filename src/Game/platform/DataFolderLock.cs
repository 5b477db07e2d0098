using BusGame.Engine.Core;

namespace BusGame.Platform;

/// <summary>
/// One copy of the game per data folder. Two copies would each keep their own in-memory progress and overwrite the
/// other's coins in the file, so the second copy is refused. The lock is the operating system's lock on
/// <see cref="FileName"/>, held for the life of the process: the system drops it when the process ends in any way,
/// a kill included, so a crash never leaves a stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "busgame.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>
    /// Takes the folder's lock. Null with a one-line <paramref name="refusal"/> when another process holds it. A folder
    /// where the lock file cannot be created gives a lock that holds nothing: nothing can be saved there either,
    /// and the progress store says so on screen.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string refusal)
    {
        refusal = string.Empty;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive lock on the open file, which another process (or another open) cannot share.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(file);
        }
        catch (IOException e) when (File.Exists(path) && IsHeldByAnother(e))
        {
            refusal = $"Another copy of the game is already using the data folder '{folder}'; close it first, or start this one with another --data-dir.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The data folder '{folder}' could not be locked for this copy of the game ({e.Message}).");
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => _file?.Dispose();

    // A lock held elsewhere is a sharing violation; anything else (a full disk, a read-only folder) is not.
    private static bool IsHeldByAnother(IOException e) =>
        (e.HResult & 0xFFFF) is 32 or 33 || e.Message.Contains("being used by another process", StringComparison.Ordinal);
}
