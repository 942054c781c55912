/*
 * Runs the client end of a text exchange over one TCP connection at a time. Connect opens the
 * socket and starts a routine that publishes the stream, then alternates between taking what a
 * background read delivered and asking for the next read. Sends and the final close share one
 * ordered queue, so text queued before a disconnect goes out first. Disconnect returns the object
 * to its unconnected state, after which Connect can be called again.
 */
using System.Collections;
using System.Net.Sockets;
using System.Text;
using Platform.Logging;
using Platform.Routines;

namespace Korvit;

/// <summary>
/// The text client matching <see cref="Server"/>: connects (blocking), sends ASCII text and polls for
/// answers every <see cref="waitingMessagesFrequency"/> seconds; read completions arrive on background
/// threads and are handed over under a lock.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "The socket is closed in OnDestroy, the end of a component's life")]
public class TcpClientA : TextPeer
{
    private readonly OrderedWrites _writes = new();
    private Routine? _listenRoutine;

    public float waitingMessagesFrequency = 2f;

    protected TcpClient? m_Client;

    public event Action? OnClientStarted;
    public event Action? OnClientClosed;

    /// <summary>
    /// Reflects the socket's state as of its last operation, so a vanished peer may go unnoticed
    /// until a read or write fails.
    /// </summary>
    public bool IsConnected => m_Client is { Connected: true };

    public void Connect(string ipAddress, int port, Action<bool>? onFinish)
    {
        if (m_Client is not null)
        {
            Log.Warning("There is already a running client \n");
            return;
        }
        try
        {
            // Stored before connecting so that, on failure, Disconnect finds the socket, closes it
            // and clears the field for another attempt.
            m_Client = new TcpClient();
            m_Client.Connect(ipAddress, port);
        }
        catch (SocketException e)
        {
            Log.Warning("Socket Exception: Start Server first ({0})\n", e.Message);
            Disconnect();
            onFinish?.Invoke(false);
            return;
        }
        Log.Info("Client Started ip({0}) port({1})\n", ipAddress, port);
        OnClientStarted?.Invoke();
        onFinish?.Invoke(true);
        _listenRoutine = StartRoutine(ListenServerMessages());
    }

    public virtual void OnMessageReceived(string receivedMessage)
    {
        Log.Info("Msg received on Client: <b>{0}</b>", receivedMessage);
        if (receivedMessage == "Close")
            Disconnect();
        else
            Log.Info("Received message: {0}, has no special behaviour \n", receivedMessage);
    }

    public void SendStringMsg(string sendMsg)
    {
        // The stream is null until the listening routine has published it, so a successful Connect
        // alone does not permit sending.
        if (m_Client is not { Connected: true } || m_NetStream is null)
        {
            Log.Warning("Socket Error: Establish Server connection first");
            return;
        }
        // Only queues the bytes; either outcome is logged later. ASCII encoding turns any other
        // character into a question mark.
        _writes.Write(Engine, m_NetStream, Encoding.ASCII.GetBytes(sendMsg),
            () => Log.Info("Sent msg: {0}\n", sendMsg),
            e => Log.Warning("Socket Error: {0}", e.Message));
    }

    public void Disconnect()
    {
        if (m_Client is not null)
        {
            Log.Info("TcpClientA: Client Closed");
            StopRoutine(_listenRoutine);
            _listenRoutine = null;
            TcpClient client;
            lock (Gate)
            {
                client = m_Client;
                m_Client = null;
                m_NetStream = null;
            }
            // Closed once what was sent to it has gone out.
            _writes.Then(client.Close);
        }
        // Raised even when no client existed, so handlers must tolerate repeated calls.
        OnClientClosed?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (m_Client is not null)
            Disconnect();
    }

    private IEnumerator ListenServerMessages()
    {
        if (m_Client is not { Connected: true } client)
            yield break;
        lock (Gate)
        {
            m_NetStream = client.GetStream();
            m_BytesReceived = 0;
        }

        while (true)
        {
            var (stream, received, message) = TakeReceived();
            if (m_Client is null || stream is null || received < 0)
            {
                Log.Info("ListenServerMessages Loop has Done!\n");
                // Cleared first so that Disconnect does not try to stop the routine it is being
                // called from.
                _listenRoutine = null;
                // A server that went away leaves nothing to talk to; free the client for a new Connect.
                if (received < 0)
                    Disconnect();
                yield break;
            }
            if (received > 0)
            {
                OnMessageReceived(message);
                // The handler may have disconnected, as "Close" does; stop before reading from a
                // stream about to close.
                if (m_Client is null)
                    yield break;
            }
            BeginRead(stream);
            yield return Wait.Seconds(waitingMessagesFrequency);
        }
    }

}
