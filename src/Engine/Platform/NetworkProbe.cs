using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace CityMissions.Engine.Platform;

/// <summary>
/// "Is any network reachable": some interface other than loopback is up and has a routable address.
/// Asking the system takes a while and makes a heap of garbage (70 KB, a quarter of a second the
/// first time), so it is asked on a worker: from the start, and again once the answer is a few
/// seconds old, while the old answer is given meanwhile. Only a question before the first answer waits.
/// </summary>
public sealed class NetworkProbe : IThreadPoolWorkItem
{
    public const double CacheSeconds = 3;

    private readonly Func<bool> _ask;
    private readonly double _keepSeconds;
    private readonly ManualResetEventSlim _answered = new(false);
    private volatile bool _last;
    private long _answeredAt;
    private int _asking;

    /// <param name="keepSeconds">How old an answer may be before it is asked again (<see cref="CacheSeconds"/>).</param>
    public NetworkProbe(Func<bool>? ask = null, double keepSeconds = CacheSeconds)
    {
        _ask = ask ?? AnyInterfaceUp;
        _keepSeconds = keepSeconds;
        AskAgain();
    }

    public bool IsReachable
    {
        get
        {
            if (!_answered.IsSet) _answered.Wait();
            if (Stopwatch.GetElapsedTime(Interlocked.Read(ref _answeredAt)).TotalSeconds >= _keepSeconds) AskAgain();
            return _last;
        }
    }

    private void AskAgain()
    {
        if (Interlocked.Exchange(ref _asking, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        bool up;
        try { up = _ask(); }
        catch (Exception) { up = false; } // on a worker a throw would end the game; no answer is no network
        _last = up;
        Interlocked.Exchange(ref _answeredAt, Stopwatch.GetTimestamp());
        Volatile.Write(ref _asking, 0);
        _answered.Set();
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
