using System.Net.NetworkInformation;
using System.Runtime.CompilerServices;
using BusGame.Engine.Core;

namespace BusGame.Platform;

/// <summary>
/// Whether the device has a way onto a network at all: any interface other than loopback that is up. It says nothing
/// about whether the internet answers; the connectivity watchdog probes that.
/// </summary>
public static class NetworkReachability
{
    private static readonly WorldLocal<StrongBox<bool?>> Own = new(static () => new());

    /// <summary>Set by tests (and a --offline style switch) to answer without asking the system; null asks it.</summary>
    public static bool? Override
    {
        get => Own.Value.Value;
        set => Own.Value.Value = value;
    }

    public static bool IsReachable => Override ?? AnyInterfaceUp();

    /// <summary>Asks the operating system; a failing query counts as no network, with a log line.</summary>
    public static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                {
                    return true;
                }
            }
        }
        catch (NetworkInformationException e)
        {
            Log.Warning($"Could not list the network interfaces ({e.Message}); treating the network as unreachable.");
        }

        return false;
    }
}
