using System.Diagnostics;
using System.Numerics;
using Content.Server;
using Desktop.Ar;
using Platform.Media.Camera;
using Platform.Tracking;
using Raylib_cs;

namespace Desktop.Tests.Window;

/// <summary>
/// The catalogue edition in a window, from a real catalogue server through <c>--open-ar</c> to the AR view with
/// cards laid on the virtual table: the screenshot shows each video inside its card's outline.
/// </summary>
public sealed class ArWindowTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ar-window-").FullName;
    private ContentServer _server = null!;

    public async Task InitializeAsync()
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(content);
        _server = await ContentServer.StartAsync(content);
        ArWindowContent.Write(content, _server.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void One_card_shows_its_own_video_inside_its_outline()
    {
        var (output, shot) = Run(lay: 1);
        Assert.Contains($"> OnTargetFound name({ArWindowContent.First})", output, StringComparison.Ordinal);
        Assert.DoesNotContain("> OnUnified", output, StringComparison.Ordinal);
        AssertInside(shot, [CardQuad(0)], ArWindowContent.Colours[ArWindowContent.First]);
    }

    [WindowFact]
    public void A_pair_shows_the_combo_video_over_both_cards()
    {
        var (output, shot) = Run(lay: 2);
        Assert.Contains("> OnUnified targetHandlers", output, StringComparison.Ordinal);
        AssertInside(shot, [CardQuad(-0.04f), CardQuad(0.04f)], ArWindowContent.Colours[ArWindowContent.Combo]);
    }

    private (string Output, string Screenshot) Run(int lay)
    {
        var shot = Path.Combine(_folder, $"lay{lay}.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "photocard.dll"), "velora", "--catalogue-url", _server.BaseUrl,
                     "--data-dir", Path.Combine(_folder, "data" + lay), "--open-ar", "--lay", lay.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--screenshot", shot, "--frames", "420", "--seconds", "60"])
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        output += stderr.GetAwaiter().GetResult();
        Assert.True(process.ExitCode == 0, output);
        Assert.True(File.Exists(shot), output);
        return (output, shot);
    }

    /// <summary>The card's corners in the window, from the virtual table's own geometry (card centred at x on the table).</summary>
    private static Vector2[] CardQuad(float x)
    {
        var camera = CameraIntrinsics.FromFieldOfView(ArCameraSetup.VirtualWidth, ArCameraSetup.VirtualHeight, 60);
        var rig = new TableCameraRig { Position = new Vector3(0, ArCameraSetup.ViewHeight, 0) };
        var card = new TableCard("card", new OpenCvSharp.Mat(), 0.08f, 0.12f) { Position = new Vector2(x, 0) };
        var pose = TableRenderer.CardPose(rig, card);
        var cover = new PictureCover(camera, 0, 0, 540, 960);
        return [.. ((Vector3[])[new(-0.04f, 0, 0.06f), new(0.04f, 0, 0.06f), new(0.04f, 0, -0.06f), new(-0.04f, 0, -0.06f)])
            .Select(p => cover.Project(pose.Transform(p)))];
    }

    /// <summary>Points spread over the inner part of each quad show the colour; a point beside the cards does not.</summary>
    private static void AssertInside(string screenshot, IReadOnlyList<Vector2[]> quads, (byte R, byte G, byte B) colour)
    {
        var image = Raylib.LoadImage(screenshot);
        try
        {
            foreach (var quad in quads)
            {
                for (var i = 0; i < 5; i++)
                {
                    for (var j = 0; j < 5; j++)
                    {
                        var (u, v) = (0.15f + 0.175f * i, 0.15f + 0.175f * j);
                        var top = Vector2.Lerp(quad[0], quad[1], u);
                        var bottom = Vector2.Lerp(quad[3], quad[2], u);
                        var point = Vector2.Lerp(top, bottom, v);
                        var c = Raylib.GetImageColor(image, (int)point.X, (int)point.Y);
                        Assert.True(Near(c, colour), $"at {point}: {c.R},{c.G},{c.B}, not the video's {colour}");
                    }
                }
            }
            var beside = quads[^1][1] + new Vector2(30, 0);
            Assert.False(Near(Raylib.GetImageColor(image, (int)beside.X, (int)beside.Y), colour), "the video spills beside the cards");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool Near(Color c, (byte R, byte G, byte B) colour) =>
        Math.Abs(c.R - colour.R) <= 24 && Math.Abs(c.G - colour.G) <= 24 && Math.Abs(c.B - colour.B) <= 24;
}
