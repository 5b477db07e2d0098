/*
 * Receives lines from Log, which swallows any exception Write throws.
 */
namespace BusGame.Engine.Core;

public interface ILogSink
{
    void Write(LogLevel level, string message);
}
