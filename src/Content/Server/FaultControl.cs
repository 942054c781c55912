using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;

namespace Content.Server;

/// <summary>
/// Lets a test driving a separate <c>./run serve --test-faults</c> process flip fault switches over HTTP:
/// <c>/_test/faults?path=/a.mp4&amp;kind=status&amp;value=500</c>, kinds status, cut, short, slow
/// (value = chunk bytes, pause = milliseconds), empty and clear; without a path, clear drops every switch.
/// <c>/_test/echo</c> answers any request with its method, raw target, content type and body, one a line,
/// so a test sees exactly what a client sent.
/// </summary>
public static class FaultControl
{
    public const string ControlPath = "/_test/faults";
    public const string EchoPath = "/_test/echo";

    internal static void Map(IEndpointRouteBuilder routes, ServerFaults faults)
    {
        routes.Map(EchoPath, (Delegate)EchoAsync);
        routes.MapGet(ControlPath, (string? path, string kind, long? value, int? pause) =>
        {
            if (kind == "clear")
            {
                if (path is null)
                    faults.ClearAll();
                else
                    faults.Clear(path);
                return Results.Text("cleared");
            }
            if (path is null)
                return Results.BadRequest("path missing");
            Fault? fault = kind switch
            {
                "status" => Fault.Status((int)(value ?? 500)),
                "cut" => Fault.CutAfter(value ?? 0),
                "short" => Fault.ShortBody(value ?? 0),
                "slow" => Fault.SlowBody((int)(value ?? 1024), TimeSpan.FromMilliseconds(pause ?? 1000)),
                "empty" => Fault.Empty(),
                _ => null,
            };
            if (fault is null)
                return Results.BadRequest("unknown kind " + kind);
            faults.Set(path, fault);
            return Results.Text("set " + kind + " for " + path);
        });
    }

    private static async Task<IResult> EchoAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        var body = await reader.ReadToEndAsync(context.RequestAborted);
        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        return Results.Text(context.Request.Method + "\n" + target + "\n" + context.Request.ContentType + "\n" + body);
    }
}
