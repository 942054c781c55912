/*
 * Runs CacheFileManager's single and list downloads against the test server and checks the files
 * left on disk, the progress values, the log and the finish callback. Finish collects each
 * callback in _finished, and RunUntil steps the host until the expected results are there. Faults
 * are set on the server before the download starts, to cut, slow or refuse a transfer. Tests of
 * single downloads make the target folder themselves, because DownloadFile fails without it.
 */
using Content.Server;
using Korvit;
using Platform.Logging;
using Platform.Scenes;

namespace App.Tests.Net;

public sealed class CacheFileManagerTests : NetTest
{
    private readonly CacheFileManager _cache;
    /// <summary>
    /// Keeping the results in a list lets a comparison with one expected entry catch a repeated
    /// callback too.
    /// </summary>
    private readonly List<(bool Ok, string Path)> _finished = [];

    /// <summary>
    /// The component is made here and not in a field initializer, since initializers run before the
    /// base constructor.
    /// </summary>
    public CacheFileManagerTests(ServerFixture server)
        : base(server) => _cache = new SceneObject("cache").AddComponent<CacheFileManager>();

    private string Root => Host.DataDir;

    private void Finish(bool ok, string path) => _finished.Add((ok, path));

    [Fact]
    public void A_download_replaces_an_existing_file_and_reports_its_path()
    {
        var bytes = Server.AddFile("/pkg/p1_01.mp4", 150_000);
        Directory.CreateDirectory(Path.Combine(Root, "pkg"));
        File.WriteAllText(Path.Combine(Root, "pkg", "p1_01.mp4"), "old");
        var target = Path.Combine(Root, "pkg", "p1_01.mp4");

        _cache.DownloadFile(Server.Url("/pkg/p1_01.mp4"), "pkg", "p1_01.mp4", null, Finish);
        RunUntil(() => _finished.Count > 0);

        Assert.Equal([(true, target)], _finished);
        Assert.Equal(bytes, File.ReadAllBytes(target));
        Assert.Contains($"File Exists(True) path({target}) ", Logs.Texts);
        // The folder holds just the finished file, so no partial download is left beside it.
        Assert.Equal(["p1_01.mp4"], Directory.GetFiles(Path.Combine(Root, "pkg")).Select(Path.GetFileName));
    }

    /// <summary>
    /// Two transfers end early, after 60,000 and 1,000 of the 200,000 bytes, and two are answered
    /// with an error status.
    /// </summary>
    public static TheoryData<Fault> BrokenTransfers => new()
    {
        Fault.CutAfter(60_000),
        Fault.ShortBody(1_000),
        Fault.Status(500),
        Fault.Status(404),
    };

    [Theory]
    [MemberData(nameof(BrokenTransfers))]
    public void A_broken_transfer_reports_false_and_leaves_the_old_file_and_nothing_else(Fault fault)
    {
        Server.AddFile("/pkg/p1_02.mp4", 200_000);
        Server.Faults.Set("/pkg/p1_02.mp4", fault);
        Directory.CreateDirectory(Path.Combine(Root, "pkg"));
        File.WriteAllText(Path.Combine(Root, "pkg", "p1_02.mp4"), "good old file");

        _cache.DownloadFile(Server.Url("/pkg/p1_02.mp4"), "pkg", "p1_02.mp4", null, Finish);
        // The same broken URL is fetched a second time under a new name, which covers both cases:
        // an old file that must survive and a new one that must not appear.
        _cache.DownloadFile(Server.Url("/pkg/p1_02.mp4"), "pkg", "fresh.mp4", null, Finish);
        RunUntil(() => _finished.Count == 2);

        Assert.All(_finished, result => Assert.False(result.Ok));
        Assert.Equal("good old file", File.ReadAllText(Path.Combine(Root, "pkg", "p1_02.mp4")));
        Assert.False(_cache.ExistsFileCache("pkg", "fresh.mp4"));
        Assert.Equal(["p1_02.mp4"], Directory.GetFiles(Path.Combine(Root, "pkg")).Select(Path.GetFileName));
        // One error is logged for each of the two downloads.
        Assert.Equal(2, Logs.Count(LogLevel.Error));
        Assert.DoesNotContain(Logs.Texts, line => line.StartsWith("File Exists", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stalled_transfer_fails_after_the_idle_timeout()
    {
        WebReqTools.IdleTimeoutSeconds = 1;
        Server.AddFile("/pkg/stall.mp4", 100_000);
        Server.Faults.Set("/pkg/stall.mp4", Fault.SlowBody(10_000, TimeSpan.FromMinutes(5)));
        Directory.CreateDirectory(Path.Combine(Root, "pkg"));

        _cache.DownloadFile(Server.Url("/pkg/stall.mp4"), "pkg", "stall.mp4", null, Finish);
        RunUntil(() => _finished.Count > 0);

        Assert.False(_finished[0].Ok);
        Assert.True(Logs.ContainsPart("Request timeout: no data for 1 s"));
        // The partial file may outlive the callback by some frames, so its removal is waited for
        // and not asserted at once.
        RunUntil(() => Directory.GetFiles(Path.Combine(Root, "pkg")).Length == 0);
    }

    [Fact]
    public void Progress_is_reported_twice_a_frame_with_the_same_value()
    {
        Server.AddFile("/pkg/slow.mp4", 40_000);
        // 40,000 bytes in pieces of 2,000 make 20 pieces, 10 ms apart, so the transfer spreads
        // over several frames.
        Server.Faults.Set("/pkg/slow.mp4", Fault.SlowBody(2_000, TimeSpan.FromMilliseconds(10)));
        Directory.CreateDirectory(Path.Combine(Root, "pkg"));
        var calls = new List<(long Frame, float Value)>();

        _cache.DownloadFile(Server.Url("/pkg/slow.mp4"), "pkg", "slow.mp4",
            value => calls.Add((Host.Engine.Time.FrameCount, value)), Finish);
        RunUntil(() => _finished.Count > 0);

        Assert.True(_finished[0].Ok);
        Assert.NotEmpty(calls);
        // Grouping by frame number shows exactly two calls in each frame, both with one value.
        // Code that counts progress calls must not take them for frames.
        Assert.All(calls.GroupBy(call => call.Frame), frame =>
        {
            Assert.Equal(2, frame.Count());
            Assert.Single(frame.Select(call => call.Value).Distinct());
        });
        Assert.All(calls, call => Assert.InRange(call.Value, 0f, 1f));
    }

    [Fact]
    public void A_three_file_list_reports_thinned_progress_and_exact_thirds()
    {
        var urls = new List<string>();
        foreach (var name in new[] { "a.mp4", "abc_low.mp4", "c.png" })
        {
            Server.AddFile("/pkg/" + name, 60_000);
            // Each file comes in 20 pieces about 8 ms apart, long enough for some of the thinned
            // reports to get through.
            Server.Faults.Set("/pkg/" + name, Fault.SlowBody(3_000, TimeSpan.FromMilliseconds(8)));
            urls.Add(Server.Url("/pkg/" + name));
        }
        var values = new List<float>();
        var startFrame = Host.Engine.Time.FrameCount;

        _cache.DownloadFiles(urls, "pkg", values.Add, Finish);
        RunUntil(() => _finished.Count > 0);
        var frames = Host.Engine.Time.FrameCount - startFrame;

        Assert.Equal([(true, "")], _finished);
        Assert.True(File.Exists(Path.Combine(Root, "pkg", "abc_low.mp4")));
        // IndexOf compares floats exactly, so the marks must be computed as products of the same
        // third; a rounded 0.3333 would not be found.
        float third = 1f / 3f, afterFirst = 1f * third, afterSecond = 2f * third;
        var marks = new[] { values.IndexOf(afterFirst), values.IndexOf(afterSecond), values.Count - 1 };
        Assert.Equal(1f, values[^1]);
        // A mark that is missing gives -1 and fails here. The first must also lie above index 0,
        // so at least one report came before the first file ended.
        Assert.True(marks[0] > 0 && marks[1] > marks[0] && marks[2] > marks[1], string.Join(", ", values));
        for (var i = 0; i < values.Count; i++)
        {
            // A mark still belongs to the file it completes. With marks at 2, 5 and 8, index 2 is
            // file 0, index 3 is file 1 and index 6 is file 2, whose values lie between two thirds
            // and one.
            var file = i <= marks[0] ? 0 : i <= marks[1] ? 1 : 2;
            Assert.InRange(values[i], file * third, (file + 1) * third + 1e-6f);
        }
        // One report in twenty, at two reports a frame: about one value every ten frames per file. A loaded host
        // steps fewer frames over the same transfer, so only the ceiling scales with the frames.
        var during = values.Count - 3;
        // The three end marks are not thinned and are left out of the count. Over 60 frames there
        // are about 120 reports, so about 6 values, against a ceiling of 9.
        Assert.InRange(during, 1, (frames / 10) + 3);
        // A thinned report writes one log line; the marks at the end of a file write none of this
        // kind.
        Assert.Equal(during, Logs.Texts.Count(line => line.StartsWith("progress -> (", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_list_tries_every_file_and_reports_false_when_one_failed()
    {
        // The broken file has no entry on the server and stands in the middle, so ok2.mp4 arriving
        // proves that the list goes on after a failure.
        List<string> urls = [Server.Url("/pkg/ok1.mp4"), Server.Url("/pkg/broken.mp4"), Server.Url("/pkg/ok2.mp4")];
        Server.AddFile("/pkg/ok1.mp4", 1_000);
        Server.AddFile("/pkg/ok2.mp4", 1_000);
        var values = new List<float>();

        _cache.DownloadFiles(urls, "pkg", values.Add, Finish);
        RunUntil(() => _finished.Count > 0);

        Assert.Equal([(false, "")], _finished);
        Assert.True(_cache.ExistsFileCache("pkg", "ok1.mp4"));
        Assert.True(_cache.ExistsFileCache("pkg", "ok2.mp4"));
        Assert.False(_cache.ExistsFileCache("pkg", "broken.mp4"));
        // Progress counts files tried, not files saved, so it ends at 1 although one failed.
        Assert.Equal(1f, values[^1]);
    }

    /// <summary>
    /// The first row tries to leave the folder through the sub-folder name; the other two have a
    /// last URL segment that is no usable file name.
    /// </summary>
    [Theory]
    [InlineData("../../evil", "/pkg/x.mp4")]
    [InlineData("pkg", "/pkg/..")]
    [InlineData("pkg", "/pkg/")]
    public void Refused_names_fail_with_an_error_and_write_nothing_outside(string subDir, string path)
    {
        Server.AddFile("/pkg/x.mp4", 1_000);
        // Two levels above the data folder is where "../../evil" would end up.
        var outside = Path.GetFullPath(Path.Combine(Root, "..", ".."));
        var before = Directory.GetFileSystemEntries(outside).Length;

        _cache.DownloadFiles([Server.Url(path)], subDir, _ => { }, Finish);
        RunUntil(() => _finished.Count > 0);

        Assert.Equal([(false, "")], _finished);
        Assert.True(Logs.Count(LogLevel.Error) >= 1);
        Assert.False(Directory.Exists(Path.Combine(outside, "evil")));
        Assert.Equal(before, Directory.GetFileSystemEntries(outside).Length);
    }

    [Fact]
    public void An_empty_list_finishes_at_once_without_progress()
    {
        var values = new List<float>();
        _cache.DownloadFiles([], "pkg", values.Add, Finish);
        // There is no wait here: the callback comes within the call itself, and an empty list
        // counts as a success.
        Assert.Equal([(true, "")], _finished);
        Assert.Empty(values);
    }

    [Fact]
    public void A_single_download_into_a_missing_folder_reports_false()
    {
        Server.AddFile("/pkg/y.mp4", 1_000);
        _cache.DownloadFile(Server.Url("/pkg/y.mp4"), "missing", "y.mp4", null, Finish);
        RunUntil(() => _finished.Count > 0);
        Assert.False(_finished[0].Ok);
        // The missing folder is not created on the way.
        Assert.False(Directory.Exists(Path.Combine(Root, "missing")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stopping_the_component_stops_the_download_without_a_callback_or_leftovers(bool destroy)
    {
        Server.AddFile("/pkg/long.mp4", 100_000);
        // 100 pieces at 50 ms apart take about 5 s, so the download is still running when it is
        // stopped.
        Server.Faults.Set("/pkg/long.mp4", Fault.SlowBody(1_000, TimeSpan.FromMilliseconds(50)));
        Directory.CreateDirectory(Path.Combine(Root, "pkg"));
        _cache.DownloadFile(Server.Url("/pkg/long.mp4"), "pkg", "long.mp4", null, Finish);
        // A file in the folder shows that data is already being written, so the stop has something
        // to clean up.
        RunUntil(() => Directory.GetFiles(Path.Combine(Root, "pkg")).Length > 0);

        if (destroy)
            _cache.SceneObject.Destroy();
        else
            _cache.Enabled = false;
        RunUntil(() => Directory.GetFiles(Path.Combine(Root, "pkg")).Length == 0);
        // Ten more frames give a late callback the chance to show itself.
        Host.Step(10);

        Assert.Empty(_finished);
    }
}
