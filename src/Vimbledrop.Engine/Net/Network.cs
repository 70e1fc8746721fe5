using Vimbledrop.Engine.Core;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Vimbledrop.Engine.Net;

/// <summary>
/// Whether the internet may be reachable. This is the cheap check a game makes before a request,
/// not a promise: it reports false when the player asked to stay offline (<see cref="ForceOffline"/>,
/// the --offline option) or, unless the services are local, when no network interface other than loopback is up with an address.
/// </summary>
public static class Network
{
    // One host's network settings.
    private sealed class State
    {
        public bool ForceOffline, ServiceIsLocal;
        public Func<bool>? ProbeOverride;
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    /// <summary>A setting: when true every request is skipped as if there were no network.</summary>
    public static bool ForceOffline { get => Host.Value.ForceOffline; set => Host.Value.ForceOffline = value; }

    /// <summary>
    /// The game's services run inside this process on loopback: they are reachable without any
    /// network interface (only <see cref="ForceOffline"/> still cuts them off).
    /// </summary>
    public static bool ServiceIsLocal { get => Host.Value.ServiceIsLocal; set => Host.Value.ServiceIsLocal = value; }

    /// <summary>Replaces the interface check (tests that talk to a loopback server set this).</summary>
    internal static Func<bool>? ProbeOverride { get => Host.Value.ProbeOverride; set => Host.Value.ProbeOverride = value; }

    public static bool IsReachable => !ForceOffline && (ServiceIsLocal || (ProbeOverride ?? HasRoutableInterface)());

    /// <summary>True when some non-loopback interface is up and carries a non-loopback IP address.</summary>
    public static bool HasRoutableInterface()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var address in nic.GetIPProperties().UnicastAddresses)
                {
                    var ip = address.Address;
                    if (System.Net.IPAddress.IsLoopback(ip)) continue;
                    if (ip.AddressFamily == AddressFamily.InterNetworkV6 && ip.IsIPv6LinkLocal) continue;
                    if (ip.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6) return true;
                }
            }
        }
        catch (NetworkInformationException) { return false; }
        catch (PlatformNotSupportedException) { return false; }
        return false;
    }
}
