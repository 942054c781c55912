using System.Net.Sockets;
using System.Text;
using Platform.Scenes;

namespace Korvit;

/// <summary>
/// One end of the development text channel: reads complete on background threads and are handed to
/// the main thread under <see cref="Gate"/>; the main thread takes each message when it polls.
/// </summary>
public abstract class TextPeer : Component
{
    public const int BufferSize = 0xC000;

    private bool _readPending;

    protected NetworkStream? m_NetStream;
    protected byte[] m_Buffer = new byte[BufferSize];

    /// <summary>Bytes of the last read not yet taken; -1 once the peer went away.</summary>
    protected int m_BytesReceived;
    protected string m_ReceivedMessage = "";

    /// <summary>Guards the fields that background completions write.</summary>
    protected Lock Gate { get; } = new();

    /// <summary>True while a message has arrived that the main thread has not taken yet.</summary>
    internal bool HasUnreadMessage
    {
        get
        {
            lock (Gate)
                return m_BytesReceived > 0;
        }
    }

    /// <summary>The stream and the last message, which is taken (so it is handled once).</summary>
    protected (NetworkStream? Stream, int Received, string Message) TakeReceived()
    {
        lock (Gate)
        {
            var taken = (m_NetStream, m_BytesReceived, m_ReceivedMessage);
            if (m_BytesReceived > 0)
                m_BytesReceived = 0;
            return taken;
        }
    }

    /// <summary>Starts one read unless one is still running; its result is picked up by <see cref="TakeReceived"/>.</summary>
    protected void BeginRead(NetworkStream stream)
    {
        byte[] buffer;
        lock (Gate)
        {
            if (_readPending)
                return;
            _readPending = true;
            buffer = m_Buffer;
        }
        _ = ReadAsync(stream, buffer);
    }

    private async Task ReadAsync(NetworkStream stream, byte[] buffer)
    {
        int count;
        try
        {
            count = await stream.ReadAsync(buffer).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
            count = -1;
        }

        lock (Gate)
        {
            _readPending = false;
            if (!ReferenceEquals(stream, m_NetStream))
                return;
            m_BytesReceived = count > 0 ? count : -1;
            m_ReceivedMessage = count > 0 ? Encoding.ASCII.GetString(buffer, 0, count) : "";
        }
    }
}
