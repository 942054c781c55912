/*
 * Runs the velora edition against a local content server and checks where the AR view draws each
 * video. For each test InitializeAsync starts the server and fills its folder, Run plays the app
 * to its end and returns its output and screenshot, and CardQuad works out where a card should
 * appear in the window. AssertInside then compares the two. The expected outline comes from the
 * same table and camera types as the virtual camera, so camera angle, view height and window size
 * here must agree with the app's.
 */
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
        // The server starts on an empty folder because the catalogue written next needs its
        // address.
        _server = await ContentServer.StartAsync(content);
        ArWindowContent.Write(content, _server.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted, so it is not serving files while they
        // disappear.
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void One_card_shows_its_own_video_inside_its_outline()
    {
        var (output, shot) = Run(lay: 1);
        Assert.Contains($"> OnTargetFound name({ArWindowContent.First})", output, StringComparison.Ordinal);
        // A single card must not set off the pair's combo.
        Assert.DoesNotContain("> OnUnified", output, StringComparison.Ordinal);
        AssertInside(shot, [CardQuad(0)], ArWindowContent.Colours[ArWindowContent.First]);
    }

    [WindowFact]
    public void A_pair_shows_the_combo_video_over_both_cards()
    {
        var (output, shot) = Run(lay: 2);
        Assert.Contains("> OnUnified targetHandlers", output, StringComparison.Ordinal);
        // Each card is 0.08 wide, so centres at -0.04 and 0.04 put them edge to edge at x = 0. The
        // combo colour has to fill both, which rules out each card playing its own video.
        AssertInside(shot, [CardQuad(-0.04f), CardQuad(0.04f)], ArWindowContent.Colours[ArWindowContent.Combo]);
    }

    [WindowFact]
    public void A_card_dragged_from_the_tray_onto_the_table_shows_its_video_where_it_was_dropped()
    {
        // Canvas units from the top: the first tray slot, then a point above the middle of the view.
        var script = Path.Combine(_folder, "drag.txt");
        // The drag takes 0.6 seconds from 5.0, which leaves until 9.0 for the card to be found and
        // its video to start. The screenshot path must be the one Run looks for.
        File.WriteAllLines(script, ["5.0 drag 80 1810 600 820 0.6", "9.0 screenshot " + Path.Combine(_folder, "drag.png"), "9.1 quit"]);
        var (output, shot) = Run(lay: null, script);
        Assert.Contains($"> OnTargetFound name({ArWindowContent.First})", output, StringComparison.Ordinal);

        var camera = CameraIntrinsics.FromFieldOfView(ArCameraSetup.VirtualWidth, ArCameraSetup.VirtualHeight, 60);
        var cover = new PictureCover(camera, 0, 0, 540, 960);
        using var renderer = new TableRenderer(camera);
        var rig = new TableCameraRig { Position = new Vector3(0, ArCameraSetup.ViewHeight, 0) };
        // Follows the drop point back to the table: canvas (600, 820) is window (300, 410) at half
        // size, then a point in the camera picture, then a place on the table. If no table point
        // is found there, Value throws and the test fails.
        var dropped = renderer.TablePoint(rig, cover.ViewToPicture(new Vector2(300, 410)))!.Value;
        AssertInside(shot, [CardQuad(dropped.X, dropped.Y)], ArWindowContent.Colours[ArWindowContent.First]);
    }

    /// <summary>
    /// Give either lay or script. Without a script lay must be set, and the app takes its own
    /// screenshot; with one, the script has to write drag.png and quit.
    /// </summary>
    private (string Output, string Screenshot) Run(int? lay, string? script = null)
    {
        var shot = script is null ? Path.Combine(_folder, $"lay{lay}.png") : Path.Combine(_folder, "drag.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each lay count gets its own data folder; a null lay adds nothing and leaves "data".
        List<string> args = [Path.Combine(AppContext.BaseDirectory, "photocard.dll"), "velora", "--catalogue-url", _server.BaseUrl,
            "--data-dir", Path.Combine(_folder, "data" + lay), "--open-ar", "--seconds", "60"];
        args.AddRange(script is null
            ? ["--lay", lay!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--frames", "420"]
            : ["--script", script]);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Standard error is read in the background while the next line blocks on standard output,
        // so neither pipe can fill and hang the child.
        var stderr = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        output += stderr.GetAwaiter().GetResult();
        Assert.True(process.ExitCode == 0, output);
        // A clean exit does not prove that a picture was written, so this reports the app's output
        // before LoadImage would be given a missing file.
        Assert.True(File.Exists(shot), output);
        return (output, shot);
    }

    /// <summary>The card's corners in the window, from the virtual table's own geometry (card centred at x on the table).</summary>
    private static Vector2[] CardQuad(float x, float y = 0)
    {
        var camera = CameraIntrinsics.FromFieldOfView(ArCameraSetup.VirtualWidth, ArCameraSetup.VirtualHeight, 60);
        var rig = new TableCameraRig { Position = new Vector3(0, ArCameraSetup.ViewHeight, 0) };
        // The pose depends on position and not on the artwork, so an empty picture will do.
        var card = new TableCard("card", new OpenCvSharp.Mat(), 0.08f, 0.12f) { Position = new Vector2(x, y) };
        var pose = TableRenderer.CardPose(rig, card);
        var cover = new PictureCover(camera, 0, 0, 540, 960);
        // Half of 0.08 × 0.12 on each side of the centre, going round the outline. AssertInside
        // relies on this order: 0 to 1 is one edge and 3 to 2 the opposite edge in the same
        // direction.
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
                        // u and v run from 0.15 to 0.85 in steps of 0.175, giving 25 points that
                        // stay clear of the edges, where blending or a small tracking error could
                        // change the colour.
                        var (u, v) = (0.15f + 0.175f * i, 0.15f + 0.175f * j);
                        var top = Vector2.Lerp(quad[0], quad[1], u);
                        var bottom = Vector2.Lerp(quad[3], quad[2], u);
                        // Interpolating along two opposite edges and then between them keeps the
                        // points inside the quad even when perspective skews it.
                        var point = Vector2.Lerp(top, bottom, v);
                        var c = Raylib.GetImageColor(image, (int)point.X, (int)point.Y);
                        Assert.True(Near(c, colour), $"at {point}: {c.R},{c.G},{c.B}, not the video's {colour}");
                    }
                }
            }
            // Looks 30 pixels to the right of corner 1 of the last quad, so callers must pass the
            // rightmost card last; otherwise the point could fall on a neighbouring card.
            var beside = quads[^1][1] + new Vector2(30, 0);
            Assert.False(Near(Raylib.GetImageColor(image, (int)beside.X, (int)beside.Y), colour), "the video spills beside the cards");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Video coding and scaling shift colours slightly, so each channel may differ by up to 24: a
    /// red of 230 accepts 206 to 254.
    /// </summary>
    private static bool Near(Color c, (byte R, byte G, byte B) colour) =>
        Math.Abs(c.R - colour.R) <= 24 && Math.Abs(c.G - colour.G) <= 24 && Math.Abs(c.B - colour.B) <= 24;
}
