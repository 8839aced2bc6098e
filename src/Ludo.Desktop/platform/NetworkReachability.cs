using System.Net.NetworkInformation;
using Ludo.Host;

namespace Ludo.Desktop.Platform;

/// <summary>
/// Is the machine on a network: some interface other than loopback is up with an address.
/// Checked at most once every few seconds; <c>--offline</c> forces "no".
/// </summary>
public sealed class NetworkReachability : INetworkReachability
{
    readonly bool forcedOffline;
    readonly Func<double> clock;
    double checkedAt = double.NegativeInfinity;
    bool last;

    public NetworkReachability(bool forcedOffline, Func<double> clock)
    {
        this.forcedOffline = forcedOffline;
        this.clock = clock;
    }

    public bool IsReachable
    {
        get
        {
            if (forcedOffline) return false;
            double now = clock();
            if (now - checkedAt < 5) return last;
            checkedAt = now;
            last = Check();
            return last;
        }
    }

    public static bool Check()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                foreach (var a in ni.GetIPProperties().UnicastAddresses)
                    if (!System.Net.IPAddress.IsLoopback(a.Address)) return true;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }
}
