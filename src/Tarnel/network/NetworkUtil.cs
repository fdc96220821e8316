using System.Net;
using System.Net.Sockets;

namespace Tarnel;

/// <summary>Host-name resolution, a TCP reachability probe and the device's own IPv4 address. Stateless; any thread; blocking.</summary>
public static class NetworkUtil
{
    /// <summary>True only when a TCP connection to <paramref name="endpoint"/> completed within <paramref name="timeoutMs"/>; never throws.</summary>
    public static bool IsPortOpen(IPEndPoint endpoint, int timeoutMs = 3000)
    {
        try
        {
            using var client = new TcpClient(endpoint.AddressFamily);
            var connect = client.ConnectAsync(endpoint.Address, endpoint.Port);
            if (!connect.Wait(Math.Max(0, timeoutMs)))
            {
                Observe(connect);
                return false;
            }
            return connect.IsCompletedSuccessfully && client.Connected;
        }
        catch (Exception)
        {
            return false;
        }
    }

    // A connect given up on fails once its socket is closed; that failure is expected, not an unobserved one.
    internal static void Observe(Task connect) =>
        connect.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>The first IPv4 address of this host; the host name when the lookup fails; "127.0.0.1" otherwise.</summary>
    public static string GetLocalIPAddress()
    {
        string hostName;
        try { hostName = Dns.GetHostName(); }
        catch (Exception) { return "127.0.0.1"; }
        try
        {
            foreach (var ip in Dns.GetHostEntry(hostName).AddressList)
                if (ip.AddressFamily == AddressFamily.InterNetwork) return ip.ToString();
            return "127.0.0.1";
        }
        catch (Exception)
        {
            return string.IsNullOrEmpty(hostName) ? "127.0.0.1" : hostName;
        }
    }

    /// <summary>The first address of <paramref name="hostName"/> with <paramref name="port"/>; resolution errors pass to the caller.</summary>
    public static IPEndPoint GetIPEndPointFromHostName(string hostName, int port, bool throwIfMoreThanOneIP = false)
    {
        var addresses = Dns.GetHostAddresses(hostName);
        if (addresses.Length == 0)
            throw new ArgumentException("Unable to retrieve address from specified host name.", nameof(hostName));
        if (throwIfMoreThanOneIP && addresses.Length > 1)
            throw new ArgumentException("There is more that one IP address to the specified host.", nameof(hostName));
        return new IPEndPoint(addresses[0], port);
    }
}
