using System.Numerics;
using Desktop.Hosting;
using Desktop.Rendering;
using Platform;
using Platform.Graphics;
using Platform.Tracking;
using Platform.Ui;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Desktop.Ar;

/// <summary>
/// Draws the AR view under the UI whenever the loaded scene has an active AR camera: the camera picture covering
/// the canvas area (cropped, never stretched), every visible <see cref="SurfaceRenderer"/> in 3D through the
/// camera's own intrinsics (so a surface sits on the pixels of its card), then the camera's overlay (the virtual
/// table's tray) and a help line. It also hands the user's mouse and keys to an interactive camera.
/// </summary>
internal sealed class ArWorldRenderer : IWorldRenderer, IDisposable
{
    private const string HelpLine = "drag cards from the tray | right-drag, wheel: turn | WASD QE arrows: camera | R: reset";

    private readonly TextureCache _textures = new();
    private readonly ArInputForwarder _input = new();

    public void Draw(Engine engine, CanvasViewport viewport)
    {
        if (ArCameraView.Find(engine) is not { } view)
            return;
        var source = view.Source;
        source.Update(engine.Time.RealtimeSinceStartup);
        if (source.FrameNumber < 0)
            return;
        var cover = new PictureCover(source.Intrinsics, viewport.OffsetX, viewport.OffsetY,
            viewport.CanvasWidth * viewport.Scale, viewport.CanvasHeight * viewport.Scale);
        if (source is IInteractiveCameraSource interactive)
            _input.Forward(engine, interactive, cover);

        Raylib.BeginScissorMode((int)cover.ViewX, (int)cover.ViewY, (int)MathF.Ceiling(cover.ViewWidth), (int)MathF.Ceiling(cover.ViewHeight));
        DrawPicture(source.Picture, cover);
        DrawSurfaces(engine, cover);
        if (source.Overlay is { } overlay)
            DrawPicture(overlay, cover);
        if (source is IInteractiveCameraSource)
            DrawHelp(cover);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        _textures.EndFrame();
    }

    private void DrawPicture(Platform.Graphics.Texture picture, PictureCover cover)
    {
        var (x, y, w, h) = cover.VisiblePart;
        var u0 = x / picture.Width;
        var v0 = y / picture.Height;
        var u1 = (x + w) / picture.Width;
        var v1 = (y + h) / picture.Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_textures.Get(picture));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corner(cover.ViewX, cover.ViewY, u0, v0);
        Corner(cover.ViewX, cover.ViewY + cover.ViewHeight, u0, v1);
        Corner(cover.ViewX + cover.ViewWidth, cover.ViewY + cover.ViewHeight, u1, v1);
        Corner(cover.ViewX + cover.ViewWidth, cover.ViewY, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Corner(float px, float py, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(px, py);
        }
    }

    /// <summary>
    /// The surfaces go through a projection built from the camera's intrinsics and the crop, with the camera's
    /// world as the view space; back faces stay, because the placement rotations turn some surfaces over.
    /// </summary>
    private void DrawSurfaces(Engine engine, PictureCover cover)
    {
        var surfaces = SurfaceRenderer.VisibleIn(engine);
        if (surfaces.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(cover.ClipMatrix(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        foreach (var surface in surfaces)
            DrawSurface(surface);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private void DrawSurface(SurfaceRenderer surface)
    {
        var mesh = surface.Mesh!;
        var world = surface.WorldPositions();
        var uv = mesh.TextureCoordinates;
        var tint = surface.Tint;
        var triangles = mesh.Triangles;
        Rlgl.CheckRenderBatchLimit(triangles.Count / 3 * 4);
        Rlgl.SetTexture(_textures.Get(surface.Picture!));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            // The batch draws quads only; a triangle is a quad with its last corner doubled.
            Vertex(triangles[i]);
            Vertex(triangles[i + 1]);
            Vertex(triangles[i + 2]);
            Vertex(triangles[i + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(int index)
        {
            Rlgl.TexCoord2f(uv[index].X, uv[index].Y);
            Rlgl.Vertex3f(world[index].X, world[index].Y, world[index].Z);
        }
    }

    private static void DrawHelp(PictureCover cover)
    {
        // The built-in font is a 10-pixel bitmap: whole multiples of it stay sharp.
        var size = 10;
        while (Raylib.MeasureText(HelpLine, size + 10) <= cover.ViewWidth - 8)
            size += 10;
        var trayTop = cover.PictureToView(new Vector2(0, cover.Camera.Height - Platform.Media.Camera.TrayLayout.Height)).Y;
        var y = (int)(Math.Min(trayTop, cover.ViewY + cover.ViewHeight) - size - 10);
        Raylib.DrawRectangle((int)cover.ViewX, y - 5, (int)cover.ViewWidth, size + 10, new RayColor(0, 0, 0, 150));
        var width = Raylib.MeasureText(HelpLine, size);
        var x = (int)(cover.ViewX + Math.Max(4, (cover.ViewWidth - width) / 2));
        Raylib.DrawText(HelpLine, x, y, size, new RayColor(235, 235, 240, 255));
    }

    public void Dispose() => _textures.Dispose();
}
