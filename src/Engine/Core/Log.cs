namespace BusGame.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The debug log. Lines go to every sink (console, file, a test's memory); none is shown to the player.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static ILogSink[] _snapshot = Array.Empty<ILogSink>();

    public static void AddSink(ILogSink sink)
    {
        lock (Sinks)
        {
            Sinks.Add(sink);
            _snapshot = Sinks.ToArray();
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Sinks)
        {
            Sinks.Remove(sink);
            _snapshot = Sinks.ToArray();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        foreach (var sink in _snapshot)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A broken sink (a full disk, a closed console) must not take the game down.
            }
        }
    }
}
