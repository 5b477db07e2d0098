namespace BusGame.Platform;

/// <summary>A fetch of the remote configuration that brought no usable document; the reason is in the message.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(string message, Exception? inner)
        : base(message, inner)
    {
    }
}
