/*
 * Reason given for a failed remote fetch; an unset value reads as Invalid.
 */
namespace BusGame.Platform;

public enum RemoteFetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}
