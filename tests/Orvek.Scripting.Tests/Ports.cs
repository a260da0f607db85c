/*
 * Helpers for tests that open real sockets: Free binds loopback port 0 so the system picks a port,
 * then releases it for the caller, and Listening reports a refused connection as false.
 */
using System.Net.Sockets;

namespace Orvek.Scripting.Tests;

internal static class Ports
{
    public static int Free()
    {
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public static bool Listening(int port, System.Net.IPAddress? address = null)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(address ?? System.Net.IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
