using System.Text;
using Platform.Net;
using Platform.Tasks;

namespace Korvit;

/// <summary>
/// Awaits a <see cref="PendingRequest"/> from the main thread: checks it once a frame and cancels it
/// once no byte arrived for the idle limit, which then fails with a timeout error.
/// </summary>
internal static class BufferedRequest
{
    public static async Task<byte[]> SendAsync(HttpRequestMessage request)
    {
        using var pending = PendingRequest.Start(request);
        var watch = new IdleWatch(RunningEngine.Current.Time, pending.Meter);
        while (!pending.IsDone)
        {
            if (watch.Expired())
            {
                pending.Cancel();
                break;
            }
            await Frames.NextFrame();
        }

        try
        {
            return await pending.Transfer;
        }
        catch (OperationCanceledException e) when (pending.WasCancelled)
        {
            throw new WebRequestException(0, TimeoutError(watch.LimitSeconds), "", e);
        }
    }

    /// <summary>The body as text: UTF-8, a leading byte-order mark dropped.</summary>
    public static string Text(byte[] body)
    {
        var bytes = body.AsSpan();
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }

    public static string TimeoutError(double seconds) => DownloadException.IdleText(seconds);
}
