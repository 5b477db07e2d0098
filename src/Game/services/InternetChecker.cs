/*
 * Turns network probes into a paused or running game. From the first frame CheckInternetLoop
 * repeatedly runs CheckInternetAccess, which first waits for CheckForCaptivePortal and then tries
 * the main probes, and hands the verdict to LoopResult. The retry button runs the same check but
 * reports to RetryResult. Both results share failureCount and isConnected, and
 * HandleInternetStatus applies a change to the clock, the volume and the panel.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Platform;

namespace BusGame.Services;

/// <summary>
/// Keeps the game running only while real internet access answers: every few seconds it probes a captive-portal
/// page and a list of public endpoints, and after enough failed checks in a row it stops game time, mutes the audio
/// and shows the no-internet panel, whose retry button can bring the game back. Requests run in the HTTP client;
/// the checks only look at their tasks between frames.
/// </summary>
public class InternetChecker : Behaviour
{
    public const string CaptivePagePath = "/hotspot-detect.html";
    public const string NoContentPath = "/generate_204";
    public const string TracePath = "/cdn-cgi/trace";

    /// <summary>
    /// Asks caches along the way not to answer from a stored copy without checking it, since a
    /// stale page could pass for live access.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] CaptiveHeaders = { new("Cache-Control", "no-cache") };
    private static readonly KeyValuePair<string, string>[] MainHeaders = { new("Cache-Control", "no-cache"), new("Pragma", "no-cache") };
    private static readonly TimeSpan CaptiveTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The no-internet panel with its retry button; when empty the watchdog counts but never pauses.</summary>
    public SceneObject? noInternetPanel;

    public float checkInterval = 5f;
    public int timeoutSeconds = 8;
    public int consecutiveFailuresRequired = 2;
    public bool isConnected = true;
    public bool isChecking;
    public int failureCount;

    public GameSettings Settings { get; set; } = GameSettings.Current;

    /// <summary>
    /// Answers the last verdict without probing, so it stays true while failures are still below
    /// the limit.
    /// </summary>
    public bool IsInternetPackageActive() => isConnected;

    public void OnRetryButtonPressed()
    {
        // The loop raises this flag around its own check, so a press during that check is dropped;
        // the player has to press again afterwards.
        if (isChecking)
        {
            return;
        }

        StartSequence(CheckInternetAccess(RetryResult));
    }

    public void HandleInternetStatus(bool connected)
    {
        // Leaves before time and volume are touched: without a panel there would be no retry
        // button to end the pause.
        if (noInternetPanel == null)
        {
            return;
        }

        if (connected)
        {
            Clock.TimeScale = 1;
            PlatformSettings.MasterVolume = 1;
            noInternetPanel.SetActive(false);
            Log.Info("🎮 Game resumed - Internet available");
        }
        else
        {
            Clock.TimeScale = 0;
            PlatformSettings.MasterVolume = 0;
            noInternetPanel.SetActive(true);
            Log.Info(NetworkReachability.IsReachable
                ? "📱 Network connected but no internet package or captive portal. Game paused."
                : "📱 No network connection (mobile data/WiFi off). Game paused.");
        }
    }

    /// <summary>The captive-portal probes, then the main probes in order; the callback hears once whether real access was found.</summary>
    public IEnumerator<Wait> CheckInternetAccess(Action<bool> callback)
    {
        // With no network at all the verdict is immediate and no request is sent.
        if (!NetworkReachability.IsReachable)
        {
            Log.Info("📡 No network reachability at all");
            callback(false);
            yield break;
        }

        bool portal = false;
        // The nested sequence writes its answer into portal through the callback, so the wait must
        // end before portal is read.
        yield return Wait.For(StartSequence(CheckForCaptivePortal(answer => portal = answer)));
        if (portal)
        {
            Log.Info("🔒 Captive portal detected (WiFi login required)");
            callback(false);
            yield break;
        }

        foreach (string url in MainProbes())
        {
            // Probes run one after another. If all four time out at 8 seconds, with 0.5 seconds
            // between them, this loop takes about 34 seconds before it reports failure.
            var request = HttpGet.Send(url, TimeSpan.FromSeconds(timeoutSeconds), MainHeaders);
            yield return Wait.Until(() => request.IsCompleted);
            var result = request.Result;
            if (!result.Succeeded)
            {
                Log.Info($"❌ Failed to reach {url}: {result.Outcome} - Response code: {result.ResponseCode}");
            }
            else if (result.ResponseCode is 204 or 200)
            {
                // The first 200 or 204 settles the check. Any other successful code falls through
                // to the next probe without a log line.
                Log.Info($"✅ Successfully connected via {url}, response code: {result.ResponseCode}");
                callback(true);
                yield break;
            }

            yield return Pause(0.5);
        }

        callback(false);
    }

    /// <summary>True to the callback when a captive portal is assumed: the detection page without "Success", or a redirect.</summary>
    public IEnumerator<Wait> CheckForCaptivePortal(Action<bool> callback)
    {
        bool answer = false;
        foreach (string url in CaptiveProbes())
        {
            var request = HttpGet.Send(url, CaptiveTimeout, CaptiveHeaders);
            yield return Wait.Until(() => request.IsCompleted);
            var result = request.Result;
            if (result.Succeeded)
            {
                // The probe's host decides which test applies. A successful answer that meets
                // neither test leaves the verdict as it was.
                if (InDomain(url, Settings.CaptivePageDomain))
                {
                    if (result.Text.Contains("Success", StringComparison.Ordinal))
                    {
                        Log.Info("✅ No captive portal detected (detection page check passed)");
                        callback(false);
                        yield break;
                    }

                    // Only a suspicion so far: the loop goes on, and a 204 from the no-content
                    // probe still overrules it and reports no portal.
                    answer = true;
                    Log.Info("⚠️ Possible captive portal detected (detection page check failed)");
                }
                else if (InDomain(url, Settings.NoContentDomain) && result.ResponseCode == 204)
                {
                    Log.Info("✅ No captive portal detected (no-content check passed)");
                    callback(false);
                    yield break;
                }
            }
            else if (result.ResponseCode is 302 or 301)
            {
                // A redirect ends the probing at once, so unlike a failed page check it can't be
                // overruled by a later probe.
                answer = true;
                Log.Info($"⚠️ Redirect detected (HTTP {result.ResponseCode}) - Captive portal likely");
                break;
            }

            yield return Pause(0.3);
        }

        Log.Info($"🔒 Captive portal final result: {(answer ? "True" : "False")}");
        // Timeouts and other failures leave answer false, so a dead connection is not called a
        // portal here; the main probes then decide.
        callback(answer);
    }

    /// <summary>
    /// Order matters: the detection page comes first, so that the no-content probe can clear its
    /// suspicion.
    /// </summary>
    public IReadOnlyList<string> CaptiveProbes() => new[]
    {
        Url(Settings.CaptivePageProbe, CaptivePagePath),
        Url(Settings.NoContentProbe, NoContentPath),
    };

    public IReadOnlyList<string> MainProbes() => new[]
    {
        Url(Settings.NoContentProbe, NoContentPath),
        Url(Settings.ConnectivityProbe, "/"),
        Url(Settings.TraceProbe, TracePath),
        Url(Settings.HomePageProbe, "/"),
    };

    protected override void OnFirstFrame()
    {
        // Starts out as connected, so the game runs during the first checks and stops only once
        // enough of them have failed.
        isConnected = true;
        noInternetPanel?.SetActive(false);
        StartSequence(CheckInternetLoop());
    }

    /// <summary>
    /// The loop lowers the flag only after its check returns, so destruction in the middle of a
    /// check has to lower it here.
    /// </summary>
    protected override void OnDestroyed() => isChecking = false;

    private IEnumerator<Wait> CheckInternetLoop()
    {
        while (true)
        {
            if (!isChecking)
            {
                isChecking = true;
                yield return Wait.For(StartSequence(CheckInternetAccess(LoopResult)));
                isChecking = false;
            }

            // Counted from the end of a check, and in game time: once the game is paused this wait
            // stands still, which leaves the retry button to bring it back.
            yield return Wait.Seconds(checkInterval);
        }
    }

    private void LoopResult(bool hasRealInternet)
    {
        if (hasRealInternet)
        {
            if (failureCount > 0)
            {
                Log.Info("✅ Real internet access available! Package is active.");
            }

            failureCount = 0;
            // Acts only on a change, so a run of good checks doesn't keep rewriting time scale and
            // volume.
            if (!isConnected)
            {
                isConnected = true;
                HandleInternetStatus(true);
            }

            return;
        }

        failureCount++;
        Log.Info($"❌ No real internet access. Failure count: {failureCount}/{consecutiveFailuresRequired}");
        // With a limit of 2, the first failure only counts, the second pauses the game, and a
        // third changes nothing more because isConnected is already false. A success in between
        // sets the count back to 0.
        if (failureCount >= consecutiveFailuresRequired && isConnected)
        {
            isConnected = false;
            HandleInternetStatus(false);
        }
    }

    private void RetryResult(bool hasInternet)
    {
        if (hasInternet)
        {
            // Resumes without asking isConnected first, since the player pressed the button to get
            // the game going again.
            failureCount = 0;
            isConnected = true;
            HandleInternetStatus(true);
            Log.Info("✅ Retry successful! Internet package is active.");
            return;
        }

        // A failed retry adds to the shared count but never pauses by itself; that step belongs to
        // LoopResult.
        failureCount++;
        Log.Info($"❌ No active internet package. Failure count: {failureCount}");
        if (failureCount >= consecutiveFailuresRequired)
        {
            Log.Info("⚠️ Still no active internet package. Please subscribe to continue.");
        }
    }

    // A retry runs while game time stands still; its waits between probes then count real time, or it would never go on.
    private static Wait Pause(double seconds) => Clock.TimeScale > 0 ? Wait.Seconds(seconds) : Wait.RealSeconds(seconds);

    /// <summary>
    /// Trimming keeps a single slash at the join whether or not the setting ends in one; a null
    /// probe leaves just the path.
    /// </summary>
    private static string Url(string probe, string path) => (probe ?? string.Empty).TrimEnd('/') + path;

    private static bool InDomain(string url, string domain) =>
        !string.IsNullOrEmpty(domain) && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Host.Equals(domain, StringComparison.OrdinalIgnoreCase) || uri.Host.EndsWith("." + domain, StringComparison.OrdinalIgnoreCase));
}
