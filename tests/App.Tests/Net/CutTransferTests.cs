/*
 * Breaks off a large transfer on the server and checks that the error names the cause and the
 * bytes received out of the total. One theory covers three ways to download, each with its own
 * helper that starts the transfer, waits for it to fail and returns the error text from where that
 * path leaves it: the log, the task's exception or the thrown exception.
 */
using System.Text.RegularExpressions;
using Content.Server;
using Korvit;
using Platform.Media.Video;
using Platform.Scenes;

namespace App.Tests.Net;

/// <summary>A transfer the server breaks off midway names what happened and how far it got, on every download path.</summary>
public sealed class CutTransferTests : NetTest
{
    /// <summary>Large enough that the cut comes well after the answer's headers reached the client, past any socket buffer.</summary>
    private const int Size = 20_000_000;

    public CutTransferTests(ServerFixture server)
        : base(server)
    {
    }

    /// <summary>
    /// Each row gives the download path, the fault and the words expected for it. Both faults stop
    /// at 12,000,000 of the 20,000,000 bytes; one resets the connection, the other ends the answer
    /// early.
    /// </summary>
    public static TheoryData<string, Fault, string> Cuts => new()
    {
        { "file", Fault.CutAfter(12_000_000), "connection reset after" },
        { "text", Fault.CutAfter(12_000_000), "connection reset after" },
        { "video", Fault.CutAfter(12_000_000), "connection reset after" },
        { "file", Fault.ShortBody(12_000_000), "the server ended the answer early after" },
        { "text", Fault.ShortBody(12_000_000), "the server ended the answer early after" },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_cut_transfer_says_how_and_after_how_many_of_the_bytes(string path, Fault fault, string expected)
    {
        Server.AddFile("/pkg/cut.mp4", Size);
        Server.Faults.Set("/pkg/cut.mp4", fault);
        var error = path switch
        {
            "file" => FileError(),
            "text" => TextError(),
            _ => VideoError(),
        };
        // The total must match exactly, but the received count may be any number, as it depends on
        // how much the client had read when the transfer broke.
        Assert.Matches(new Regex(Regex.Escape(expected) + @" \d+ of " + Size + " bytes"), error);
        Assert.DoesNotContain("An error occurred while sending the request", error, StringComparison.Ordinal);
    }

    private string FileError()
    {
        var cache = new SceneObject("cache").AddComponent<CacheFileManager>();
        Directory.CreateDirectory(Path.Combine(Host.DataDir, "pkg"));
        bool? ok = null;
        cache.DownloadFile(Server.Url("/pkg/cut.mp4"), "pkg", "cut.mp4", null, (success, _) => ok = success);
        RunUntil(() => ok is not null);
        Assert.False(ok);
        // The callback tells only success or failure, so the reason is taken from the log. Single
        // also demands that it is logged once.
        return Logs.Texts.Single(t => t.StartsWith("Download Failed", StringComparison.Ordinal));
    }

    private string TextError()
    {
        var request = WebReqTools.RequestGetAsync(Server.Url("/pkg/cut.mp4"));
        RunUntil(() => request.IsCompleted);
        // A task wraps its failure in an AggregateException, so the request's own exception is the
        // inner one.
        return Assert.IsType<WebRequestException>(request.Exception?.InnerException).Error;
    }

    private string VideoError()
    {
        var cache = new UrlFileCache(Path.Combine(Host.DataDir, "videos"), Host.Engine.Downloads);
        var fetch = cache.FetchAsync(new Uri(Server.Url("/pkg/cut.mp4")), null, CancellationToken.None);
        // This fetch is waited for by blocking, without stepping the host. GetResult throws the
        // failure unwrapped, so its Message can be used directly.
        var error = Assert.ThrowsAny<Exception>(() => fetch.GetAwaiter().GetResult());
        return error.Message;
    }
}
