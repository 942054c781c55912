/*
 * Checks DownloadHub against a local RangeServer, with a HeadlessHost driving the engine that owns
 * the hub. Each test starts a fetch, pumps the host until a condition holds, then compares the
 * target file, the leftover files in the data directory and the Range headers the server recorded.
 * The server's CutAfter, StallAfter and ChunkPause settings produce the broken, silent and slow
 * transfers. Unfinished data sits beside the target under a ".part" name, which the resume tests
 * rely on.
 */
using Platform.Hosting;
using Platform.Net;

namespace Platform.Tests.Net;

public sealed class DownloadHubTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The fixed seed makes the body repeatable, and its random content lets a misplaced or missing
    /// range show up when the files are compared.
    /// </summary>
    private readonly RangeServer _server = new(Bytes(300_000, seed: 1));

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    private DownloadHub Hub => _host.Engine.Downloads;

    private string Target => Path.Combine(_host.DataDir, "file.bin");

    [Fact]
    public void A_complete_transfer_lands_under_its_name_with_nothing_beside_it()
    {
        Directory.CreateDirectory(_host.DataDir);
        // An older file already holds the name, so the transfer must replace it and not merely
        // create it.
        File.WriteAllText(Target, "old");
        var progress = new List<double>();
        var fetch = Hub.FetchAsync(_server.Url, Target, new SyncProgress(progress), CancellationToken.None);

        Assert.True(_host.RunUntil(() => fetch.IsCompleted));
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(_server.Body, File.ReadAllBytes(Target));
        // The directory listing has to be exactly the target, which proves that the ".part" file
        // is gone as well.
        Assert.Equal(["file.bin"], Directory.GetFiles(_host.DataDir).Select(Path.GetFileName));
        Assert.Equal(1.0, progress[^1]);
        Assert.Equal(0, Hub.Running);
    }

    [Fact]
    public void A_stalled_transfer_fails_after_the_idle_time_on_the_engine_clock_and_a_retry_resumes()
    {
        Directory.CreateDirectory(_host.DataDir);
        Hub.IdleSeconds = 5;
        // The server sends 120,000 of 300,000 bytes and then holds the connection open, so the
        // client sees silence and not a closed socket. Progress therefore stops at 0.4.
        _server.StallAfter = 120_000;
        var progress = new List<double>();
        var fetch = Hub.FetchAsync(_server.Url, Target, new SyncProgress(progress), CancellationToken.None);

        // The idle time counts from the last byte, and the failure comes back from the transfer's thread: the clock
        // stands still while either travels, so only the engine's idle time is measured however slow the machine.
        var sent = 120_000.0 / _server.Body.Length;
        Assert.True(_host.Settle(() => Last(progress) >= sent), "the first bytes never arrived");
        var start = _host.Engine.Time.UnscaledTime;
        Assert.True(_host.StepUntil(() => Hub.Watchdog.Count == 0, 6), "the watchdog never gave up");
        Assert.True(_host.Settle(() => fetch.IsCompleted), "the fetch did not end");
        var failedAfter = _host.Engine.Time.UnscaledTime - start;
        // The task wraps its failure in an AggregateException, so the hub's own exception is the
        // inner one.
        var error = Assert.IsType<DownloadException>(fetch.Exception!.InnerException);
        Assert.Equal("Request timeout: no data for 5 s", error.Message);
        // The limit is engine time: the manual clock ran about five seconds, however fast the machine.
        Assert.InRange(failedAfter, 5, 5.5);
        Assert.False(File.Exists(Target));
        // The partial file must survive the failure at its full length, because the retry
        // continues from exactly that offset.
        Assert.Equal(120_000, new FileInfo(Target + ".part").Length);

        _server.StallAfter = -1;
        var retry = Hub.FetchAsync(_server.Url, Target, null, CancellationToken.None);
        Assert.True(_host.RunUntil(() => retry.IsCompleted));
        Assert.True(retry.IsCompletedSuccessfully);
        Assert.Equal(_server.Body, File.ReadAllBytes(Target));
        // The first request carried no Range header, recorded as an empty string. The second asked
        // for everything from byte 120,000, so the first part was not sent again.
        Assert.Equal(["", "bytes=120000-"], _server.Ranges);
        Assert.Equal(["file.bin"], Directory.GetFiles(_host.DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_cut_transfer_resumes_only_while_the_file_on_the_server_is_the_same()
    {
        Directory.CreateDirectory(_host.DataDir);
        // The answer promises 300,000 bytes but the connection closes after 100,000, so the fetch
        // must end in a fault and not pass for a short file.
        _server.CutAfter = 100_000;
        var first = Hub.FetchAsync(_server.Url, Target, null, CancellationToken.None);
        Assert.True(_host.RunUntil(() => first.IsCompleted));
        Assert.True(first.IsFaulted);
        Assert.False(File.Exists(Target));

        // The server's file changed meanwhile: the validator no longer matches, the whole new file comes.
        _server.CutAfter = -1;
        // Body and ETag change together. The kept bytes belong to "v1", so an If-Range naming it
        // no longer matches and the server answers 200 with all 250,000 bytes. A request without
        // that check would get the new body from its offset onwards, and the joined file would
        // fail the comparison.
        _server.Body = Bytes(250_000, seed: 7);
        _server.ETag = "\"v2\"";
        var retry = Hub.FetchAsync(_server.Url, Target, null, CancellationToken.None);
        Assert.True(_host.RunUntil(() => retry.IsCompleted));
        Assert.Equal(_server.Body, File.ReadAllBytes(Target));
        Assert.Equal(["file.bin"], Directory.GetFiles(_host.DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void Callers_of_one_file_share_a_transfer_and_one_giving_up_leaves_it_to_the_others()
    {
        Directory.CreateDirectory(_host.DataDir);
        // 300,000 bytes go out as 30 pieces with 15 ms after each, roughly 450 ms in all, which
        // keeps the transfer running while one caller leaves.
        _server.ChunkPause = TimeSpan.FromMilliseconds(15);
        using var leaving = new CancellationTokenSource();
        var first = Hub.FetchAsync(_server.Url, Target, null, leaving.Token);
        var second = Hub.FetchAsync(_server.Url, Target, null, CancellationToken.None);
        // Cancelling only after the server has recorded a request makes sure that a transfer is
        // really under way when the first caller gives up.
        Assert.True(_host.RunUntil(() => _server.Ranges.Count == 1));

        leaving.Cancel();
        Assert.True(_host.RunUntil(() => second.IsCompleted));
        Assert.True(first.IsCanceled);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(_server.Body, File.ReadAllBytes(Target));
        // One recorded request for two callers shows that they shared the transfer, and that the
        // cancellation did not start it over.
        Assert.Single(_server.Ranges);
    }

    [Fact]
    public void A_second_source_for_a_file_being_downloaded_is_refused()
    {
        Directory.CreateDirectory(_host.DataDir);
        _server.ChunkPause = TimeSpan.FromMilliseconds(5);
        var first = Hub.FetchAsync(_server.Url, Target, null, CancellationToken.None);
        var other = Hub.FetchAsync(new Uri(_server.Url, "other.bin"), Target, null, CancellationToken.None);

        // No host step lies between the call and this check, so the refusal has to be in the
        // returned task already. The first transfer must then finish undisturbed.
        Assert.True(other.IsFaulted);
        Assert.IsType<DownloadException>(other.Exception!.InnerException);
        Assert.True(_host.RunUntil(() => first.IsCompleted));
        Assert.Equal(_server.Body, File.ReadAllBytes(Target));
    }

    [Fact]
    public void When_every_caller_gives_up_the_transfer_stops()
    {
        Directory.CreateDirectory(_host.DataDir);
        // A stalled answer cannot complete by itself, so the fetch is still pending when the token
        // is cancelled.
        _server.StallAfter = 50_000;
        using var cancel = new CancellationTokenSource();
        var fetch = Hub.FetchAsync(_server.Url, Target, null, cancel.Token);
        // Waiting for the ".part" file as well as the request puts the cancellation after writing
        // has begun, not before the transfer has touched the disk.
        Assert.True(_host.RunUntil(() => _server.Ranges.Count == 1 && File.Exists(Target + ".part")));
        cancel.Cancel();
        Assert.True(_host.RunUntil(() => Hub.Running == 0));
        Assert.True(fetch.IsCanceled);
        Assert.False(File.Exists(Target));
    }

    private static byte[] Bytes(int size, int seed)
    {
        var bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Reads the newest report under the same list lock that SyncProgress takes, since reports may
    /// arrive on another thread while the test polls. An empty list counts as 0, so polling may
    /// begin before the first report.
    /// </summary>
    private static double Last(List<double> values)
    {
        lock (values)
            return values.Count == 0 ? 0 : values[^1];
    }

    /// <summary>Collects reports as they come, from whichever thread.</summary>
    private sealed class SyncProgress(List<double> values) : IProgress<double>
    {
        public void Report(double value)
        {
            lock (values)
                values.Add(value);
        }
    }
}
