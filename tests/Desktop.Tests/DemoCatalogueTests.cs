/*
 * Checks what DemoCatalogue.StartAsync does when its port is already taken. If a demo server holds
 * the port, a second start shares that address; if some other listener holds it, the start throws
 * an IOException that names the option to change.
 */
using System.Net;
using System.Net.Sockets;
using Desktop.Modes;
using CatalogueFiles = Content.Demo.CatalogueFiles;

namespace Desktop.Tests;

/// <summary>Two editions started at once on the same demo port, and a port another program holds.</summary>
public sealed class DemoCatalogueTests
{
    [Fact]
    public async Task A_second_run_uses_the_demo_server_the_first_runs_and_its_end_leaves_that_server_serving()
    {
        var port = TestPorts.Free();
        await using var first = await DemoCatalogue.StartAsync(port, null);
        // This block disposes the second run before the request below, so the answer can come only
        // from the server that the first still holds.
        await using (var second = await DemoCatalogue.StartAsync(port, null))
            Assert.Equal(first.BaseUrl, second.BaseUrl);

        using var client = new HttpClient();
        var version = await client.GetStringAsync(first.BaseUrl + "/" + CatalogueFiles.VersionFileName);
        Assert.Contains(first.BaseUrl, version, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_port_another_program_holds_is_refused_with_the_options_that_avoid_it()
    {
        using var other = new TcpListener(IPAddress.Loopback, 0);
        other.Start();
        var port = ((IPEndPoint)other.LocalEndpoint).Port;

        var refused = await Assert.ThrowsAsync<IOException>(() => DemoCatalogue.StartAsync(port, null));
        Assert.Contains("--demo-port", refused.Message, StringComparison.Ordinal);
    }
}
