/*
 * Checks that DataFolder turns relative names into paths below its root, and answers null with one
 * logged error for names that are absolute, contain a ".." part, or hold a null character or an
 * empty part between slashes.
 */
using Platform.Logging;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("data-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("../x")]
    [InlineData("a/../../b")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("a\0b")]
    [InlineData("a\\..\\b")]
    [InlineData("..")]
    [InlineData("a//b")]
    public void Names_that_could_leave_the_folder_are_refused_and_logged(string name)
    {
        using var log = Log.Capture();
        Assert.Null(new DataFolder(_root).Resolve(name));
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Safe_parts_join_under_the_root_and_an_empty_sub_folder_is_left_out()
    {
        var folder = new DataFolder(_root);
        // The expected paths start from folder.Root, not _root, so they hold whatever form
        // DataFolder gives its root. One argument may carry several parts, as "pkg/cards" does.
        Assert.Equal(Path.Combine(folder.Root, "pkg", "cards", "a.png"), folder.Resolve("pkg/cards", "a.png"));
        Assert.Equal(Path.Combine(folder.Root, "a.mp4"), folder.Resolve("", "a.mp4"));
        Assert.Equal(Path.Combine(folder.Root, "카드 1.mp4"), folder.Resolve("카드 1.mp4"));
    }
}
