/*
 * Builds a grid of cards in a headless engine, opens a raylib window of the same size and runs a
 * fixed number of frames through engine step, layout and drawing. Separate stopwatches cover
 * layout and drawing, while a third runs across whole frames. The first 60 frames are warm-up,
 * after which the clocks and the allocation baseline are set afresh. Totals are divided by the
 * measured frame count at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Desktop.Rendering;
using Platform.Graphics;
using Platform.Hosting;
using Platform.Logging;
using Platform.Ui;
using Raylib_cs;

namespace UiBench;

/// <summary>
/// A screen of 200 elements (texts, images, buttons) in a real window: CPU time of one frame's
/// layout and of its draw calls, and frames per second with no frame cap on this machine's renderer.
/// Run under a display (xvfb-run -a dotnet run -c Release --project bench/Ui). Prints figures only.
/// </summary>
public static class Program
{
    private const int Frames = 600;

    public static int Main()
    {
        Log.ConsoleEnabled = false;
        using var host = new HeadlessHost();
        Build(host);
        host.Engine.Screen.Width = 540;
        host.Engine.Screen.Height = 960;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "UI benchmark");
        Raylib.SetTargetFPS(0);
        // Raylib can load textures only while a window is open, so the renderer and its glyph
        // atlas are created after InitWindow and disposed before CloseWindow.
        var renderer = new UiRenderer(Fonts());
        var ui = UiSystem.Of(host.Engine);
        var layout = new Stopwatch();
        var draw = new Stopwatch();
        var wall = new Stopwatch();
        long allocated = 0;

        for (var frame = 0; frame < Frames + 60; frame++)
        {
            // Drops the warm-up figures. The wall clock restarts because it runs without pause
            // from here; the other two are only reset, since each frame starts and stops them
            // around its own call.
            if (frame == 60)
            {
                layout.Reset();
                draw.Reset();
                wall.Restart();
                allocated = GC.GetAllocatedBytesForCurrentThread();
            }
            host.Step();
            layout.Start();
            ui.LayoutNow();
            layout.Stop();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // Started after the clear and stopped before EndDrawing, so the buffer swap counts
            // towards the wall clock but not towards draw time.
            draw.Start();
            renderer.Draw(ui, host.Engine.Time.UnscaledTime);
            draw.Stop();
            Raylib.EndDrawing();
        }
        wall.Stop();
        // Turns the baseline taken at frame 60 into a difference, before disposal and printing can
        // add allocations of their own.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        renderer.Dispose();
        Raylib.CloseWindow();

        Console.WriteLine($"elements drawn:           {ui.DrawList.Count}");
        Console.WriteLine($"layout per frame:         {layout.Elapsed.TotalMilliseconds / Frames:F3} ms");
        Console.WriteLine($"draw calls per frame:     {draw.Elapsed.TotalMilliseconds / Frames:F3} ms (CPU, building the batch)");
        Console.WriteLine($"layout + draw per frame:  {(layout.Elapsed + draw.Elapsed).TotalMilliseconds / Frames:F3} ms");
        Console.WriteLine($"frames per second:        {Frames / wall.Elapsed.TotalSeconds:F0} (whole frame: engine step, layout, draw, swap)");
        // Both operands are integers, so the result is cut down: a total under 600 bytes prints as
        // 0.
        Console.WriteLine($"allocated per frame:      {allocated / Frames} bytes (engine step included)");
        return 0;
    }

    /// <summary>80 cards (rounded image, text, button = 200 graphics with labels counted once each).</summary>
    private static void Build(HeadlessHost host)
    {
        var canvas = UiFactory.Canvas("Canvas");
        var picture = new Texture(64, 64);
        picture.Fill(new Platform.Graphics.Color(0.5f, 0.4f, 1f));
        // Lays out 50 cards in 5 columns and 10 rows. Card 7 is in column 2, row 1, so x = 2 * 212
        // + 10 = 434 and y = 190 + 10 = 200; i / 5 must stay an integer division to give whole
        // rows.
        for (var i = 0; i < 50; i++)
        {
            var x = i % 5 * 212f + 10;
            var y = i / 5 * 190f + 10;
            var card = UiFactory.Box(canvas.SceneObject, "Card" + i, new Vector2(0, 1), new Vector2(x, -y), new Vector2(200, 180));
            UiFactory.Image(card, new Platform.Graphics.Color(0.1f, 0.11f, 0.14f), 24, picture);
            UiFactory.Text(UiFactory.Box(card.SceneObject, "Title", new Vector2(0, 1), new Vector2(12, -12), new Vector2(176, 40)),
                "카드 " + i + " card", 30, Platform.Graphics.Color.White);
            UiFactory.Button(UiFactory.Box(card.SceneObject, "Button", new Vector2(0, 0), new Vector2(12, 12), new Vector2(176, 70)),
                new Platform.Graphics.Color(0.49f, 0.36f, 1f), 20, "Play", 28, Platform.Graphics.Color.White);
        }
        host.Step();
    }

    /// <summary>
    /// Returns null when no regular font is found, and the renderer is then constructed without an
    /// atlas.
    /// </summary>
    private static GlyphAtlas? Fonts()
    {
        var fonts = FontLocator.Find();
        return fonts.Regular is null ? null : new GlyphAtlas(fonts.Regular, fonts.Bold);
    }
}
