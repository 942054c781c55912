using System.Net;
using System.Net.Sockets;

namespace Desktop.Tests;

/// <summary>Ports for the app runs and servers the tests start.</summary>
internal static class TestPorts
{
    /// <summary>
    /// A free port below the system's range for "any port" binds, so a test elsewhere that asks the
    /// system for a port cannot be handed the same one while this test starts its server.
    /// </summary>
    public static int Free()
    {
        for (var attempt = 0; ; attempt++)
        {
            var port = Random.Shared.Next(20000, 30000);
            try
            {
                using var listener = new TcpListener(IPAddress.Loopback, port);
                listener.Start();
                return port;
            }
            catch (SocketException) when (attempt < 50)
            {
                // taken; try another
            }
        }
    }
}
