/*
 * Exercises the development TCP channel over real loopback sockets: a server component, a text
 * client and a byte client. Sockets work on their own time while the components act on frames, so
 * the helpers run frames until a log line, a callback or a task shows the expected step. The
 * constructor starts a recording server on a free port; tests talk to it with raw sockets or the
 * clients, or use their own listener in its place. The later tests check that big writes do not
 * hold up frames, that closing waits for queued data, and that results are told on the main
 * thread.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Korvit;
using Platform.Graphics;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;

namespace App.Tests.Devtools;

public sealed class TcpChannelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _logs;
    private readonly RecordingServer _server;
    private readonly List<TcpClient> _sockets = [];

    public TcpChannelTests()
    {
        Log.ConsoleEnabled = false;
        _logs = Log.Capture();
        _server = new SceneObject("server").AddComponent<RecordingServer>();
        // Port 0 lets the system pick a free port, so parallel runs do not collide; tests read the
        // real one from LocalPort.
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

    private void RunUntil(Func<bool> condition) => Assert.True(_host.RunUntil(condition), "timed out waiting");

    /// <summary>Runs frames until <paramref name="task"/> ends and returns its result.</summary>
    private T Await<T>(Task<T> task)
    {
        // Frames must go on while waiting, because the server answers from its frame loop;
        // blocking on the task would wait for a reply that never comes.
        RunUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    private NetworkStream PlainClient()
    {
        var socket = new TcpClient();
        // Sockets are kept for Dispose, and the vanishing-client test also reaches its socket as
        // the first entry.
        _sockets.Add(socket);
        // The blocking connect returns without any frame, since the system completes it as soon as
        // the port is listening.
        socket.Connect(IPAddress.Loopback, _server.LocalPort);
        return socket.GetStream();
    }

    private string Receive(NetworkStream stream)
    {
        var buffer = new byte[256];
        // Takes what one read returns, at most 256 bytes, so it suits only short answers.
        return Encoding.ASCII.GetString(buffer, 0, Await(stream.ReadAsync(buffer).AsTask()));
    }

    /// <summary>
    /// An answer to Close proves that the server has let go of the previous client and accepted
    /// this one.
    /// </summary>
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
        // Wait for the first message before sending the next: TCP keeps no message borders, and
        // both could be read as one text that is not Close.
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
        // Running past a full interval lets the server take the client and start polling at the
        // new rate.
        _host.Run(2.1);
        stream.Write("ping"u8);
        // The clock holds still while the bytes travel, so the span measured is the server's polling alone.
        Assert.True(_host.Settle(() => _server.HasUnreadMessage), "the message never arrived");
        var arrivedAt = _host.Engine.Time.UnscaledTime;
        RunUntil(() => _logs.ContainsPart("<b>ping</b>"));
        // The extra 0.05 leaves room for the frame on which the poll falls.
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
            // The fixed seed gives the same bytes on each run, and the array fills the server's
            // whole buffer.
            new Random(7).NextBytes(junk);
            stream.Write(junk);
            RunUntil(() => _logs.ContainsPart("has no special behaviuor"));
        }
        else
        {
            RunUntil(() => _logs.ContainsPart("Server is listening client msg..."));
        }
        // Lingering for zero seconds makes Close reset the connection instead of ending it in
        // order, which is how a crashed client looks to the server.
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
        // A second connect on a running client is refused with a log line and no callback, so the
        // list keeps its single true. The first result is there without a frame, as this client
        // connects within the call.
        client.Connect("127.0.0.1", _server.LocalPort, results.Add);
        Assert.Equal([true], results);
        Assert.Contains("There is already a running client \n", _logs.Texts);

        client.SendStringMsg("hello server");
        // Once the server has logged this message it surely holds the connection, so its own send
        // has a client to go to.
        RunUntil(() => _logs.ContainsPart("<b>hello server</b>"));
        _server.SendMessageToClient("Close");
        RunUntil(() => _logs.Contains("TcpClientA: Client Closed"));
        Assert.False(client.IsConnected);
    }

    [Fact]
    public void The_text_client_reports_false_without_a_server()
    {
        // The port is read before the server closes; afterwards nothing listens on it and the
        // connect is refused.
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
        // Runs past the 3 second time-out, so that a second report from it would show up in the
        // list.
        _host.Run(4);

        Assert.Equal([false], results);
        Assert.False(client.SceneObject.ActiveSelf);
        Assert.True(_logs.ContainsPart("SocketException-> "));
    }

    /// <summary>
    /// The time-out is looked at only at intervals, not on each frame: 1.2 ends at the check at
    /// 1.0, while 3 ends at the check at 3.0.
    /// </summary>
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
            // The fillers stay open until Dispose, so the queue is still full when the client
            // under test tries.
            _sockets.Add(filler);
            var connect = filler.ConnectAsync(IPAddress.Loopback, port);
            // A connect that is still pending after this wait means the queue has no more room.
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
        // The count says how much of the buffer is valid. The range also copies the bytes, so a
        // buffer used again for the next read cannot change a stored chunk.
        client.OnMessageRead += (buffer, count) => chunks.Add(buffer[..count]);

        // The name localhost can also resolve to the IPv6 loopback, where this listener does not
        // listen, so the client must still end up at the IPv4 address.
        client.Connect("localhost", ((IPEndPoint)listener.LocalEndpoint).Port, results.Add, 3f);
        RunUntil(() => results.Count > 0);
        Assert.Equal([true], results);
        Assert.Equal((0, TcpClientB.kHeaderSize), client.ReadState);

        using var peer = Await(accepted);
        peer.GetStream().Write([1, 2, 3, 4]);
        RunUntil(() => chunks.Count > 0);
        // The four bytes arrive as sent, with no header expected or removed.
        Assert.Equal([1, 2, 3, 4], chunks[0]);

        // The second argument is the number of bytes to send, so the 7 must not reach the peer.
        client.WriteMessage([9, 8, 7], 2);
        var back = new byte[8];
        var count = Await(peer.GetStream().ReadAsync(back).AsTask());
        Assert.Equal([9, 8], back[..count]);
    }

    [Fact]
    public void A_byte_client_connect_replaces_the_one_before_it_up_or_under_way()
    {
        var listeners = Enumerable.Range(0, 3).Select(_ => new TcpListener(IPAddress.Loopback, 0)).ToList();
        listeners.ForEach(l => l.Start());
        int Port(int i) => ((IPEndPoint)listeners[i].LocalEndpoint).Port;
        var firstPeer = listeners[0].AcceptTcpClientAsync();
        var client = new SceneObject("bytes").AddComponent<TcpClientB>();
        var results = new[] { new List<bool>(), new List<bool>(), new List<bool>() };

        client.Connect("127.0.0.1", Port(0), results[0].Add, 3f);
        RunUntil(() => results[0].Count > 0);
        using var up = Await(firstPeer);
        // No frame runs between these two calls, so the second connect is still under way when the
        // third replaces it.
        client.Connect("127.0.0.1", Port(1), results[1].Add, 1.2f);
        client.Connect("127.0.0.1", Port(2), results[2].Add, 3f);
        RunUntil(() => results[2].Count > 0);
        _host.Step(90); // past the time-out of the connect that was under way

        // The replaced attempt is told false once, its time-out adds nothing later, and the first
        // connect is not told a second time when its link is dropped.
        Assert.Equal([[true], [false], [true]], results);
        Assert.True(client.IsConnected);
        Assert.True(client.SceneObject.ActiveSelf);
        // A read of 0 bytes is how a stream reports that the other side closed, so the first
        // connection was really ended.
        Assert.Equal(0, Await(up.GetStream().ReadAsync(new byte[8]).AsTask()));
        listeners.ForEach(l => l.Stop());
    }

    /// <summary>More than the loopback socket buffers hold, so its write waits for the peer to read.</summary>
    private static readonly string _large = string.Concat(Enumerable.Range(0, 1 << 20).Select(i => (i % 100_000).ToString("D5") + "_" + (char)('a' + i % 26) + "0123456789"));

    /// <summary>
    /// Reads everything <paramref name="peer"/> gets until the other side closes, starting only once
    /// <paramref name="go"/> is set (or after 30 s, when the frames that should set it never ran).
    /// </summary>
    private static Task<(bool FramesRan, byte[] Bytes)> ReadAllAfter(Task go, NetworkStream peer) => Task.Run(async () =>
    {
        // If go never completes, reading starts anyway after the delay. That frees a write that
        // blocks the frame, so the test fails with a message instead of hanging.
        var framesRan = await Task.WhenAny(go, Task.Delay(TimeSpan.FromSeconds(30))) == go;
        using var all = new MemoryStream();
        // The copy ends only when the other side closes, so a result also proves that the close
        // came through.
        await peer.CopyToAsync(all);
        return (framesRan, all.ToArray());
    });

    [Fact]
    public void Server_writes_to_a_client_not_reading_leave_the_frames_running_arrive_in_order_and_the_close_follows_them()
    {
        var peer = PlainClient();
        RunUntil(() => _logs.ContainsPart("Server is listening client msg..."));
        var go = new TaskCompletionSource();
        var read = ReadAllAfter(go.Task, peer);

        // The text is 2^20 pieces of 17 characters, 17,825,792 bytes in ASCII. Number and letter
        // together differ from piece to piece, as in 00000_a for piece 0 and 00000_e for piece
        // 100,000, so lost or swapped parts show up in the comparison.
        _server.SendMessageToClient(_large);
        _server.SendMessageToClient("then");
        _server.SendMessageToClient("last");
        // Asked for while the writes are still waiting, so the close must queue behind them or the
        // tail would be lost.
        _server.CloseClientConnection();
        // The peer is not reading yet, so a send that blocks would keep these frames, and the
        // signal after them, from running in time.
        _host.Step(30);
        go.SetResult();

        var (framesRan, bytes) = Await(read);
        Assert.True(framesRan, "a write held up the frame");
        Assert.True(Encoding.ASCII.GetBytes(_large + "then" + "last").AsSpan().SequenceEqual(bytes), $"the client got {bytes.Length} bytes");
        // The peer can have the bytes before the server has told of the send, so the log needs its
        // own wait.
        RunUntil(() => _server.Said.Any(s => s.Message.EndsWith("<b>last</b>", StringComparison.Ordinal)));
        var sent = _server.Said.Where(s => s.Message.StartsWith("Msg sended to Client", StringComparison.Ordinal)).ToList();
        // The first entry carries the large text and is skipped; the range cuts the fixed wording
        // off both ends and leaves the bare message.
        Assert.Equal(["then", "last"], sent.Skip(1).Select(s => s.Message[("Msg sended to Client: <b>".Length)..^"</b>".Length]));
        // The failure text is cut to 40 characters because one of the messages holds the large
        // text.
        Assert.All(_server.Said, s => Assert.True(s.OnMainThread, s.Message[..Math.Min(40, s.Message.Length)] + " was told off the main thread"));
    }

    [Theory]
    [InlineData("text client")]
    [InlineData("byte client")]
    public void A_client_that_disconnects_right_after_sending_still_delivers_all_it_sent_then_closes(string which)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var accepted = listener.AcceptTcpClientAsync();
        // Two delegates hide the different client APIs, so the sending and checking below is the
        // same for both.
        Action<string> send;
        Action disconnect;
        if (which == "text client")
        {
            var client = new SceneObject("client").AddComponent<TcpClientA>();
            // The callback may be null. The text client is connected when the call returns,
            // whereas the byte client below needs frames first.
            client.Connect("127.0.0.1", port, null);
            send = client.SendStringMsg;
            disconnect = client.Disconnect;
        }
        else
        {
            var client = new SceneObject("bytes").AddComponent<TcpClientB>();
            var results = new List<bool>();
            client.Connect("127.0.0.1", port, results.Add, 3f);
            RunUntil(() => results.Count > 0);
            Assert.Equal([true], results);
            // The text is ASCII, so its length in characters is also its length in bytes.
            send = text => client.WriteMessage(Encoding.ASCII.GetBytes(text), text.Length);
            disconnect = client.Disconnect;
        }
        using var peer = Await(accepted);
        _host.Step();
        var go = new TaskCompletionSource();
        var read = ReadAllAfter(go.Task, peer.GetStream());

        send(_large);
        send("bye");
        // Disconnect follows the sends with no frame between, so what is still queued has to go
        // out before the socket closes.
        disconnect();
        _host.Step(30);
        go.SetResult();

        var (framesRan, bytes) = Await(read);
        Assert.True(framesRan, "a write held up the frame");
        Assert.True(Encoding.ASCII.GetBytes(_large + "bye").AsSpan().SequenceEqual(bytes), $"the peer got {bytes.Length} bytes");
        // Two more frames let a late socket error reach the log; an orderly disconnect must not
        // leave one.
        _host.Step(2);
        Assert.DoesNotContain(_logs.Texts, t => t.StartsWith("Socket", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("localhost", true)]
    [InlineData("localhost", false)]
    [InlineData("no-such-host.invalid", false)]
    public void The_byte_client_reports_its_connect_once_on_the_main_thread(string host, bool listening)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Stopping the listener after its port was read gives a port that refuses connections.
        if (!listening)
            listener.Stop();
        var client = new SceneObject("bytes").AddComponent<TcpClientB>();
        var results = new ConcurrentQueue<(bool Connected, bool OnMainThread)>();

        // The thread is noted inside the callback itself, and the queue is a concurrent one
        // because a wrong callback could come from another thread.
        client.Connect(host, port, ok => results.Enqueue((ok, _host.Engine.Context.IsMainThread)), 3f);
        RunUntil(() => !results.IsEmpty);
        // Longer than the 3 second time-out, so a second report after success or failure would be
        // seen.
        _host.Run(3.5);

        Assert.Equal([(listening, true)], results);
    }

    /// <summary>A server that notes each thing it says and whether it said it on the engine's main thread.</summary>
    private sealed class RecordingServer : Server
    {
        public ConcurrentQueue<(string Message, bool OnMainThread)> Said { get; } = new();

        public override void ServerLog(string msg, Color color)
        {
            // Noted before the base call, on the thread that speaks, so the record shows where the
            // server really called from.
            Said.Enqueue((msg, Engine.Context.IsMainThread));
            base.ServerLog(msg, color);
        }
    }
}
