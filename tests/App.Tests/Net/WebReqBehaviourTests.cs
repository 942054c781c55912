/*
 * Exercises requests started through components, whose outcome arrives by callback or log line
 * instead of an awaited task. Each test starts a request at the class's local server or a closed
 * port, then steps frames until something has arrived. The echo path answers with verb, path,
 * content type and body on separate lines, so one string shows what was sent.
 */
using Korvit;
using Platform.Logging;
using Platform.Scenes;

namespace App.Tests.Net;

public sealed class WebReqBehaviourTests(ServerFixture server) : NetTest(server)
{
    [Fact]
    public void A_post_reports_success_with_the_answer_once()
    {
        var component = new SceneObject("web").AddComponent<WebReqBehaviour>();
        var results = new List<(bool, string)>();

        component.RequestPostRawJson(Server.Url(Content.Server.FaultControl.EchoPath), "{\"a\":1}", (ok, text) => results.Add((ok, text)));
        RunUntil(() => results.Count > 0);
        // Five more frames give a second callback time to arrive; the list comparison below then
        // proves there was only one.
        Host.Step(5);

        Assert.Equal([(true, "POST\n/_test/echo\napplication/json\n{\"a\":1}")], results);
        Assert.Equal(["[UWR] Result: responseCode(200) ", "Form upload complete! "], Logs.Texts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unreachable_address_or_error_status_reports_failure_once(bool errorStatus)
    {
        // The missing path gets a 404 answer, while the closed port gives no answer, logged as
        // code 0.
        var url = errorStatus ? Server.Url("/nothing-here") : $"http://127.0.0.1:{ClosedPort()}/post";
        var component = new SceneObject("web").AddComponent<WebReqBehaviour>();
        var results = new List<(bool, string)>();

        component.RequestPostRawJson(url, "{}", (ok, text) => results.Add((ok, text)));
        RunUntil(() => results.Count > 0);
        Host.Step(5);

        Assert.Equal([(false, "")], results);
        Assert.Equal(1, Logs.Count(LogLevel.Warning));
        Assert.True(Logs.ContainsPart(" req-json({}) "));
        Assert.Contains($"[UWR] Result: responseCode({(errorStatus ? 404 : 0)}) ", Logs.Texts);
    }

    [Fact]
    public void The_developer_tool_posts_its_two_texts_and_logs_the_answer()
    {
        var tool = new SceneObject("tool").AddComponent<KorvitWebReqTools>();
        tool.UrlText = Server.Url(Content.Server.FaultControl.EchoPath);
        tool.JsonText = "{\"b\":2}";

        tool.OnPressed();

        RunUntil(() => Logs.Contains("Res Json:POST\n/_test/echo\napplication/json\n{\"b\":2} "));
    }
}
