/*
 * Collects each logged level and message in a list guarded by a lock on that list, and answers
 * every query from a copy of it.
 */
namespace BusGame.Engine.Core;

/// <summary>Keeps log lines in memory so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    /// <summary>
    /// Each read copies the list under the lock, so a caller can enumerate the result while other
    /// threads write; later lines don't appear in it.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add((level, message));
        }
    }

    public bool Contains(string text) => Messages.Any(m => m.Contains(text, StringComparison.Ordinal));

    public int Count(string exactMessage) => Messages.Count(m => m == exactMessage);

    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
        }
    }
}
