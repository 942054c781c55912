using System.Collections;
using System.Net;
using System.Net.Sockets;
using Platform.Logging;
using Platform.Routines;
using Platform.Scenes;

namespace Korvit;

/// <summary>
/// A byte client: looks the host up, connects an IPv6 (dual-mode) socket with a time-out, and hands
/// every chunk of received bytes, unframed, to <see cref="OnMessageRead"/>. The connect runs in the
/// background so the main thread never blocks on an unreachable host; its failure is handed to the
/// main thread and reported through the callback, its success is seen by the connection check.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "The socket is closed in Disconnect and OnDestroy, the end of a component's life")]
public class TcpClientB : Component
{
    public const int kLengthSize = 2;
    public const int kHeaderSize = 12;
    public const int kMaxReadSize = 40960;

    private const float ConnectionCheckInterval = 0.5f;

    private readonly byte[] _readBuffer = new byte[kMaxReadSize];
    private readonly OrderedWrites _writes = new();
    private TcpClient? _tcp;
    private NetworkStream? _stream;
    private IPHostEntry? _ipHostEntry;
    private Action<bool>? _connectionCallback;
    private Routine? _check;
    private string _hostname = "";
    private int _port;
    private int _readOffset;
    private int _leftSize;

    /// <summary>Receives each chunk: the buffer (reused) and the number of valid bytes in it.</summary>
    public event Action<byte[], int>? OnMessageRead;

    public bool IsConnected => _stream is not null;

    /// <summary>Where a listener's framing stands: set to 0 and the header size on each connect.</summary>
    public (int ReadOffset, int LeftSize) ReadState => (_readOffset, _leftSize);

    public void Connect(string hostname, int port, Action<bool> callback, float timeout)
    {
        // A connect while another is up or under way replaces it: the earlier attempt is told it failed, and its
        // socket and check go, so neither lingers nor ends the new connection at the earlier time-out.
        StopRoutine(_check);
        Report(false);
        CloseClient();
        _connectionCallback = callback;
        _hostname = hostname;
        _port = port;
        _readOffset = 0;
        _leftSize = kHeaderSize;
        Log.Info("Trying to connect to {0}:{1}\n", hostname, port);
        try
        {
            var tcp = new TcpClient(AddressFamily.InterNetworkV6);
            tcp.Client.DualMode = true;
            _tcp = tcp;
            var engine = Engine;
            // The host-name lookup can take seconds: it runs off the main thread, and the connection
            // starts from its answer; the checks below time out as before whichever step is slow.
            _ = Dns.GetHostEntryAsync(hostname).ContinueWith(
                lookup => engine.Post(() => StartConnecting(tcp, lookup, port)),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            _check = StartRoutine(CheckConnection(ConnectionCheckInterval, timeout));
        }
        catch (ArgumentNullException e)
        {
            Log.Warning("ArgumentNullException: {0} ", e.Message);
            Report(false);
            Disconnect();
        }
        catch (SocketException e)
        {
            Log.Warning("SocketException-> {0} ", e.Message);
            Report(false);
            Disconnect();
        }
    }

    public void WriteMessage(byte[] buf, int size)
    {
        if (_stream is not { CanWrite: true } stream)
        {
            Log.Error("Could not TcpClientBase.WriteMessage \n");
            return;
        }
        _writes.Write(Engine, stream, buf.AsSpan(0, size).ToArray(), null, e => Log.Error("Socket exception-> " + e.Message));
    }

    public void Disconnect()
    {
        if (_tcp is { } tcp)
        {
            if (tcp.Connected)
                Log.Info("Disconnected ({0}, {1})\n", _ipHostEntry?.HostName, _port);
            _ipHostEntry = null;
            CloseClient();
        }
        SceneObject.SetActive(false);
    }

    /// <summary>Drops the client and its stream; the socket closes once what was sent to it has gone out.</summary>
    private void CloseClient()
    {
        if (_tcp is { } tcp)
            _writes.Then(tcp.Close);
        _tcp = null;
        _stream = null;
    }

    protected override void OnUpdate()
    {
        if (_stream is not { CanRead: true } stream)
            return;
        try
        {
            if (!stream.DataAvailable)
                return;
            var count = stream.Read(_readBuffer, 0, kMaxReadSize);
            OnMessageRead?.Invoke(_readBuffer, count);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Log.Warning("SocketException-> {0} ", e.Message);
            Disconnect();
        }
    }

    protected override void OnDestroy() => CloseClient();

    private IEnumerator CheckConnection(float interval, float timeout)
    {
        var checks = (int)Math.Floor(timeout / interval);
        var elapsed = 0f;
        for (var i = 1; i <= checks && _connectionCallback is not null; i++)
        {
            yield return Wait.Seconds(interval);
            elapsed += interval;
            if (_tcp is { Connected: true } tcp)
            {
                Log.Info("u(-1) Successfully Connected to {0} {1} \n", _hostname, _port);
                _stream = tcp.GetStream();
                Report(true);
                yield break;
            }
            if (elapsed >= timeout || i == checks)
                break;
        }
        // A time-out shorter than one interval gets no check at all: it has already run out.
        if (_connectionCallback is not null)
        {
            Report(false);
            Disconnect();
        }
    }

    private void StartConnecting(TcpClient tcp, Task<IPHostEntry> lookup, int port)
    {
        if (!ReferenceEquals(tcp, _tcp))
            return;
        if (!lookup.IsCompletedSuccessfully)
        {
            ConnectFailed(tcp, lookup.Exception?.InnerException ?? new SocketException((int)SocketError.HostNotFound));
            return;
        }
        var entry = lookup.GetAwaiter().GetResult();
        _ipHostEntry = entry;
        var addresses = entry.AddressList.Select(a => a.AddressFamily == AddressFamily.InterNetwork ? a.MapToIPv6() : a).ToArray();
        var engine = Engine;
        _ = tcp.ConnectAsync(addresses, port).ContinueWith(
            t => engine.Post(() => ConnectFailed(tcp, t.Exception!.InnerException!)),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    private void ConnectFailed(TcpClient tcp, Exception error)
    {
        if (!ReferenceEquals(tcp, _tcp) || _connectionCallback is null)
            return;
        Log.Warning("SocketException-> {0} ", error.Message);
        Report(false);
        Disconnect();
    }

    private void Report(bool connected)
    {
        var callback = _connectionCallback;
        _connectionCallback = null;
        callback?.Invoke(connected);
    }
}
