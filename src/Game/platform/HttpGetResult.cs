namespace BusGame.Platform;

/// <summary>What came back from a GET: the outcome, the status code (0 when no answer came) and the text read.</summary>
public sealed record HttpGetResult(HttpOutcome Outcome, int ResponseCode, string Text)
{
    public bool Succeeded => Outcome == HttpOutcome.Success;
}
