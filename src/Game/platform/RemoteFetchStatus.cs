/*
 * State of a remote fetch; an unset value reads as Success.
 */
namespace BusGame.Platform;

public enum RemoteFetchStatus
{
    Success,
    Failure,
    Pending,
}
