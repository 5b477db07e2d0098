namespace BusGame.Engine.Core;

/// <summary>
/// Writes log lines to a text writer (the console or a log file), warnings and errors marked. It never throws: a
/// full disk or a closed console loses log lines, never the game (nor its exit status).
/// </summary>
public sealed class TextLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;

    public TextLogSink(TextWriter writer, bool ownsWriter = false)
    {
        _writer = writer;
        _ownsWriter = ownsWriter;
    }

    public static TextLogSink ToFile(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new TextLogSink(new StreamWriter(stream) { AutoFlush = true }, ownsWriter: true);
    }

    public void Write(LogLevel level, string message)
    {
        string prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => string.Empty,
        };
        lock (_writer)
        {
            try
            {
                _writer.WriteLine(prefix + message);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // The line is lost; the next one tries again.
            }
        }
    }

    public void Dispose()
    {
        if (!_ownsWriter)
        {
            return;
        }

        lock (_writer)
        {
            try
            {
                _writer.Dispose();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // What was buffered cannot be written (a full disk); the file keeps what it had.
                if (_writer is StreamWriter { BaseStream: { } stream })
                {
                    try
                    {
                        stream.Dispose();
                    }
                    catch (IOException)
                    {
                    }
                }
            }
        }
    }
}
