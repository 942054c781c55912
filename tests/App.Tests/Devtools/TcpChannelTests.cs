using System.Net;
using System.Net.Sockets;
using System.Text;
using Korvit;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;

namespace App.Tests.Devtools;

public sealed class TcpChannelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _logs;
    private readonly Server _server;
    private readonly List<TcpClient> _sockets = [];

    public TcpChannelTests()
    {
        Log.ConsoleEnabled = false;
        _logs = Log.Capture();
        _server = new SceneObject("server").AddComponent<Server>();
        _server.port = 0;
        _server.waitingMessagesFrequency = 0.1f; // keeps the frames few; the default is checked below
        _server.StartServer();
    }

    public void Dispose()
    {
        foreach (var socket in _sockets)
            socket.Dispose();
        _logs.Dispose();
        _host.Dispose();
    }

    private void RunUntil(Func<bool> condition) => Assert.True(_host.RunUntil(condition, 10), "timed out waiting");

    /// <summary>Runs frames until <paramref name="task"/> ends and returns its result.</summary>
    private T Await<T>(Task<T> task)
    {
        RunUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    private NetworkStream PlainClient()
    {
        var socket = new TcpClient();
        _sockets.Add(socket);
        socket.Connect(IPAddress.Loopback, _server.LocalPort);
        return socket.GetStream();
    }

    private string Receive(NetworkStream stream)
    {
        var buffer = new byte[256];
        return Encoding.ASCII.GetString(buffer, 0, Await(stream.ReadAsync(buffer).AsTask()));
    }

    private void AssertServesNewClient()
    {
        var stream = PlainClient();
        stream.Write("Close"u8);
        Assert.Equal("Close", Receive(stream));
    }

    [Fact]
    public void Close_is_answered_with_close_and_the_server_then_serves_a_new_client()
    {
        var first = PlainClient();
        first.Write("hi there"u8);
        RunUntil(() => _logs.Contains("<b>Server:</b> Received message hi there, has no special behaviuor"));
        first.Write("Close"u8);
        Assert.Equal("Close", Receive(first));
        Assert.Contains("<b>Server:</b> Close Connection with Client", _logs.Texts);

        AssertServesNewClient();
    }

    [Fact]
    public void A_message_is_picked_up_within_one_polling_interval()
    {
        _server.waitingMessagesFrequency = 2f;
        var stream = PlainClient();
        _host.Run(2.1);
        stream.Write("ping"u8);
        // The clock holds still while the bytes travel, so the span measured is the server's polling alone.
        Assert.True(_host.Settle(() => _server.HasUnreadMessage), "the message never arrived");
        var arrivedAt = _host.Engine.Time.UnscaledTime;
        RunUntil(() => _logs.ContainsPart("<b>ping</b>"));
        Assert.InRange(_host.Engine.Time.UnscaledTime - arrivedAt, 0, _server.waitingMessagesFrequency + 0.05);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_client_that_vanishes_or_sends_garbage_leaves_the_server_serving(bool garbage)
    {
        var stream = PlainClient();
        if (garbage)
        {
            var junk = new byte[Server.BufferSize];
            new Random(7).NextBytes(junk);
            stream.Write(junk);
            RunUntil(() => _logs.ContainsPart("has no special behaviuor"));
        }
        else
        {
            RunUntil(() => _logs.ContainsPart("Server is listening client msg..."));
        }
        _sockets[0].Client.LingerState = new LingerOption(true, 0);
        _sockets[0].Close();

        AssertServesNewClient();
    }

    [Fact]
    public void The_text_client_talks_to_the_server_and_leaves_on_close()
    {
        var client = new SceneObject("client").AddComponent<TcpClientA>();
        var results = new List<bool>();
        client.Connect("127.0.0.1", _server.LocalPort, results.Add);
        client.Connect("127.0.0.1", _server.LocalPort, results.Add);
        Assert.Equal([true], results);
        Assert.Contains("There is already a running client \n", _logs.Texts);

        client.SendStringMsg("hello server");
        RunUntil(() => _logs.ContainsPart("<b>hello server</b>"));
        _server.SendMessageToClient("Close");
        RunUntil(() => _logs.Contains("TcpClientA: Client Closed"));
        Assert.False(client.IsConnected);
    }

    [Fact]
    public void The_text_client_reports_false_without_a_server()
    {
        var port = _server.LocalPort;
        _server.CloseServer();
        var client = new SceneObject("client").AddComponent<TcpClientA>();
        var results = new List<bool>();

        client.Connect("127.0.0.1", port, results.Add);

        Assert.Equal([false], results);
        Assert.True(_logs.ContainsPart("Socket Exception: Start Server first ("));
    }

    [Fact]
    public void The_byte_client_reports_false_for_a_closed_port_and_deactivates_its_object()
    {
        var port = _server.LocalPort;
        _server.CloseServer();
        var client = new SceneObject("bytes").AddComponent<TcpClientB>();
        var results = new List<bool>();

        client.Connect("localhost", port, results.Add, 3f);
        RunUntil(() => results.Count > 0);
        _host.Run(4);

        Assert.Equal([false], results);
        Assert.False(client.SceneObject.ActiveSelf);
        Assert.True(_logs.ContainsPart("SocketException-> "));
    }

    [Theory]
    [InlineData(1.2f, 1.0)]
    [InlineData(3f, 3.0)]
    public void The_byte_client_gives_up_at_the_last_check_of_its_time_out(float timeout, double givesUpAt)
    {
        // A listener whose accept queue is full drops further connection attempts unanswered. The queue
        // is filled one connection at a time until one goes unanswered, so the client never finds room.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(1);
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        while (true)
        {
            var filler = new TcpClient();
            _sockets.Add(filler);
            var connect = filler.ConnectAsync(IPAddress.Loopback, port);
            if (!_host.RunUntil(() => connect.IsCompleted, 1))
                break;
        }
        var client = new SceneObject("bytes").AddComponent<TcpClientB>();
        var results = new List<bool>();
        var start = _host.Engine.Time.Time;

        client.Connect("127.0.0.1", port, results.Add, timeout);
        RunUntil(() => results.Count > 0);

        Assert.Equal([false], results);
        Assert.InRange(_host.Engine.Time.Time - start, givesUpAt, givesUpAt + 0.05);
        Assert.False(client.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_byte_client_connects_and_passes_raw_chunks_both_ways()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var accepted = listener.AcceptTcpClientAsync();
        var client = new SceneObject("bytes").AddComponent<TcpClientB>();
        var results = new List<bool>();
        var chunks = new List<byte[]>();
        client.OnMessageRead += (buffer, count) => chunks.Add(buffer[..count]);

        client.Connect("localhost", ((IPEndPoint)listener.LocalEndpoint).Port, results.Add, 3f);
        RunUntil(() => results.Count > 0);
        Assert.Equal([true], results);
        Assert.Equal((0, TcpClientB.kHeaderSize), client.ReadState);

        using var peer = Await(accepted);
        peer.GetStream().Write([1, 2, 3, 4]);
        RunUntil(() => chunks.Count > 0);
        Assert.Equal([1, 2, 3, 4], chunks[0]);

        client.WriteMessage([9, 8, 7], 2);
        var back = new byte[8];
        var count = Await(peer.GetStream().ReadAsync(back).AsTask());
        Assert.Equal([9, 8], back[..count]);
    }
}
