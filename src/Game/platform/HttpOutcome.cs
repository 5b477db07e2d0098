namespace BusGame.Platform;

/// <summary>How a request ended, in the client's words used by the log.</summary>
public enum HttpOutcome
{
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}
