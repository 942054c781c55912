/*
 * Checks the generated demo sounds in two forms: the WAV files that DemoSounds.WriteAll puts in a
 * folder, and the raw samples of the two music loops. The file tests write below a temp folder
 * with a random name, which Dispose removes; the loop test works in memory. xUnit makes a new
 * instance for each test case, so cases do not share a folder.
 */
using Content.Media;
using Platform.Audio;

namespace Content.Tests.Media;

public sealed class DemoSoundsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "photocard-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The loop cases write no files, so the folder may not exist, and Directory.Delete throws
        // on a missing one.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_four_sounds_are_written_as_playable_wavs_of_the_intended_lengths()
    {
        var paths = DemoSounds.WriteAll(_folder);

        var lengths = paths.ToDictionary(p => p.Key, p => AudioClip.Load(p.Value)!.Length);
        Assert.Equal(0.7, lengths[DemoSounds.TargetFoundFile], 3);
        Assert.Equal(0.5, lengths[DemoSounds.VideoStartedFile], 3);
        Assert.Equal(8.0, lengths[DemoSounds.BgmLongFile], 3);
        Assert.Equal(4.0, lengths[DemoSounds.BgmShortFile], 3);
    }

    [Fact]
    public void Every_run_writes_the_same_bytes()
    {
        var first = DemoSounds.WriteAll(Path.Combine(_folder, "a"));
        var second = DemoSounds.WriteAll(Path.Combine(_folder, "b"));

        foreach (var name in first.Keys)
            Assert.Equal(File.ReadAllBytes(first[name]), File.ReadAllBytes(second[name]));
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Music_loops_join_without_a_click(string name, float[] samples)
    {
        // The wrap-around step must be no larger than the ordinary steps inside the loop.
        var largest = 0f;
        for (var i = 1; i < samples.Length; i++)
            largest = Math.Max(largest, Math.Abs(samples[i] - samples[i - 1]));
        Assert.True(Math.Abs(samples[0] - samples[^1]) <= largest, name);
        // The lower bound rejects near-silence, which would pass the step check above with 0 <= 0.
        Assert.InRange(samples.Max(Math.Abs), 0.1f, 0.81f);
    }

    public static TheoryData<string, float[]> Loops() => new()
    {
        { "long", DemoSounds.BgmLong() },
        { "short", DemoSounds.BgmShort() },
    };
}
