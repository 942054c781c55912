/*
 * Runs fontconfig's fc-match to get font file paths: first a Korean face and its bold, then a
 * plain sans face. fc-match answers with its nearest font even when nothing fits, so Find checks
 * that a file exists and that the Korean answer really lists the language. Null paths in the
 * result mean that no usable file was found.
 */
using System.Diagnostics;
using Platform.Logging;

namespace Desktop.Rendering;

/// <summary>
/// Finds the font files through fontconfig: a Korean-capable face (regular and bold) when one is
/// installed, otherwise any sans face, with one warning that Korean text cannot be shown.
/// </summary>
internal static class FontLocator
{
    public sealed record FontFiles(string? Regular, string? Bold, bool CoversKorean);

    public static FontFiles Find()
    {
        var korean = Match(":lang=ko", "%{file}\n%{lang}");
        // The format prints the path on one line and the languages on the next, as in "en|ja|ko";
        // splitting matches "ko" as a whole entry, so "kok" does not count.
        if (korean is { Length: 2 } lines && File.Exists(lines[0]) && lines[1].Split('|').Contains("ko"))
        {
            var bold = Match(":lang=ko:weight=bold", "%{file}");
            // Without a bold variant the match can be the regular file again, which counts as no
            // bold face.
            var boldFile = bold is [var b] && File.Exists(b) && b != lines[0] ? b : null;
            return new FontFiles(lines[0], boldFile, true);
        }

        var fallback = Match("sans-serif", "%{file}") is [var f] && File.Exists(f) ? f : null;
        Log.Warning("No Korean-capable font found (install fonts-nanum); Korean text is drawn as boxes, using {0}",
            fallback ?? "the built-in font");
        return new FontFiles(fallback, null, false);
    }

    private static string[]? Match(string pattern, string format)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add(format);
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
                return null;
            // Output is read to its end before the wait, because a child blocked on a full pipe
            // would never exit.
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? output.Split('\n', StringSplitOptions.RemoveEmptyEntries) : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this machine
        }
    }
}
