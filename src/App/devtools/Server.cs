using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform.Graphics;
using Platform.Logging;
using Platform.Routines;

namespace Korvit;

/// <summary>
/// A development TCP server: listens on <see cref="ipAdress"/>:<see cref="port"/>, serves one client
/// at a time and exchanges plain ASCII text with it; a message is whatever one read returns. Accept
/// and read completions arrive on background threads and are handed to the main thread under a lock;
/// the main thread polls every <see cref="waitingMessagesFrequency"/> seconds. A client that goes
/// away is dropped and the next one is accepted.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "Sockets are closed in OnDestroy, the end of a component's life")]
public class Server : TextPeer
{
    private static readonly Color _success = new(0f, 1f, 0f);
    private static readonly Color _listening = new(1f, 0.92f, 0.016f);
    private static readonly Color _sending = new(0f, 0f, 1f);
    private static readonly Color _closing = new(1f, 0f, 0f);

    private readonly OrderedWrites _writes = new();
    private Routine? _listenRoutine;

    public string ipAdress = "127.0.0.1";
    public int port = 54010;
    public float waitingMessagesFrequency = 2f;

    protected TcpListener? m_Server;
    protected TcpClient? m_Client;

    public event Action? OnServerStarted;
    public event Action? OnServerClosed;

    /// <summary>Raised on the main thread once a client was accepted.</summary>
    public event Action? OnClientConnected;

    /// <summary>The port actually listened on (useful with port 0), or 0 when not listening.</summary>
    public int LocalPort => m_Server?.LocalEndpoint is IPEndPoint endPoint ? endPoint.Port : 0;

    public virtual void StartServer()
    {
        m_Server = new TcpListener(IPAddress.Parse(ipAdress), port);
        m_Server.Start();
        ServerLog("Server Started", _success);
        BeginAccept();
        OnServerStarted?.Invoke();
    }

    public virtual void OnMessageReceived(string receivedMessage)
    {
        ServerLog("Msg recived on Server: <b>" + receivedMessage + "</b>", _success);
        if (receivedMessage == "Close")
        {
            SendMessageToClient("Close");
            CloseClientConnection();
            return;
        }
        ServerLog("Received message " + receivedMessage + ", has no special behaviuor", _closing);
    }

    public void SendMessageToClient(string sendMsg)
    {
        NetworkStream? stream;
        lock (Gate)
            stream = m_NetStream;
        if (stream is null)
        {
            ServerLog("Socket Error: Start at least one client first", _closing);
            return;
        }
        _writes.Write(Engine, stream, Encoding.ASCII.GetBytes(sendMsg),
            () => ServerLog("Msg sended to Client: <b>" + sendMsg + "</b>", _sending),
            e => ServerLog("Socket Error: " + e.Message, _closing));
    }

    public virtual void CloseServer()
    {
        ServerLog("Server Closed", _closing);
        StopListening();
        TcpClient? client;
        lock (Gate)
        {
            client = m_Client;
            m_NetStream = null;
            m_Client = null;
        }
        // Closed once what was sent to it has gone out.
        if (client is not null)
            _writes.Then(client.Close);
        m_Server?.Stop();
        m_Server = null;
        OnServerClosed?.Invoke();
    }

    public virtual void CloseClientConnection()
    {
        ServerLog("Close Connection with Client", _closing);
        StopListening();
        TcpClient? client;
        lock (Gate)
        {
            client = m_Client;
            m_Client = null;
            m_NetStream = null;
            m_BytesReceived = 0;
        }
        // Closed once what was sent to it (the answer "Close") has gone out.
        if (client is not null)
            _writes.Then(client.Close);
        BeginAccept();
    }

    public virtual void ServerLog(string msg, Color color) => Log.Info("<b>Server:</b> " + msg);

    public virtual void ServerLog(string msg) => Log.Info("<b>Server:</b> " + msg);

    protected override void OnUpdate()
    {
        bool hasClient;
        lock (Gate)
            hasClient = m_Client is not null;
        if (hasClient && _listenRoutine is null)
            _listenRoutine = StartRoutine(ListenClientMessages());
    }

    protected override void OnDestroy()
    {
        // Frees the port for the next server of the run.
        if (m_Server is not null)
            CloseServer();
    }

    private IEnumerator ListenClientMessages()
    {
        lock (Gate)
        {
            m_NetStream = m_Client?.GetStream();
            m_BytesReceived = 0;
            m_Buffer = new byte[BufferSize];
        }

        while (true)
        {
            var (stream, received, message) = TakeReceived();
            if (stream is null)
                yield break;
            if (received < 0)
            {
                // The client went away (closed or broke off mid-read): serve the next one.
                _listenRoutine = null;
                CloseClientConnection();
                yield break;
            }

            ServerLog("Server is listening client msg...", _listening);
            if (received > 0)
            {
                OnMessageReceived(message);
                if (_listenRoutine is null)
                    yield break;
            }
            BeginRead(stream);
            yield return Wait.Seconds(waitingMessagesFrequency);
        }
    }

    private void BeginAccept()
    {
        if (m_Server is { } listener)
            _ = AcceptAsync(listener, Engine);
    }

    private async Task AcceptAsync(TcpListener listener, Platform.Engine engine)
    {
        TcpClient client;
        try
        {
            client = await listener.AcceptTcpClientAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            return; // the listener was stopped
        }
        lock (Gate)
            m_Client = client;
        // Listeners hear it on the main thread, and not at all once this run is over.
        engine.Post(() => OnClientConnected?.Invoke());
    }

    private void StopListening()
    {
        StopRoutine(_listenRoutine);
        _listenRoutine = null;
    }
}
