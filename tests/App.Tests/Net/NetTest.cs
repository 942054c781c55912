using Korvit;
using Platform.Hosting;
using Platform.Logging;

namespace App.Tests.Net;

/// <summary>
/// A fresh headless engine (own data folder, manual clock) and log capture per test, against the
/// class's real server. Waiting for network completion steps frames until the condition holds.
/// </summary>
public abstract class NetTest : IClassFixture<ServerFixture>, IDisposable
{
    private readonly double _idleTimeout = WebReqTools.IdleTimeoutSeconds;
    private readonly bool _loggerEnabled = WebReqTools.LoggerEnabled;

    protected NetTest(ServerFixture server)
    {
        Server = server;
        server.Faults.ClearAll();
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost().WithPictures();
        Logs = Log.Capture();
    }

    protected ServerFixture Server { get; }

    protected HeadlessHost Host { get; }

    protected LogCapture Logs { get; }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails the test after 30 real seconds.</summary>
    protected void RunUntil(Func<bool> condition) => Assert.True(Host.RunUntil(condition), "timed out waiting");

    /// <summary>Runs frames until <paramref name="task"/> ends and returns its result.</summary>
    protected T Await<T>(Task<T> task)
    {
        RunUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames until <paramref name="task"/> ends and returns the request error it failed with.</summary>
    protected WebRequestException Failure(Task task)
    {
        RunUntil(() => task.IsCompleted);
        Assert.True(task.IsFaulted, "the task did not fail");
        return Assert.IsType<WebRequestException>(task.Exception!.InnerException);
    }

    /// <summary>A 127.0.0.1 port with nothing listening on it.</summary>
    protected static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        WebReqTools.IdleTimeoutSeconds = _idleTimeout;
        WebReqTools.LoggerEnabled = _loggerEnabled;
        Logs.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
