/*
 * Tests the server health check and the fetch of the version file at start-up. Check points the
 * component at an address, starts a check and runs frames until one more answer is in the shared
 * list. The tests then compare the answers with IsServerOk, which holds the last result.
 */
using System.Text;
using App.Tests.Net;
using Content.Server;
using Platform.Logging;
using Platform.Scenes;
using Velora;

namespace App.Tests.Catalogue;

public sealed class ServerApiTests : NetTest
{
    private readonly ServerApi _api;
    private readonly List<bool> _answers = [];

    public ServerApiTests(ServerFixture server)
        : base(server)
    {
        _api = new SceneObject("api").AddComponent<ServerApi>();
        // This text, served under another base path, counts as a wrong answer, which gives the
        // tests an unhealthy address on the same server.
        server.AddFile("/other/users/hello", Encoding.UTF8.GetBytes("Hello"));
    }

    /// <summary>
    /// Use this only where a callback is expected; a failed request brings none, and the wait would
    /// run out.
    /// </summary>
    private void Check(string server)
    {
        var before = _answers.Count;
        _api.SetServerAddress(server);
        _api.CheckServerHealthy(_answers.Add);
        RunUntil(() => _answers.Count > before);
    }

    [Fact]
    public void Hello_means_healthy_and_any_other_text_means_not()
    {
        Check(Server.Server.BaseUrl);
        Assert.True(_api.IsServerOk);
        Check(Server.Url("/other"));
        Assert.False(_api.IsServerOk);
        Assert.Equal([true, false], _answers);
    }

    /// <summary>
    /// The callback still comes for an empty body, but it repeats the earlier result, whether that
    /// was true or false.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_answer_keeps_the_last_result(bool healthyBefore)
    {
        Check(healthyBefore ? Server.Server.BaseUrl : Server.Url("/other"));
        Server.Faults.Set("/users/hello", Fault.Empty());
        Check(Server.Server.BaseUrl);
        Assert.Equal([healthyBefore, healthyBefore], _answers);
    }

    [Fact]
    public void A_failed_check_logs_the_error_keeps_the_result_and_does_not_call_back()
    {
        Check(Server.Server.BaseUrl);
        Server.Faults.Set("/users/hello", Fault.Status(500));
        _api.CheckServerHealthy(_answers.Add);
        RunUntil(() => Logs.Count(LogLevel.Error) > 0);
        // The extra frames give a late callback time to show up before the list is checked.
        Host.Step(5);

        Assert.Equal([true], _answers);
        Assert.True(_api.IsServerOk);
        Assert.True(Logs.ContainsPart("status(500)"));
    }

    [Fact]
    public void The_first_frame_fetches_the_version_file_and_logs_it()
    {
        Server.AddFile("/ar_version.json", Encoding.UTF8.GetBytes("{\"version\":2}"));
        var api = new SceneObject("api2").AddComponent<ServerApi>();
        // The address must be in place before the component's first frame, which starts the
        // request.
        api.VersionFileUrl = Server.Url("/ar_version.json");

        RunUntil(() => Logs.Contains("[Req] result: {\"version\":2} "));
    }
}
