/*
 * Sources tools/setup.sh in bash and reads what photocard_missing_packages prints. Fake writes
 * small shell scripts into a temporary folder, and Missing puts that folder first on PATH, so the
 * answer depends on the faked listings and not on what the machine has installed. A test must
 * therefore write its fakes before it calls Missing.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The setup step that ./run and ./test source: it must call a package missing only when it is.</summary>
public sealed class SetupScriptTests : IDisposable
{
    private readonly string _fakes = Directory.CreateTempSubdirectory("setup-fakes-").FullName;

    public void Dispose() => Directory.Delete(_fakes, recursive: true);

    [Fact]
    public void Long_listings_whose_match_comes_first_count_as_installed_under_pipefail()
    {
        // A search that stops at its first match breaks a long listing's pipe; that is not a missing package.
        Fake("fc-list", "echo '/usr/share/fonts/NanumGothic.ttf: NanumGothic'; yes '/usr/share/fonts/x.ttf: Other' | head -n 200000");
        // The match is on the first line and 200000 more follow, far beyond what a pipe buffers,
        // so a reader that quits early does break the writer's pipe.
        Fake("ldconfig", "echo 'libgtk-3.so.0 (libc6,x86-64) => /lib/libgtk-3.so.0'; yes 'libx.so (libc6)' | head -n 200000");
        foreach (var tool in new[] { "ffmpeg", "xvfb-run", "fc-match" })
            Fake(tool, "true");

        Assert.Equal("", Missing().Trim());
    }

    [Fact]
    public void A_package_that_is_not_there_is_named()
    {
        // This listing has no Nanum font, while the library and the tools are present, so exactly
        // one package name is expected.
        Fake("fc-list", "yes '/usr/share/fonts/x.ttf: Other' | head -n 1000");
        Fake("ldconfig", "echo 'libgtk-3.so.0 (libc6,x86-64) => /lib/libgtk-3.so.0'");
        foreach (var tool in new[] { "ffmpeg", "xvfb-run", "fc-match" })
            Fake(tool, "true");

        Assert.Equal("fonts-nanum", Missing().Trim());
    }

    private void Fake(string name, string body)
    {
        var path = Path.Combine(_fakes, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // Without the execute bit the shell would pass over the fake and find the real tool
        // further along PATH.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private string Missing()
    {
        var script = Path.Combine(RepositoryRoot(), "tools", "setup.sh");
        var start = new ProcessStartInfo("bash", ["-c", $"set -euo pipefail; source '{script}'; photocard_missing_packages test"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["PATH"] = _fakes + ":" + Environment.GetEnvironmentVariable("PATH");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // A missing package is reported through the output, not the exit code: the test that
        // expects fonts-nanum also passes here.
        Assert.Equal(0, process.ExitCode);
        return output;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's build folder until a parent holds tools/setup.sh; above the root,
        // folder becomes null and the method throws.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "tools", "setup.sh")))
            folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }
}
