using System.Net;
using System.Net.Sockets;

namespace Pulp.Tests;

/// <summary>A loopback port nothing listens on just now, for a test server (or one that is down).</summary>
internal static class LoopbackPorts
{
    public static int Free()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
