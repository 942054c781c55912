/*
 * Checks how paths below the host's data folder are built or refused, and how files and folders
 * there are found and removed. Each test gets its own HeadlessHost, whose DataDir is the base of
 * the expected paths, and no server takes part. One test feeds name pairs to the path rule, the
 * other takes a single file from absent to present to deleted.
 */
using Korvit;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;

namespace App.Tests.Net;

public sealed class UFileIoToolsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public UFileIoToolsTests() => Log.ConsoleEnabled = false;

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("", "ar_data.json", "/ar_data.json")]
    [InlineData(null, "ar_data.json", "/ar_data.json")]
    [InlineData("pkg", "abc_low.mp4", "/pkg/abc_low.mp4")]
    [InlineData("pkg", "cards/p_01.png", "/pkg/cards/p_01.png")]
    [InlineData("..", "x", "")]
    [InlineData("pkg", "../../x", "")]
    public void Paths_follow_the_rule_and_refuse_leaving_the_folder(string? subDir, string fileName, string rest)
    {
        using var logs = Log.Capture();
        var expected = rest.Length == 0 ? "" : _host.DataDir + rest;
        Assert.Equal(expected, UFileIoTools.MakePersistentDataPath(subDir, fileName));
        // Ties the log to the outcome: a refused path, such as pkg with ../../x, logs exactly one
        // error.
        Assert.Equal(rest.Length == 0, logs.Count(LogLevel.Error) == 1);
    }

    [Fact]
    public void Presence_and_folders()
    {
        var cache = new SceneObject("cache").AddComponent<CacheFileManager>();
        var path = _host.DataDir + "/pkg/a.mp4";

        Assert.Equal("", cache.GetCachedFilePath("pkg", "a.mp4"));
        Assert.Equal(path, cache.GetFullPath("pkg", "a.mp4"));
        UFileIoTools.CreateDirectoryInPersistent("pkg");
        File.WriteAllBytes(path, []);
        Assert.True(cache.ExistsFileCache("pkg", "a.mp4"));
        Assert.Equal(path, cache.GetCachedFilePath("pkg", "a.mp4"));
        Assert.Equal("file://" + _host.DataDir + "/ar_data.json", UFileIoTools.MakePersistentDataPathForRead("ar_data.json"));

        File.Delete(path);
        UFileIoTools.DeleteDirectoryInPersistent("pkg");
        // Deleting a folder that is already gone must not throw.
        UFileIoTools.DeleteDirectoryInPersistent("pkg");
        Assert.False(Directory.Exists(_host.DataDir + "/pkg"));
    }
}
