namespace BusGame.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The debug log. Lines go to every sink of the process (console, file) and to the sinks of the world that logs them
/// (a test's memory); none is shown to the player.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly WorldLocal<List<ILogSink>> WorldSinks = new(static () => new List<ILogSink>());
    private static ILogSink[] _snapshot = Array.Empty<ILogSink>();

    /// <summary>Adds a sink that receives only the lines logged by the running world's flow.</summary>
    public static void AddWorldSink(ILogSink sink) => WorldSinks.Value.Add(sink);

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
            WriteTo(sink, level, message);
        }

        foreach (var sink in WorldSinks.Value)
        {
            WriteTo(sink, level, message);
        }
    }

    private static void WriteTo(ILogSink sink, LogLevel level, string message)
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
