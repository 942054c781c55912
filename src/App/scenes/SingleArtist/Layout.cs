using System.Numerics;
using Korvit;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace AppScenes;

/// <summary>Shared pieces of the single-artist screens: window roots, headers, cards and scrolling lists, all in the app's theme.</summary>
internal static class Layout
{
    public const float Column = 1000;
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0);

    /// <summary>A full-screen window on the themed background; <paramref name="settings"/> sets the window's own fields.</summary>
    public static T Window<T>(SceneObject canvas, string name, WindowTransition transition, Action<T>? settings = null, bool background = true)
        where T : BaseWindow, new()
    {
        var box = UiFactory.Fill(canvas, name);
        if (background)
            UiFactory.Image(UiFactory.Fill(box.SceneObject, "Background"), UiKit.Background);
        return box.SceneObject.AddComponent<T>(w =>
        {
            w.WindowName = name;
            w.TransitionIn = transition;
            w.TransitionOut = transition;
            settings?.Invoke(w);
        });
    }

    /// <summary>A title at the top left and a round close button at the top right; returns the button.</summary>
    public static Button Header(SceneObject window, string title)
    {
        var text = UiFactory.Text(UiFactory.Box(window, "Title", new Vector2(0, 1), new Vector2(60, -70), new Vector2(800, 100)), title, UiKit.TitleSize, UiKit.TextPrimary);
        text.Bold = true;
        return CloseButton(window);
    }

    public static Button CloseButton(SceneObject window)
    {
        var box = UiFactory.Box(window, "Close", new Vector2(1, 1), new Vector2(-50, -60), new Vector2(120, 120));
        var button = UiFactory.Button(box, UiKit.Raised, 60, "×", 64, UiKit.TextPrimary);
        return button;
    }

    /// <summary>A vertical scrolling area below the header; returns its content box, which grows with what it holds.</summary>
    public static RectBox ScrollArea(SceneObject window, float top, float bottom)
    {
        var viewport = UiFactory.Fill(window, "Viewport", 0, bottom, 0, top);
        viewport.SceneObject.AddComponent<RectClip>();
        UiFactory.Image(viewport, Color.Clear);
        var content = UiFactory.Box(viewport.SceneObject, "Content", Top, Vector2.Zero, new Vector2(Column, 100));
        viewport.SceneObject.AddComponent<ScrollView>(s =>
        {
            s.Viewport = viewport;
            s.Content = content;
        });
        return content;
    }

    /// <summary>
    /// A glow of <paramref name="colour"/> at the top of a window that fades into the background by
    /// <paramref name="fadeEnd"/> of its height. It reaches past the window's edges, where the picture's
    /// own edge rows (which the drawing blends with the opposite edge) stay out of sight.
    /// </summary>
    public static Image Glow(SceneObject window, Color colour, float fadeEnd = 0.55f)
    {
        const int Rows = 128;
        var texture = new Texture(2, Rows);
        for (var y = 0; y < Rows; y++)
        {
            var t = Math.Clamp((y / (float)(Rows - 1) - 0.08f) / (fadeEnd - 0.08f), 0, 1);
            var c = Color.Lerp(colour, UiKit.Background, t);
            for (var x = 0; x < 2; x++)
            {
                var i = (y * 2 + x) * 4;
                texture.Pixels[i] = (byte)(255 * c.R);
                texture.Pixels[i + 1] = (byte)(255 * c.G);
                texture.Pixels[i + 2] = (byte)(255 * c.B);
                texture.Pixels[i + 3] = 255;
            }
        }
        texture.MarkChanged();
        var image = UiFactory.Image(UiFactory.Fill(window, "Glow", 0, -60, 0, -60), Color.White, 0, texture);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A plain picture made in code: a soft vertical gradient, for placeholders and backdrops.</summary>
    public static Texture Gradient(int width, int height, Color from, Color to)
    {
        var texture = new Texture(width, height);
        var pixels = texture.Pixels;
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(from, to, y / (float)Math.Max(1, height - 1));
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                pixels[i] = (byte)(255 * c.R);
                pixels[i + 1] = (byte)(255 * c.G);
                pixels[i + 2] = (byte)(255 * c.B);
                pixels[i + 3] = 255;
            }
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>A five-pointed star, white on clear with soft edges, for the Mirel logo.</summary>
    public static Texture Star(int size)
    {
        var texture = new Texture(size, size);
        var pixels = texture.Pixels;
        var points = new Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            var angle = MathF.PI / 2 + k * MathF.PI / 5;
            var radius = k % 2 == 0 ? 0.48f : 0.2f;
            points[k] = new Vector2(0.5f + radius * MathF.Cos(angle), 0.5f - radius * MathF.Sin(angle)) * size;
        }
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var coverage = 0f;
                for (var s = 0; s < 4; s++)
                {
                    var p = new Vector2(x + 0.25f + (s % 2) * 0.5f, y + 0.25f + (s / 2) * 0.5f);
                    if (Inside(points, p))
                        coverage += 0.25f;
                }
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(255 * coverage);
            }
        }
        texture.MarkChanged();
        return texture;
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
