/*
 * Runs one POST as a routine: PendingRequest transfers off the main thread while the routine polls
 * it once a frame and IdleWatch measures silence. Once the transfer task has ended, its state
 * picks the callback's flag and text. A failure gives the callback false and empty text, with the
 * reason only in the log.
 */
using System.Collections;
using Platform.Logging;
using Platform.Scenes;

namespace Korvit;

/// <summary>Posts a JSON body from a frame-driven routine and reports through a callback; never raises.</summary>
public sealed class WebReqBehaviour : Component
{
    /// <summary>POSTs <paramref name="jsonData"/> like <see cref="WebReqTools.RequestPostJson"/>; calls <paramref name="onFinish"/> once.</summary>
    public void RequestPostRawJson(string url, string jsonData, Action<bool, string> onFinish) =>
        StartRoutine(PostRawJson(url, jsonData, onFinish));

    private IEnumerator PostRawJson(string url, string jsonData, Action<bool, string> onFinish)
    {
        HttpRequestMessage request;
        // Only building the request is guarded, because C# forbids yield return inside a try that
        // has a catch.
        try
        {
            request = WebReqTools.JsonRequest(HttpMethod.Post, url, jsonData);
        }
        catch (UriFormatException e)
        {
            Log.Warning("Request Failed ({0}) req-json({1}) ", e.Message, jsonData);
            onFinish(false, "");
            yield break;
        }

        using (request)
        using (var pending = PendingRequest.Start(request))
        {
            var watch = new IdleWatch(Engine.Time, pending.Meter);
            while (!pending.IsDone)
            {
                // Cancelling only asks the transfer to stop, so the loop keeps polling until the
                // task has really ended; repeated cancels change nothing.
                if (watch.Expired())
                    pending.Cancel();
                yield return null;
            }

            Log.Info("[UWR] Result: responseCode({0}) ", pending.StatusCode);
            if (pending.Transfer.IsCompletedSuccessfully)
            {
                Log.Info("Form upload complete! ");
                onFinish(true, BufferedRequest.Text(pending.Transfer.GetAwaiter().GetResult()));
            }
            else
            {
                Log.Warning("Request Failed ({0}) req-json({1}) ", ErrorText(pending), jsonData);
                onFinish(false, "");
            }
        }
    }

    /// <summary>
    /// A faulted task wraps its error in an AggregateException, while a cancelled one has no
    /// Exception, so null means the idle limit ended it.
    /// </summary>
    private static string ErrorText(PendingRequest pending) => pending.Transfer.Exception?.InnerException switch
    {
        WebRequestException failure => failure.Error,
        { } other => other.Message,
        null => BufferedRequest.TimeoutError(WebReqTools.IdleTimeoutSeconds),
    };
}
