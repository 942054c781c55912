using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Content.Server;

/// <summary>
/// Lets a test driving a separate <c>./run serve --test-faults</c> process flip fault switches over HTTP:
/// <c>/_test/faults?path=/a.mp4&amp;kind=status&amp;value=500</c>, kinds status, cut, short, slow
/// (value = chunk bytes, pause = milliseconds), empty and clear; without a path, clear drops every switch.
/// </summary>
internal static class FaultControl
{
    public const string ControlPath = "/_test/faults";

    public static void Map(IEndpointRouteBuilder routes, ServerFaults faults) =>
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
