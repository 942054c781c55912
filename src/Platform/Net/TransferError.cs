using System.Globalization;
using System.Net.Sockets;

namespace Platform.Net;

/// <summary>
/// Says what cut a transfer short once its body was under way: the cause at the bottom of the error
/// chain (the client's own text is only "an error occurred while sending the request") and how many of
/// the announced bytes had arrived, such as "connection reset after 60000 of 200000 bytes".
/// </summary>
public static class TransferError
{
    /// <param name="error">What the transfer failed with.</param>
    /// <param name="bodyStarted">The answer's headers had arrived; before that only a reset connection is named, other errors (and errors that are not the network's) keep their own text.</param>
    /// <param name="received">Body bytes that had arrived.</param>
    /// <param name="expected">The announced length, or a negative value or null when none was announced.</param>
    public static string Describe(Exception error, bool bodyStarted, long received, long? expected)
    {
        var cause = error;
        var network = false;
        for (var e = error; e is not null; e = e.InnerException)
        {
            network |= e is HttpRequestException or HttpIOException or SocketException;
            cause = e;
        }
        if (!network)
            return error.Message;
        var what = cause switch
        {
            SocketException { SocketErrorCode: SocketError.ConnectionReset } => "connection reset",
            SocketException { SocketErrorCode: SocketError.ConnectionAborted } => "connection aborted",
            SocketException { SocketErrorCode: SocketError.TimedOut } => "connection timed out",
            HttpIOException { HttpRequestError: HttpRequestError.ResponseEnded } => "the server ended the answer early",
            _ => cause.Message.TrimEnd('.'),
        };
        if (!bodyStarted)
            return what is "connection reset" or "connection aborted" ? what + " before the answer arrived" : error.Message;
        var of = expected is >= 0 ? " of " + expected.Value.ToString(CultureInfo.InvariantCulture) : "";
        return string.Create(CultureInfo.InvariantCulture, $"{what} after {received}{of} bytes");
    }
}
