using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace CityMissions.Engine.Platform;

/// <summary>
/// "Is any network reachable": some interface other than loopback is up and has a routable address.
/// Asking the system takes a while, so the answer is kept for a few seconds.
/// </summary>
public sealed class NetworkProbe
{
    public const double CacheSeconds = 3;

    private readonly Func<bool> _ask;
    private readonly Stopwatch _age = new();
    private bool _last;

    public NetworkProbe(Func<bool>? ask = null) => _ask = ask ?? AnyInterfaceUp;

    public bool IsReachable
    {
        get
        {
            if (!_age.IsRunning || _age.Elapsed.TotalSeconds >= CacheSeconds)
            {
                _last = _ask();
                _age.Restart();
            }
            return _last;
        }
    }

    public static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                foreach (var a in ni.GetIPProperties().UnicastAddresses)
                {
                    var ip = a.Address;
                    if (System.Net.IPAddress.IsLoopback(ip)) continue;
                    if (ip.AddressFamily == AddressFamily.InterNetworkV6 && ip.IsIPv6LinkLocal) continue;
                    if (ip.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6) return true;
                }
            }
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }
}
