/*
 * Checks the command line from the user's side: errors for bad values, the help of each mode, the
 * options the editions share, and how relative paths are resolved. Most tests call CommandLine in
 * this process through Run, which captures both writers as strings. One test parses without
 * running, and the path test starts the real app through AppProcess, because a working directory
 * belongs to a whole process.
 */
using Desktop.Modes;

namespace Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row is a command line and a piece of the error it must cause. The piece names the
    /// option and the refused value where there is one, so a general message would not pass. Run
    /// splits at single spaces, so a value in a row cannot contain one.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { "serve /tmp --port 99999", "--port: '99999' is not a port" },
        { "serve /tmp --port -1", "--port: '-1' is not a port" },
        { "serve /tmp --port abc", "--port: 'abc' is not a port" },
        { "serve", "Required argument missing" },
        { "velora --demo-port 0", "--demo-port: '0' is not a port from 1" },
        { "velora --seconds -3", "--seconds: '-3' is not a number above 0" },
        { "--headless --seconds soon", "--seconds: 'soon' is not a number" },
        { "solenne --frames 0", "--frames: '0' is not a whole number" },
        { "velora --catalogue-url ftp://example.com/cards", "--catalogue-url: 'ftp://example.com/cards' is not an http:// or https:// address" },
        { "velora --catalogue-url cards", "is not an http:// or https:// address" },
        { "mirel --album-url file:///etc/passwd", "--album-url: 'file:///etc/passwd' is not an http" },
        { "video-demo ftp://example.com/clip.mp4", "FILE_OR_URL: 'ftp://example.com/clip.mp4' is not a file or an http" },
        { "pack --cards /tmp --out /tmp", "--package" },
        { "pack --cards /tmp --package ../elsewhere --out /tmp", "--package: '../elsewhere' is not a file name" },
        { "pack --cards /tmp --package p --out /tmp --width 0", "--width: '0' is not a number above 0" },
        { "tracker-demo --lay two", "--lay: 'two' is not a whole number" },
        { "velora --no-such-option", "Unrecognized command or argument '--no-such-option'" },
        { "no-such-mode", "Unrecognized command or argument 'no-such-mode'" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_value_or_option_is_a_usage_error_that_names_it(string args, string expected)
    {
        var (code, output, error) = Run(args);
        // Four things together make a usage error: its own exit code, a message naming the fault,
        // a pointer to --help, and nothing on standard output, so a script reading the output does
        // not take an error for a result.
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Contains("--help", error, StringComparison.Ordinal);
        Assert.Equal("", output);
    }

    /// <summary>
    /// Plain --help must list modes, here velora and serve; the other rows look for two entries of
    /// the mode's own help. The -h row covers the short form.
    /// </summary>
    [Theory]
    [InlineData("--help", "velora", "serve")]
    [InlineData("velora --help", "--catalogue-url <URL>", "--demo-port <PORT>")]
    [InlineData("solenne -h", "--album-url <URL>", "--script <FILE>")]
    [InlineData("serve --help", "<DIR>", "--test-faults")]
    [InlineData("pack --help", "--cards <DIR>", "--components <A,B>")]
    [InlineData("tracker-demo --help", "--camera <virtual|webcam[:N]|FILE>", "--lay <N>")]
    [InlineData("video-demo --help", "<FILE_OR_URL>", "--screenshot <FILE>")]
    [InlineData("demo-content --help", "<DIR>", "--help")]
    [InlineData("gallery --help", "--data-dir <DIR>", "--frames <N>")]
    public void Every_mode_lists_its_own_options(string args, string first, string second)
    {
        var (code, output, _) = Run(args);
        Assert.Equal(0, code);
        Assert.Contains(first, output, StringComparison.Ordinal);
        Assert.Contains(second, output, StringComparison.Ordinal);
    }

    [Fact]
    public void Options_without_a_mode_belong_to_the_catalogue_edition_and_the_editions_share_theirs()
    {
        // Builds and parses the command tree without invoking it, so no edition starts.
        var root = CommandLine.Build();
        var line = root.Parse(["velora", "--headless", "--seconds", "2.5", "--demo-port", "47816"]);
        Assert.Empty(line.Errors);
        // The values are read through the shared option objects, which proves that velora
        // registers those same objects and not look-alikes with equal names.
        Assert.True(line.GetValue(CommonOptions.Headless));
        Assert.Equal(2.5, line.GetValue(CommonOptions.Seconds));
        Assert.Equal(47816, line.GetValue(EditionOptions.DemoPort));
        var editions = root.Subcommands.Where(c => c.Name is "velora" or "solenne" or "mirel").ToList();
        // Without this count a missing edition would go unnoticed, since the comparison below
        // looks just at the ones found.
        Assert.Equal(3, editions.Count);
        // Compares names in order with the first edition, so an option added to one edition alone,
        // or in another place, fails.
        Assert.All(editions, e => Assert.Equal(editions[0].Options.Select(o => o.Name), e.Options.Select(o => o.Name)));
    }

    [Fact]
    public void Relative_paths_mean_the_folder_the_command_was_started_in()
    {
        // A fresh folder that differs from the app's own, so a path resolved against the app's
        // folder would show in the printed line.
        var caller = Directory.CreateTempSubdirectory("photocard-cwd-").FullName;
        Directory.CreateDirectory(Path.Combine(caller, "content"));
        try
        {
            // Started as a child process, because changing the current directory here would affect
            // other tests in this process. The 0.2 seconds make the server stop by itself;
            // otherwise Run would wait forever.
            var (code, output, _) = AppProcess.Run(caller, "serve", "content", "--seconds", "0.2");
            Assert.Equal(0, code);
            Assert.Contains("serving " + Path.Combine(caller, "content") + " at http://127.0.0.1:", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(caller, recursive: true);
        }
    }

    /// <summary>
    /// Runs in this process, so the text comes from the two writers passed in and not from the
    /// console.
    /// </summary>
    private static (int Code, string Output, string Error) Run(string args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = CommandLine.Run(args.Split(' '), output, error);
        return (code, output.ToString(), error.ToString());
    }
}
