/*
 * Runs a real content server on a loopback port and talks to it with HttpClient. InitializeAsync
 * fills a temp folder with a small JSON file, a large package file and three tiny media files,
 * then starts the server on it with fault injection on; DisposeAsync stops the server and deletes
 * the folder. This happens for each test case, so a fault or link set up by one case does not
 * reach the next. The tests cover content types, overlays, ranges and ETags, injected faults,
 * links that leave the folder, and unusual requests.
 */
using System.Net;
using System.Net.Http.Headers;
using Content.Server;

namespace Content.Tests.Server;

public sealed class ContentServerTests : IAsyncLifetime, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("content-server-").FullName;
    private readonly HttpClient _http = new();
    /// <summary>
    /// 200,000 bytes in a pattern that repeats after 256, since 7 shares no factor with 256.
    /// Neighbouring bytes differ, so a slice that is off by a few bytes fails: byte 100 is 700 mod
    /// 256 = 188 and byte 101 is 195.
    /// </summary>
    private readonly byte[] _archive = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private ContentServer _server = null!;

    public async Task InitializeAsync()
    {
        await File.WriteAllTextAsync(Path.Combine(_folder, "ar_data.json"), "{\"version\":1}");
        Directory.CreateDirectory(Path.Combine(_folder, "pkg"));
        await File.WriteAllBytesAsync(Path.Combine(_folder, "pkg", "pkg"), _archive);
        // The content type depends on the name here, as all three files hold the same three bytes
        // and are no real media.
        foreach (var name in new[] { "a.mp4", "a.png", "a.jpg" })
            await File.WriteAllBytesAsync(Path.Combine(_folder, "pkg", name), [1, 2, 3]);
        // Passing a ServerFaults is what lets the tests below use Faults and the fault address.
        _server = await ContentServer.StartAsync(_folder, faults: new ServerFaults());
    }

    public async Task DisposeAsync()
    {
        // The server goes first, so it is no longer serving from the folder when that is deleted.
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// xUnit calls this after DisposeAsync, so the client outlives the server.
    /// </summary>
    public void Dispose() => _http.Dispose();

    /// <summary>
    /// The last case has no extension and must fall back to the general binary type.
    /// </summary>
    [Theory]
    [InlineData("/ar_data.json", "application/json")]
    [InlineData("/pkg/a.mp4", "video/mp4")]
    [InlineData("/pkg/a.png", "image/png")]
    [InlineData("/pkg/a.jpg", "image/jpeg")]
    [InlineData("/pkg/pkg", "application/octet-stream")]
    public async Task Serves_files_with_their_content_type(string path, string type)
    {
        using var response = await _http.GetAsync(_server.BaseUrl + path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task Binds_loopback_on_a_free_port_and_answers_the_health_check()
    {
        Assert.StartsWith("http://127.0.0.1:", _server.BaseUrl, StringComparison.Ordinal);
        Assert.NotEqual(0, _server.Port);
        // The folder holds no such file, so this answer comes from the server itself.
        Assert.Equal("hello", await _http.GetStringAsync(_server.BaseUrl + "/users/hello"));
        using var missing = await _http.GetAsync(_server.BaseUrl + "/nothing.json");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Fact]
    public async Task An_overlay_folders_files_are_served_in_place_of_the_folders_own_and_the_rest_as_before()
    {
        var overlay = Directory.CreateTempSubdirectory("content-overlay-").FullName;
        try
        {
            await File.WriteAllTextAsync(Path.Combine(overlay, "ar_data.json"), "{\"version\":2}");
            // A second server over the same folder. Its await using sits inside the try, so it has
            // stopped before the finally deletes the overlay.
            await using var server = await ContentServer.StartAsync(_folder, overlay: overlay);
            Assert.Equal("{\"version\":2}", await _http.GetStringAsync(server.BaseUrl + "/ar_data.json"));
            // The overlay has no pkg folder, so this must come from the base folder.
            Assert.Equal(_archive, await _http.GetByteArrayAsync(server.BaseUrl + "/pkg/pkg"));
            // The first server has no overlay and must still send version 1.
            Assert.Equal("{\"version\":1}", await _http.GetStringAsync(_server.BaseUrl + "/ar_data.json"));
        }
        finally
        {
            Directory.Delete(overlay, recursive: true);
        }
    }

    [Fact]
    public async Task Answers_range_requests_and_revalidates_by_etag()
    {
        using var ranged = new HttpRequestMessage(HttpMethod.Get, _server.BaseUrl + "/pkg/pkg");
        // Both ends of an HTTP range are inclusive: 100 to 199 is 100 bytes, the same as the slice
        // 100..200, whose end is exclusive.
        ranged.Headers.Range = new RangeHeaderValue(100, 199);
        using var partial = await _http.SendAsync(ranged);
        Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal(_archive[100..200], await partial.Content.ReadAsByteArrayAsync());

        var etag = partial.Headers.ETag;
        Assert.NotNull(etag);
        using var again = new HttpRequestMessage(HttpMethod.Get, _server.BaseUrl + "/pkg/pkg");
        // The tag came with a partial answer but is sent with a request for the whole file, so
        // both must carry the same tag.
        again.Headers.IfNoneMatch.Add(etag);
        using var notModified = await _http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task A_status_fault_answers_that_status_until_cleared(int status)
    {
        _server.Faults!.Set("/pkg/pkg", Fault.Status(status));
        using (var faulty = await _http.GetAsync(_server.BaseUrl + "/pkg/pkg"))
            Assert.Equal(status, (int)faulty.StatusCode);

        _server.Faults.Clear("/pkg/pkg");
        // The same path must give the complete archive again, without a restart.
        Assert.Equal(_archive, await _http.GetByteArrayAsync(_server.BaseUrl + "/pkg/pkg"));
    }

    [Theory]
    [InlineData(FaultKind.CutAfter)]
    [InlineData(FaultKind.ShortBody)]
    public async Task A_cut_or_short_body_breaks_off_after_the_given_bytes(FaultKind kind)
    {
        // The fault strikes after 50,000 of the 200,000 bytes.
        _server.Faults!.Set("/pkg/pkg", new Fault(kind, 50_000));
        var received = new MemoryStream();
        long? declared = null;

        // The break may reach the client before it has even read the headers; either way the transfer fails.
        await Assert.ThrowsAnyAsync<Exception>(async () =>
        {
            // Reading just the headers first lets the test note the declared length and keep the
            // bytes that arrive. With the default buffering GetAsync itself would throw and both
            // would be lost.
            using var response = await _http.GetAsync(_server.BaseUrl + "/pkg/pkg", HttpCompletionOption.ResponseHeadersRead);
            declared = response.Content.Headers.ContentLength;
            await using var body = await response.Content.ReadAsStreamAsync();
            await body.CopyToAsync(received);
        });
        // Null means the break came before the headers. Otherwise the full 200,000 must have been
        // declared, which is how the client can tell that the body is short.
        Assert.True(declared is null || declared == _archive.Length);
        // Fewer than 50,000 is allowed, since bytes on their way can be lost when the connection
        // breaks. Those that did arrive must be the start of the archive.
        Assert.True(received.Length <= 50_000);
        Assert.Equal(_archive[..(int)received.Length], received.ToArray());
    }

    [Fact]
    public async Task A_slow_body_still_delivers_every_byte_and_an_empty_body_delivers_none()
    {
        _server.Faults!.Set("/pkg/a.mp4", Fault.SlowBody(1, TimeSpan.FromMilliseconds(5)));
        Assert.Equal([1, 2, 3], await _http.GetByteArrayAsync(_server.BaseUrl + "/pkg/a.mp4"));

        // Sets the fault on the health check, which shows that faults also cover answers that are
        // not files.
        _server.Faults.Set("/users/hello", Fault.Empty());
        Assert.Equal("", await _http.GetStringAsync(_server.BaseUrl + "/users/hello"));
    }

    [Fact]
    public async Task Faults_can_be_switched_over_http_in_test_mode()
    {
        Assert.Equal("set status for /pkg/a.png",
            await _http.GetStringAsync(_server.BaseUrl + "/_test/faults?path=/pkg/a.png&kind=status&value=500"));
        using (var faulty = await _http.GetAsync(_server.BaseUrl + "/pkg/a.png"))
            Assert.Equal(HttpStatusCode.InternalServerError, faulty.StatusCode);

        // No path is given, yet the fault on a.png must be gone afterwards.
        await _http.GetStringAsync(_server.BaseUrl + "/_test/faults?kind=clear");
        using var healed = await _http.GetAsync(_server.BaseUrl + "/pkg/a.png");
        Assert.Equal(HttpStatusCode.OK, healed.StatusCode);
    }

    [Fact]
    public async Task Paths_outside_the_folder_are_not_served()
    {
        // The slashes are escaped as %2F because Uri would otherwise resolve the ".." parts before
        // sending, and the server would not see them. Any status other than 200 passes.
        using var response = await _http.GetAsync(_server.BaseUrl + "/..%2F..%2Fetc%2Fpasswd");
        Assert.NotEqual(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// A file through a linked folder and a linked file, both leading outside, give 404. A linked
    /// file and a linked folder that stay inside are served. A link to itself gives 404.
    /// </summary>
    [Theory]
    [InlineData("/outside/secret.txt", HttpStatusCode.NotFound, "")]
    [InlineData("/secret-link.txt", HttpStatusCode.NotFound, "")]
    [InlineData("/inside-link.json", HttpStatusCode.OK, "{\"version\":1}")]
    [InlineData("/pkg-link/a.png", HttpStatusCode.OK, "\u0001\u0002\u0003")]
    [InlineData("/loop/x", HttpStatusCode.NotFound, "")]
    public async Task Links_are_followed_only_inside_the_folder_and_send_the_real_file(string path, HttpStatusCode status, string body)
    {
        var outside = Directory.CreateTempSubdirectory("content-outside-").FullName;
        try
        {
            await File.WriteAllTextAsync(Path.Combine(outside, "secret.txt"), new string('s', 20_000));
            Directory.CreateSymbolicLink(Path.Combine(_folder, "outside"), outside);
            File.CreateSymbolicLink(Path.Combine(_folder, "secret-link.txt"), Path.Combine(outside, "secret.txt"));
            // This target is relative and resolves against the link's own folder; the other links
            // use absolute targets.
            File.CreateSymbolicLink(Path.Combine(_folder, "inside-link.json"), "ar_data.json");
            Directory.CreateSymbolicLink(Path.Combine(_folder, "pkg-link"), Path.Combine(_folder, "pkg"));
            // Points at itself, so following it has no end; the server must give up with 404
            // instead of hanging or failing.
            Directory.CreateSymbolicLink(Path.Combine(_folder, "loop"), Path.Combine(_folder, "loop"));

            using var response = await _http.GetAsync(_server.BaseUrl + path);
            Assert.Equal(status, response.StatusCode);
            if (status == HttpStatusCode.OK)
            {
                Assert.Equal(body, await response.Content.ReadAsStringAsync());
                // The bodies are ASCII, so characters equal bytes. The length must be that of the
                // real file: ar_data.json holds 13 bytes, while the link to it is 12 long on Unix,
                // the length of its target text.
                Assert.Equal(body.Length, response.Content.Headers.ContentLength);
            }
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// A length of -1 means the length is not checked. A slash after a file name gives 404, an
    /// unknown range unit is ignored and the whole file sent, and bytes=0-9 gives ten bytes because
    /// both ends count. HEAD on a file must still state the full length.
    /// </summary>
    [Theory]
    [InlineData("GET", "/ar_data.json/", null, HttpStatusCode.NotFound, -1)]
    [InlineData("GET", "/pkg/a.png/", null, HttpStatusCode.NotFound, -1)]
    [InlineData("GET", "/pkg/pkg", "items=0-9", HttpStatusCode.OK, 200_000)]
    [InlineData("GET", "/pkg/pkg", "bytes=0-9", HttpStatusCode.PartialContent, 10)]
    [InlineData("HEAD", "/users/hello", null, HttpStatusCode.OK, -1)]
    [InlineData("HEAD", "/pkg/pkg", null, HttpStatusCode.OK, 200_000)]
    public async Task Odd_requests_get_plain_answers(string method, string path, string? range, HttpStatusCode status, long length)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), _server.BaseUrl + path);
        // Added without validation, so the text goes out exactly as the case gives it.
        if (range is not null)
            request.Headers.TryAddWithoutValidation("Range", range);
        using var response = await _http.SendAsync(request);
        Assert.Equal(status, response.StatusCode);
        if (length >= 0)
            Assert.Equal(length, response.Content.Headers.ContentLength);
    }
}
