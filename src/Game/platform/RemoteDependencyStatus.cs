namespace BusGame.Platform;

/// <summary>What the remote configuration's dependency check answers; only <see cref="Available"/> lets it fetch.</summary>
public enum RemoteDependencyStatus
{
    Available,
    UrlNotConfigured,
    UrlNotHttp,
}
