using Content.Server;

namespace App.Tests.Net;

/// <summary>A real content server on 127.0.0.1 in test mode, serving a temporary folder, shared by one test class.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("net-content-").FullName;

    public ContentServer Server { get; private set; } = null!;

    public ServerFaults Faults => Server.Faults!;

    public string Url(string path) => Server.BaseUrl + path;

    /// <summary>Writes a served file of <paramref name="size"/> deterministic bytes and returns them.</summary>
    public byte[] AddFile(string path, int size)
    {
        var bytes = new byte[size];
        for (var i = 0; i < size; i++)
            bytes[i] = (byte)((i * 31) + (i >> 8));
        AddFile(path, bytes);
        return bytes;
    }

    public void AddFile(string path, byte[] bytes)
    {
        var full = Path.Combine(Folder, path.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public async Task InitializeAsync() => Server = await ContentServer.StartAsync(Folder, faults: new ServerFaults());

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }
}
