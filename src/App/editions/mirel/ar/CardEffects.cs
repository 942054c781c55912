/*
 * Paints five pictures in code and builds the scene objects that show them around a card. Build is
 * called once per effect and leaves the object hidden; Fit can be called again when the card size
 * changes. Each picture is painted on first use and then shared by every card. Paint runs a pixel
 * function over the whole picture, while PaintScattered first picks spots and then paints one
 * shape at each. The frame, the halo and the scattering all measure from the card's edge with
 * OutlineDistance.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Tracking;

namespace Mirel;

/// <summary>
/// The effects Mirel shows around a card's video: flat surfaces a little larger than the card, lying on it
/// under the video, with pictures painted once at start (transparent over the card itself, so only the
/// border around the video shows them). Each softly pulses while shown.
/// </summary>
public static class CardEffects
{
    /// <summary>How much larger than the card an effect's surface is, per side length.</summary>
    public const float Margin = 1.6f;

    /// <summary>
    /// At Margin 1.6 the 200 pixels span 1.6 card widths, so one card width is 125 pixels; the
    /// height works out the same for a 2:3 card.
    /// </summary>
    private const int PictureWidth = 200;
    private const int PictureHeight = 300;
    private const float TemplateSize = 10f;

    /// <summary>
    /// Lazy delays the painting until first use, when the colour fields declared further down are
    /// already set; painting here directly would read them before they are initialised.
    /// </summary>
    private static readonly Lazy<Texture> _foundFrame = new(() => Paint("found frame", FoundFramePixel));
    private static readonly Lazy<Texture> _halo = new(() => Paint("halo", HaloPixel));
    private static readonly Lazy<Texture> _sparkles = new(() => PaintScattered("sparkles", 26, 11, SparklePixel));
    private static readonly Lazy<Texture> _hearts = new(() => PaintScattered("hearts", 14, 23, HeartPixel));
    private static readonly Lazy<Texture> _confetti = new(() => PaintScattered("confetti", 40, 37, ConfettiPixel));

    private static readonly Color _accent = Color.FromHex("#7C5CFF");
    private static readonly Color _gold = Color.FromHex("#FFD98A");
    private static readonly Color _pink = Color.FromHex("#FF6FAE");
    private static readonly Color[] _confettiColours =
        [Color.FromHex("#FF6FAE"), Color.FromHex("#7C5CFF"), Color.FromHex("#46D6C8"), Color.FromHex("#FFD25A"), Color.FromHex("#FFFFFF")];

    public static Texture FoundFrame => _foundFrame.Value;

    public static Texture Halo => _halo.Value;

    public static Texture Sparkles => _sparkles.Value;

    public static Texture Hearts => _hearts.Value;

    public static Texture Confetti => _confetti.Value;

    /// <summary>An effect object under <paramref name="card"/>, hidden until its handler shows it.</summary>
    public static SceneObject Build(SceneObject card, string name, Texture picture, Vector2 cardSize)
    {
        var effect = new SceneObject(name, card);
        effect.LocalRotation = Rotations.FromEuler(0, 180, 0);
        effect.AddComponent<SurfaceRenderer>(r =>
        {
            r.Mesh = VideoSurfaceGeometry.FlatRectangle;
            r.Texture = picture;
        });
        // Added after the SurfaceRenderer, which EffectPulse looks up on the same object when it
        // is enabled.
        effect.AddComponent<EffectPulse>();
        Fit(effect, cardSize);
        effect.SetActive(false);
        return effect;
    }

    /// <summary>
    /// Sets the scale from the card size alone, so repeated calls do not add up; a card 2 units
    /// wide gives 2 * 1.6 / 10 = 0.32.
    /// </summary>
    public static void Fit(SceneObject effect, Vector2 cardSize) =>
        effect.LocalScale = new Vector3(cardSize.X * Margin / TemplateSize, 1, cardSize.Y * Margin / TemplateSize);

    /// <summary>
    /// Distance from a picture point to the card's outline, in card widths (negative inside the card),
    /// with the point's offset from the centre in card widths.
    /// </summary>
    private static float OutlineDistance(int x, int y, out Vector2 offset)
    {
        const float Aspect = (float)PictureHeight / PictureWidth;
        // The half pixel samples the pixel's middle: x = 0 gives (0.0025 - 0.5) * 1.6 = -0.796,
        // just inside the surface's edge at -0.8.
        var px = ((x + 0.5f) / PictureWidth - 0.5f) * Margin;
        var py = ((y + 0.5f) / PictureHeight - 0.5f) * Margin * Aspect;
        offset = new Vector2(px, py);
        var dx = MathF.Abs(px) - 0.5f;
        var dy = MathF.Abs(py) - 0.5f * Aspect;
        var outside = new Vector2(MathF.Max(dx, 0), MathF.Max(dy, 0)).Length();
        // Beyond a corner both parts count, giving a rounded distance; inside, dx and dy are both
        // negative or zero and the larger one is the nearest edge.
        return outside > 0 ? outside : MathF.Max(dx, dy);
    }

    private static Color FoundFramePixel(int x, int y)
    {
        var d = OutlineDistance(x, y, out var offset);
        // A thin line centred 0.03 card widths outside the card; at the outline itself it has
        // already dropped to exp(-6.25), about 0.002.
        var line = MathF.Exp(-MathF.Pow((d - 0.03f) / 0.012f, 2));
        var glow = d > 0 ? 0.55f * MathF.Exp(-d / 0.05f) : 0;
        // Brighter brackets at the corners, as a scanner's frame.
        var corner = MathF.Abs(MathF.Abs(offset.X) - 0.5f) < 0.18f && MathF.Abs(MathF.Abs(offset.Y) - 0.75f) < 0.18f ? 1f : 0.45f;
        // Takes the stronger of line and glow instead of their sum: at d = 0.03 away from the
        // corners the line gives 0.45 and the glow about 0.30, so the line shows.
        var alpha = Math.Clamp(MathF.Max(line * corner, glow), 0, 1);
        return Color.Lerp(_accent, Color.White, line * corner * 0.5f).WithAlpha(alpha);
    }

    private static Color HaloPixel(int x, int y)
    {
        var d = OutlineDistance(x, y, out _);
        // Gone well before the surface's own border (0.3 card widths out), so no edge shows.
        var fade = Math.Clamp((0.27f - d) / 0.12f, 0, 1);
        // Both branches give 0.95 at d = 0, so there is no seam at the outline. Outwards fade
        // stays 1 up to 0.15 and reaches 0 at 0.27; inwards only a hairline remains.
        var alpha = d > 0 ? 0.95f * MathF.Exp(-d / 0.16f) * fade * fade : MathF.Exp(-MathF.Pow(d / 0.01f, 2)) * 0.95f;
        return Color.Lerp(Color.White, _gold, Math.Clamp(d / 0.25f, 0, 1)).WithAlpha(alpha);
    }

    private static Color SparklePixel(Vector2 local, float size, int index)
    {
        var a = MathF.Abs(local.X) / size;
        var b = MathF.Abs(local.Y) / size;
        // Two thin streaks, one along each axis, of which the brighter counts, make a four-pointed
        // star. At two sizes from the centre a streak is down to about 0.008, so the cut-off in
        // PaintScattered does not show.
        var star = MathF.Max(MathF.Exp(-a * a * 1.2f - b * b * 40), MathF.Exp(-b * b * 1.2f - a * a * 40));
        var core = MathF.Exp(-(a * a + b * b) * 6);
        return (index % 3 == 0 ? _gold : Color.White).WithAlpha(Math.Clamp(star + core, 0, 1));
    }

    private static Color HeartPixel(Vector2 local, float size, int index)
    {
        var hx = local.X / size * 1.3f;
        var hy = -local.Y / size * 1.3f + 0.25f;
        // The heart curve (x² + y² - 1)³ - x²y³, negative inside. At the centre hy is 0.25 and f
        // about -0.82, so alpha clamps to 1; the factor 40 keeps the soft edge narrow.
        var f = MathF.Pow(hx * hx + hy * hy - 1, 3) - hx * hx * hy * hy * hy;
        var alpha = Math.Clamp(-f * 40, 0, 1);
        return (index % 2 == 0 ? _pink : Color.Lerp(_pink, Color.White, 0.45f)).WithAlpha(alpha);
    }

    private static Color ConfettiPixel(Vector2 local, float size, int index)
    {
        // Tilts each piece by its index, in radians; u and v are then its own axes, reaching 1 at
        // the rectangle's edges, with v half as long as u.
        var angle = index * 0.7f;
        var (sin, cos) = MathF.SinCos(angle);
        var u = MathF.Abs(local.X * cos - local.Y * sin) / size;
        var v = MathF.Abs(local.X * sin + local.Y * cos) / (size * 0.5f);
        var alpha = Math.Clamp((1 - MathF.Max(u, v)) * 4, 0, 1);
        return _confettiColours[index % _confettiColours.Length].WithAlpha(alpha);
    }

    private static Texture Paint(string name, Func<int, int, Color> pixel)
    {
        var texture = new Texture(PictureWidth, PictureHeight) { Name = "effect " + name };
        for (var y = 0; y < PictureHeight; y++)
        {
            for (var x = 0; x < PictureWidth; x++)
                Put(texture, x, y, pixel(x, y));
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>Shapes scattered over the border around the card (never over the card itself), the same every run.</summary>
    private static Texture PaintScattered(string name, int count, int seed, Func<Vector2, float, int, Color> shape)
    {
        var random = new Random(seed);
        var spots = new List<(Vector2 Centre, float Size)>();
        // Redraws until enough centres lie more than 0.04 card widths (5 pixels) outside the card.
        // Every try takes three random numbers, so adding or reordering draws changes the whole
        // pattern.
        while (spots.Count < count)
        {
            var centre = new Vector2(random.NextSingle() * PictureWidth, random.NextSingle() * PictureHeight);
            var size = 5 + random.NextSingle() * 9;
            if (OutlineDistance((int)centre.X, (int)centre.Y, out _) > 0.04f)
                spots.Add((centre, size));
        }
        return Paint(name, (x, y) =>
        {
            var best = Color.Clear;
            for (var i = 0; i < spots.Count; i++)
            {
                var (centre, size) = spots[i];
                var local = new Vector2(x + 0.5f - centre.X, y + 0.5f - centre.Y);
                if (MathF.Abs(local.X) > size * 2 || MathF.Abs(local.Y) > size * 2)
                    continue;
                var colour = shape(local, size, i);
                // Overlapping shapes are not blended: the most opaque one wins, and a tie keeps
                // the earlier spot.
                if (colour.A > best.A)
                    best = colour;
            }
            // A shape centred near the card can reach over it, so pixels on the card are cleared
            // here.
            return OutlineDistance(x, y, out _) > 0 ? best : Color.Clear;
        });
    }

    private static void Put(Texture texture, int x, int y, Color colour)
    {
        // Four bytes per pixel, row by row: x = 3, y = 2 starts at (2 * 200 + 3) * 4 = 1612.
        var i = (y * texture.Width + x) * 4;
        texture.Pixels[i] = ToByte(colour.R);
        texture.Pixels[i + 1] = ToByte(colour.G);
        texture.Pixels[i + 2] = ToByte(colour.B);
        texture.Pixels[i + 3] = ToByte(colour.A);
    }

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255), 0, 255);
}
