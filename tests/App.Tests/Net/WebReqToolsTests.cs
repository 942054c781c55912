/*
 * Covers the task-based request functions against the class's real local server: bodies, query
 * strings, verbs, logging, failures, idle timeout and picture decoding. The base class drives the
 * engine, so a test passes the task to Await for a result or to Failure for the expected
 * WebRequestException, and both step frames until it ends. The log is compared as a whole in
 * several tests, so an extra line fails them too.
 */
using System.Text;
using Content.Server;
using Korvit;
using Platform.Graphics;

namespace App.Tests.Net;

public sealed class WebReqToolsTests(ServerFixture server) : NetTest(server)
{
    [Fact]
    public void Get_returns_the_body_on_the_main_thread_and_logs_request_and_answer()
    {
        Server.AddFile("/ar_version.json", Encoding.UTF8.GetBytes("{\"version\":3}"));
        var url = Server.Url("/ar_version.json");
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = 0;
        // The local async method makes the resuming thread visible: the id is read right after the
        // await, where a caller's own code would go on.
        async Task<string> Fetch()
        {
            var text = await WebReqTools.RequestGetAsync(url);
            resumedOn = Environment.CurrentManagedThreadId;
            return text;
        }

        Assert.Equal("{\"version\":3}", Await(Fetch()));
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal([$"-- [REQ Get]→url({url}) ", "-- [RES Get]→{\"version\":3} "], Logs.Texts);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "?a=1&b=x y")]
    public void Query_pairs_are_appended_in_order_without_escaping(bool withPairs, string query)
    {
        // The empty dictionary must add nothing, not even a question mark; the other case must
        // give ?a=1&b=x y in the logged address.
        var queries = withPairs ? new Dictionary<string, string> { ["a"] = "1", ["b"] = "x y" } : [];
        var url = Server.Url(FaultControl.EchoPath);

        var echo = Await(WebReqTools.RequestGetQuery(url, queries, "{\"q\":1}")).Split('\n');

        Assert.Contains($"-- [REQ Get]→url({url}{query}) json({{\"q\":1}})  ", Logs.Texts);
        // On the wire the client percent-encodes the blank, as HTTP requires; the pairs themselves are untouched.
        Assert.Equal(["GET", FaultControl.EchoPath + query.Replace(" ", "%20", StringComparison.Ordinal), "application/json", "{\"q\":1}"], echo);
    }

    [Fact]
    public void Any_verb_is_sent_with_its_json_body_and_logged_as_a_post()
    {
        var url = Server.Url(FaultControl.EchoPath);

        var answer = Await(WebReqTools.RequestJson("PUT", url, "{\"id\":7}"));

        Assert.Equal("PUT\n/_test/echo\napplication/json\n{\"id\":7}", answer);
        Assert.Equal([$"-- [REQ Post]→url({url}) json({{\"id\":7}})  ", "-- [RES Post]→" + answer + " "], Logs.Texts);
    }

    [Fact]
    public void With_the_logger_off_no_request_or_answer_lines_are_written()
    {
        // The setting is static and outlives the test; the base class puts the earlier value back
        // in Dispose.
        WebReqTools.LoggerEnabled = false;
        Await(WebReqTools.RequestPostJson(Server.Url(FaultControl.EchoPath), "{}"));
        Await(WebReqTools.RequestGetAsync(Server.Url("/users/hello")));
        Assert.Empty(Logs.Texts);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void An_error_status_fails_the_task_with_status_error_and_response_text(int status)
    {
        Server.Faults.Set("/users/hello", Fault.Status(status));

        var error = Failure(WebReqTools.RequestGetAsync(Server.Url("/users/hello")));

        Assert.Equal(status, error.StatusCode);
        Assert.StartsWith("HTTP/1.1 " + status, error.Error, StringComparison.Ordinal);
        Assert.Equal("fault " + status + " for /users/hello", error.ResponseText);
        // The prefix matches the answer lines of both Get and Post, so a failed request must log
        // neither.
        Assert.DoesNotContain(Logs.Texts, line => line.StartsWith("-- [RES", StringComparison.Ordinal));
    }

    [Fact]
    public void A_network_error_fails_with_status_zero()
    {
        var error = Failure(WebReqTools.RequestPostJson($"http://127.0.0.1:{ClosedPort()}/x", "{}"));
        Assert.Equal(0, error.StatusCode);
        Assert.NotEmpty(error.Error);
    }

    [Fact]
    public void A_server_that_stops_sending_fails_the_request_after_the_idle_timeout()
    {
        WebReqTools.IdleTimeoutSeconds = 0.5;
        Server.AddFile("/stall.json", 10_000);
        // The five-minute delay is far longer than the 0.5 s limit, so the request ends through
        // the timeout and not because the body is complete.
        Server.Faults.Set("/stall.json", Fault.SlowBody(100, TimeSpan.FromMinutes(5)));
        var task = WebReqTools.DownloadFileAsync(Server.Url("/stall.json"));

        // At 0.3 s the 0.5 s limit is not reached and the task must still be pending. Failure then
        // steps the clock past it.
        Host.Run(0.3);
        Assert.False(task.IsCompleted);
        var error = Failure(task);

        Assert.Equal(0, error.StatusCode);
        Assert.Equal("Request timeout: no data for 0.5 s", error.Error);
    }

    [Fact]
    public void Downloads_return_the_exact_bytes_and_pictures_are_decoded()
    {
        var bytes = Server.AddFile("/pkg/noise.bin", 300_000);
        Assert.Equal(bytes, Await(WebReqTools.DownloadFileAsync(Server.Url("/pkg/noise.bin"))));
        // Bytes that are no picture do not fail the task; it yields a texture named placeholder.
        Assert.Equal("placeholder", Await(WebReqTools.GetRemoteTextureAsync(Server.Url("/pkg/noise.bin"))).Name);

        var picture = new Texture(30, 20);
        picture.Fill(new Color(0f, 1f, 0f));
        Server.AddFile("/pkg/cover.png", Platform.Media.Pictures.PictureCodec.EncodePng(picture));
        var cover = Await(WebReqTools.GetRemoteTextureAsync(Server.Url("/pkg/cover.png")));
        Assert.Equal((30, 20), (cover.Width, cover.Height));
        // Compared to two decimals, which leaves room for rounding in the colour conversion.
        Assert.Equal(1f, cover.GetPixel(5, 5).G, 2);
        // Has to stand before the UTools calls, because the missing picture below adds a line. Up
        // to here the downloads have logged nothing, unlike the Get and Post requests.
        Assert.Empty(Logs.Texts);

        Assert.NotNull(Await(UTools.GetUrlTexture(Server.Url("/pkg/cover.png"))));
        // Await would rethrow a failure, so getting null shows that UTools turns the missing
        // picture into a null result and a log line.
        Assert.Null(Await(UTools.GetUrlTexture(Server.Url("/pkg/missing.png"))));
        Assert.Contains("UTools.GetUrlTexture (" + Server.Url("/pkg/missing.png") + ") ", Logs.Texts);
    }
}
