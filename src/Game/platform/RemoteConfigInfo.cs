namespace BusGame.Platform;

/// <summary>The outcome of the last fetch of the remote configuration.</summary>
public sealed record RemoteConfigInfo(RemoteFetchStatus LastFetchStatus, RemoteFetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);
