/*
 * Walks the draw list once per frame and sends each visible graphic to the shape or text path.
 * Draw works out the clip, the matrix to pixels and the tinted colour; DrawImage and raw images
 * meet in DrawShape, which picks a plain quad or builds a polygon for TriangleBatch. Raylib
 * batches the vertices, so render state such as culling and scissor has to hold until the batch is
 * flushed. The scissor fields remember what is set, and the vertex buffers are shared by all
 * shapes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Ui;
using Raylib_cs;
using UiColor = Platform.Graphics.Color;
using UiImage = Platform.Ui.Image;

namespace Desktop.Rendering;

/// <summary>
/// Draws a frame's UI: every graphic of the draw list, back to front, clipped where a clip above it
/// says, mapped from canvas units to window pixels by the letterboxing viewport. It keeps its
/// buffers and per-text layouts between frames, so a steady screen draws without allocating.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly GlyphAtlas? _glyphs;
    private readonly TextDrawer? _text;
    /// <summary>
    /// Overwritten by each DrawShape call. Cutting reads from this buffer while writing to another,
    /// so the source and result buffers must stay separate.
    /// </summary>
    private readonly Vector2[] _shape = new Vector2[ShapeGeometry.MaxPoints];
    private readonly Vector2[] _cut = new Vector2[ShapeGeometry.MaxPoints];
    private readonly Vector2[] _slice = new Vector2[ShapeGeometry.MaxPoints * 2];
    /// <summary>
    /// Meaningful only while _scissorOn is true.
    /// </summary>
    private UiRect _scissor;
    private bool _scissorOn;

    /// <summary>
    /// Takes over the atlas, which Dispose releases. With a null atlas no text is drawn, but images
    /// still are.
    /// </summary>
    public UiRenderer(GlyphAtlas? glyphs)
    {
        _glyphs = glyphs;
        _text = glyphs is null ? null : new TextDrawer(glyphs);
    }

    public TextureCache Textures => _textures;

    public void Draw(UiSystem system, double unscaledTime)
    {
        var view = system.Viewport;
        // Canvas y points up and window y down, hence the negative scale and the shift by the
        // canvas height. With height 1000, scale 0.5 and offset 20, canvas y 0 maps to 520 and y
        // 1000 to 20.
        var canvasToPixels = Matrix3x2.CreateScale(view.Scale, -view.Scale)
            * Matrix3x2.CreateTranslation(view.OffsetX, view.OffsetY + view.CanvasHeight * view.Scale);
        var white = Rlgl.GetTextureIdDefault();
        // The y flip, and any mirrored element, reverses the winding of the corners, so culling
        // would drop visible shapes.
        Rlgl.DisableBackfaceCulling();
        var list = system.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var graphic = item.Graphic;
            var box = graphic.RectBox;
            // A rectangle not laid out in the current layout frame holds an outdated position, so
            // its graphic is skipped.
            if (!graphic.IsActiveAndEnabled || box.LayoutFrame != system.LayoutFrame)
                continue;
            var color = ToRaylib(graphic.Color, graphic.StateTint, item.Alpha);
            if (color.A == 0)
                continue;
            SetClip(item, view);
            var toPixels = box.LocalToCanvas * canvasToPixels;
            // Window pixels per local unit, measured along the element's x axis. Taking the length
            // ignores rotation: an element scaled by 2 in a view scaled by 1.5 gives 3.
            var pixelScale = view.Scale * new Vector2(box.LocalToCanvas.M11, box.LocalToCanvas.M12).Length();
            switch (graphic)
            {
                case UiImage image:
                    // An image without a picture is a flat colour on the white texture, whereas a
                    // raw image without a texture matches no case and draws nothing.
                    var picture = image.Picture is { } p ? _textures.Get(p) : white;
                    DrawImage(image, box.Rect, toPixels, pixelScale, color, picture);
                    break;
                case RawImage raw when raw.Texture is { } texture:
                    var uv = raw.UvRect;
                    var map = new UvMap(box.Rect.X, box.Rect.Y, box.Rect.Width, box.Rect.Height, uv.X, uv.Y, uv.XMax, uv.YMax);
                    DrawShape(box.Rect, raw.CornerRadius, pixelScale, ImageFill.None, 1, 0, true, toPixels, map, color, _textures.Get(texture));
                    break;
                case Text text when _text is not null:
                    // Only the text belonging to the focused input receives that input; other
                    // texts get null.
                    var input = system.Focused is { } focused && ReferenceEquals(focused.TextComponent, text) ? focused : null;
                    _text.Draw(text, box.Rect, toPixels, pixelScale, color, input, unscaledTime, white);
                    break;
            }
        }
        // The scissor ends first, then the remaining vertices are flushed while culling is still
        // off. Restoring culling before the flush would apply it to shapes already queued.
        EndClip();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _textures.EndFrame();
    }

    private void DrawImage(UiImage image, UiRect rect, in Matrix3x2 toPixels, float pixelScale, Color color, uint texture)
    {
        if (image.PreserveAspect && image.Picture is { Width: > 0, Height: > 0 } picture)
        {
            var aspect = (float)picture.Width / picture.Height;
            // The tighter side decides: a square picture in a 200 by 100 rectangle becomes 100 by
            // 100, moved right by 50. The map below uses the reduced rectangle, so the whole
            // picture still shows.
            var (w, h) = rect.Width / rect.Height > aspect ? (rect.Height * aspect, rect.Height) : (rect.Width, rect.Width / aspect);
            rect = new UiRect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        var map = new UvMap(rect.X, rect.Y, rect.Width, rect.Height, 0, 0, 1, 1);
        DrawShape(rect, image.CornerRadius, pixelScale, image.FillMethod, image.FillAmount, image.FillOrigin,
            image.FillClockwise, toPixels, map, color, texture);
    }

    private void DrawShape(UiRect rect, float radius, float pixelScale, ImageFill fill, float amount, int origin,
        bool clockwise, in Matrix3x2 toPixels, in UvMap map, Color color, uint texture)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || (fill != ImageFill.None && amount <= 0))
            return;
        // The map's corner coordinates can be used directly because both callers build it over
        // this same rectangle.
        if (radius <= 0 && fill == ImageFill.None)
        {
            TriangleBatch.Quad(rect.X, rect.Y, rect.XMax, rect.YMax, toPixels, map.U0, map.V0, map.U1, map.V1, color, texture);
            return;
        }
        // About one segment per 2.5 pixels of radius, so corners stay smooth when enlarged: radius
        // 10 at scale 2 asks for 8, within the limits.
        var segments = Math.Clamp((int)MathF.Ceiling(radius * pixelScale / 2.5f), 2, ShapeGeometry.MaxCornerSegments);
        var count = ShapeGeometry.RoundedRect(rect.X, rect.Y, rect.Width, rect.Height, radius, segments, _shape);
        ReadOnlySpan<Vector2> shape = _shape.AsSpan(0, count);
        if (fill == ImageFill.None || amount >= 1)
        {
            TriangleBatch.Fan(shape, toPixels, map, color, texture);
            return;
        }
        switch (fill)
        {
            // x is the moving edge: amount 0.25 of a rectangle from 0 to 200 puts it at 50, or at
            // 150 for origin 1, where normal and limit are both negated to keep the opposite side.
            // The map still spans the full rectangle, so the picture is uncovered, not squeezed.
            case ImageFill.Horizontal:
                var x = origin == 1 ? rect.XMax - amount * rect.Width : rect.X + amount * rect.Width;
                count = origin == 1
                    ? ShapeGeometry.ClipHalfPlane(shape, new Vector2(-1, 0), -x, _cut)
                    : ShapeGeometry.ClipHalfPlane(shape, new Vector2(1, 0), x, _cut);
                TriangleBatch.Fan(_cut.AsSpan(0, count), toPixels, map, color, texture);
                break;
            case ImageFill.Vertical:
                var y = origin == 1 ? rect.YMax - amount * rect.Height : rect.Y + amount * rect.Height;
                count = origin == 1
                    ? ShapeGeometry.ClipHalfPlane(shape, new Vector2(0, -1), -y, _cut)
                    : ShapeGeometry.ClipHalfPlane(shape, new Vector2(0, 1), y, _cut);
                TriangleBatch.Fan(_cut.AsSpan(0, count), toPixels, map, color, texture);
                break;
            case ImageFill.Radial360:
                // Start angles with y up: bottom, right, top, left for origins 0 to 3; the mask
                // wraps other values into that range.
                var start = (origin & 3) switch
                {
                    0 => -MathF.PI / 2,
                    1 => 0f,
                    2 => MathF.PI / 2,
                    _ => MathF.PI,
                };
                var sweep = amount * MathF.Tau * (clockwise ? -1 : 1);
                count = ShapeGeometry.RadialSlice(shape, rect.Center, start, sweep, _slice);
                TriangleBatch.Fan(_slice.AsSpan(0, count), toPixels, map, color, texture);
                break;
        }
    }

    private void SetClip(in UiDrawItem item, in CanvasViewport view)
    {
        if (!item.Clipped)
        {
            EndClip();
            return;
        }
        // Changing the scissor flushes the batch, so neighbours with the same clip share one
        // setting.
        if (_scissorOn && _scissor == item.Clip)
            return;
        _scissor = item.Clip;
        _scissorOn = true;
        var x = (int)MathF.Floor(view.OffsetX + item.Clip.X * view.Scale);
        // Window y runs down, so the clip's upper edge gives the start: canvas height 1000, YMax
        // 900, scale 0.5 and offset 20 give 70.
        var y = (int)MathF.Floor(view.OffsetY + (view.CanvasHeight - item.Clip.YMax) * view.Scale);
        var w = (int)MathF.Ceiling(item.Clip.Width * view.Scale);
        var h = (int)MathF.Ceiling(item.Clip.Height * view.Scale);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private void EndClip()
    {
        if (!_scissorOn)
            return;
        _scissorOn = false;
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// The extra alpha scales only the A channel; the colour channels are not premultiplied.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Color ToRaylib(UiColor color, UiColor tint, float alpha) => new(
        ToByte(color.R * tint.R),
        ToByte(color.G * tint.G),
        ToByte(color.B * tint.B),
        ToByte(color.A * tint.A * alpha));

    /// <summary>
    /// Clamping before the cast makes values above 1 saturate at 255 instead of wrapping.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    public void Dispose()
    {
        _textures.Dispose();
        _glyphs?.Dispose();
    }
}
