/*
 * Render draws the scene at several instants of the exposure into an 8-bit layer, averages them in
 * a float buffer, applies the light and lens effects there and converts to 8 bits at the end. The
 * drawing, the glare and the truth all place cards through CardFrame, so the reported corners
 * match the pixels. The working Mats and the painted table are fields reused from frame to frame,
 * so an instance can render just one frame at a time. CardTruth carries what the scorer needs to
 * know about a card on a frame.
 */
using System.Numerics;
using OpenCvSharp;
using Platform.Graphics;
using Platform.Media.Camera;
using Platform.Tracking;

namespace FootageBench;

/// <summary>
/// Renders a <see cref="Shot"/> the way a phone or webcam records it: the table and its pictures in perspective,
/// motion blur (several instants of one exposure averaged), fingers, specular glare, exposure and white balance,
/// lens falloff, defocus and sensor noise. Returns each frame with the true corners of every target on it.
/// </summary>
internal sealed class FootageRenderer : IDisposable
{
    /// <summary>Exposure time of one frame (seconds); long enough that fast pans smear.</summary>
    private const double Shutter = 1 / 50.0;

    /// <summary>
    /// In metres, like the card's size; it also converts a finger's coverage into the length it
    /// reaches over the card.
    /// </summary>
    private const float FingerWidth = 0.026f;

    /// <summary>
    /// Borrowed: Dispose leaves it alone, and it must outlive the renderer because its pictures are
    /// read on each frame.
    /// </summary>
    private readonly CardStock _stock;
    private readonly Mat _vignette;
    private readonly Mat _layer = new();
    private readonly Mat _sum = new();
    private readonly Mat _float = new();
    private readonly Mat _noise = new();
    private readonly Mat _bgr = new();
    private readonly Mat _rgba = new();
    private Mat? _table;
    private (int Kind, int Seed) _tableKey = (-1, -1);

    public FootageRenderer(CardStock stock, CameraIntrinsics camera)
    {
        _stock = stock;
        Camera = camera;
        _vignette = Vignette(camera.Width, camera.Height);
    }

    public CameraIntrinsics Camera { get; }

    /// <summary>Renders frame <paramref name="frame"/> of <paramref name="shot"/>.</summary>
    public (Texture Picture, List<CardTruth> Truth) Render(Shot shot, int frame, Random random)
    {
        var table = Table(shot);
        // The middle of the exposure. The truth is taken at this instant, so it sits at the centre
        // of the motion blur.
        var t = frame / Shot.FrameRate;
        var middle = shot.Camera(t);
        var samples = Samples(shot, t);
        _sum.Create(Camera.Height, Camera.Width, MatType.CV_32FC3);
        // Create keeps the old pixels when size and type are unchanged, so the previous frame has
        // to be cleared before summing.
        _sum.SetTo(Scalar.All(0));
        for (var s = 0; s < samples; s++)
        {
            // Spreads the instants evenly over the shutter time: three samples fall at t - 10 ms,
            // t and t + 10 ms. A single sample is handled apart because 0 / 0.0 would give NaN.
            var instant = samples == 1 ? t : t + (s / (samples - 1.0) - 0.5) * Shutter;
            DrawScene(shot, table, shot.Camera(instant), instant);
            _layer.ConvertTo(_float, MatType.CV_32FC3);
            Cv2.Add(_sum, _float, _sum);
        }
        Cv2.Multiply(_sum, Scalar.All(1.0 / samples), _sum);

        foreach (var glare in shot.Glares.Where(g => t >= g.Start && t <= g.End))
            AddGlare(shot, glare, middle, t);

        var (gain, blue, green, red) = shot.Light(t);
        // Still in float, so highlights above 255 survive: a glare sum of 400 at gain 0.5 becomes
        // 200, where an early 8-bit clip would give about 127. The factors follow the Mat's blue,
        // green, red order.
        Cv2.Multiply(_sum, new Scalar(gain * blue, gain * green, gain * red), _sum);
        Cv2.Multiply(_sum, _vignette, _sum);
        var defocus = shot.Defocus(t);
        if (defocus > 0.05)
            Cv2.GaussianBlur(_sum, _sum, new Size(0, 0), defocus);
        // Dim scenes are amplified, and so is their noise.
        _noise.Create(_sum.Size(), MatType.CV_32FC3);
        // Seeding OpenCV's generator from the shot's Random makes the noise repeatable, provided
        // the frames of a shot are rendered in the same order, since each one draws a number.
        Cv2.SetTheRNG((ulong)random.NextInt64(1, long.MaxValue));
        // Noise in grey levels: 5 at gain 1, 8 at gain 0.5, and at most 12 because the gain is
        // floored at 0.3.
        var sigma = 2.0 + 3.0 / Math.Max(0.3, gain);
        Cv2.Randn(_noise, Scalar.All(0), Scalar.All(sigma));
        Cv2.Add(_sum, _noise, _sum);
        _sum.ConvertTo(_bgr, MatType.CV_8UC3);
        Cv2.CvtColor(_bgr, _rgba, ColorConversionCodes.BGR2RGBA);
        // A new texture for each frame, because FootageRun renders a whole shot before it plays
        // the first frame.
        var picture = new Texture(Camera.Width, Camera.Height);
        MatPictures.CopyTo(_rgba, picture);
        return (picture, Truth(shot, t, middle));
    }

    /// <summary>Enough instants per exposure that the fastest point moves at most about a pixel and a half between two.</summary>
    private int Samples(Shot shot, double t)
    {
        // Takes the table point seen in each frame corner when the shutter opens and measures how
        // far it has moved when the shutter closes. Corners that look above the horizon are left
        // out.
        var a = shot.Camera(t - Shutter / 2);
        var b = shot.Camera(t + Shutter / 2);
        var corners = new[] { new Vector2(0, 0), new Vector2(Camera.Width, 0), new Vector2(0, Camera.Height), new Vector2(Camera.Width, Camera.Height) };
        var travel = 0.0;
        foreach (var corner in corners)
        {
            if (TablePoint(a, corner) is { } point)
                travel = Math.Max(travel, Vector2.Distance(corner, b.Project(point, Camera)));
        }
        // A travel of 30 pixels gives 20 instants and no travel gives 1; from 36 pixels on the
        // count stays at 24, which bounds the cost of very fast pans.
        return Math.Clamp((int)Math.Ceiling(travel / 1.5), 1, 24);
    }

    private Vector3? TablePoint(ViewCamera camera, Vector2 pixel)
    {
        var origin = camera.Position;
        var ray = Ray(camera, pixel);
        // A level or rising ray never meets the table, and a nearly level one would meet it
        // absurdly far away.
        if (ray.Y >= -1e-4f)
            return null;
        // Scales the ray until its height is used up: from 0.4 m with ray.Y = -0.5 the factor is
        // 0.8, which ends at Y = 0.
        return origin + ray * (-origin.Y / ray.Y);
    }

    private Vector3 Ray(ViewCamera camera, Vector2 pixel)
    {
        var x = (float)((pixel.X - Camera.Cx) / Camera.Fx);
        var y = (float)((pixel.Y - Camera.Cy) / Camera.Fy);
        // The rotation's columns are the world axes seen from the camera; its transpose takes the ray back to the world.
        var o = camera.ToCamera(Vector3.Zero);
        // Subtracting the transformed origin removes the camera's position and leaves the pure
        // rotation of the axis.
        var ex = camera.ToCamera(Vector3.UnitX) - o;
        var ey = camera.ToCamera(Vector3.UnitY) - o;
        var ez = camera.ToCamera(Vector3.UnitZ) - o;
        // Depth is 1 and the length is not normalised; TablePoint scales the ray anyway.
        var c = new Vector3(x, y, 1);
        return new Vector3(c.X * ex.X + c.Y * ex.Y + c.Z * ex.Z, c.X * ey.X + c.Y * ey.Y + c.Z * ey.Z, c.X * ez.X + c.Y * ez.Y + c.Z * ez.Z);
    }

    private void DrawScene(Shot shot, Mat table, ViewCamera camera, double t)
    {
        _layer.Create(Camera.Height, Camera.Width, MatType.CV_8UC3);
        var texel = Backgrounds.Size / Backgrounds.Texels;
        // Maps table pixels to frame pixels: the table is centred on the world origin, columns run
        // towards +X and rows towards -Z.
        var toFrame = camera.PlaneToFrame(new Vector3(-Backgrounds.Size / 2, 0, Backgrounds.Size / 2), new Vector3(texel, 0, 0), new Vector3(0, 0, -texel), Camera);
        using (var m = ToMat(toFrame))
            Cv2.WarpPerspective(table, _layer, m, _layer.Size(), InterpolationFlags.Linear, BorderTypes.Reflect);
        // Painted in list order, so a later card covers an earlier one where they overlap; fingers
        // follow after all cards and lie on top.
        for (var i = 0; i < shot.Cards.Count; i++)
        {
            var card = shot.Cards[i];
            var picture = card.IsTarget ? _stock.TargetPictures[card.Target] : _stock.Distractors[card.Distractor];
            DrawCard(card, picture, camera);
        }
        foreach (var finger in shot.Fingers.Where(f => t >= f.Start && t <= f.End))
            DrawFinger(shot.Cards[finger.Card], finger, camera, t);
    }

    private void DrawCard(LaidCard card, Mat picture, ViewCamera camera)
    {
        var (topLeft, across, down) = CardFrame(card);
        var corners = CardCorners(card).Select(c => camera.ToCamera(c)).ToArray();
        // Projection breaks down at or behind the lens, so a card with any corner closer than 2 cm
        // in depth is dropped whole.
        if (corners.Any(c => c.Z < 0.02f))
            return;
        var pixels = CardCorners(card).Select(c => camera.Project(c, Camera)).ToArray();
        // Warping just the card's bounding box saves work. The margins leave room for interpolated
        // edges: corners from x = 100.4 to 299.2 give columns 99 to 301, as right is exclusive.
        var left = Math.Max(0, (int)Math.Floor(pixels.Min(c => c.X)) - 1);
        var top = Math.Max(0, (int)Math.Floor(pixels.Min(c => c.Y)) - 1);
        var right = Math.Min(Camera.Width, (int)Math.Ceiling(pixels.Max(c => c.X)) + 2);
        var bottom = Math.Min(Camera.Height, (int)Math.Ceiling(pixels.Max(c => c.Y)) + 2);
        if (right <= left || bottom <= top)
            return;
        var roi = Rect.FromLTRB(left, top, right, bottom);
        var h = camera.PlaneToFrame(topLeft, across / picture.Width, down / picture.Height, Camera);
        // Moves the mapping's origin to the box's corner. The offset is multiplied by the third
        // row because the division by that row comes afterwards: (X - x0·W) / W = X / W - x0.
        for (var c = 0; c < 3; c++)
        {
            h[c] -= roi.X * h[6 + c];
            h[3 + c] -= roi.Y * h[6 + c];
        }
        using var m = ToMat(h);
        using var target = new Mat(_layer, roi);
        // The target is a view into _layer, and the transparent border leaves pixels outside the
        // card as they were, so the table and earlier cards remain visible around it.
        Cv2.WarpPerspective(picture, target, m, roi.Size, InterpolationFlags.Linear, BorderTypes.Transparent);
    }

    private void DrawFinger(LaidCard card, Finger finger, ViewCamera camera, double t)
    {
        var outline = FingerOutline(finger, t).Select(p => CardPoint(card, p.X, p.Y)).ToArray();
        if (outline.Any(p => camera.ToCamera(p).Z < 0.02f))
            return;
        // Coordinates are in quarter pixels, matching the shift of 2 in the drawing calls: 100.3
        // becomes 401, drawn at 100.25. This keeps slow motion from jumping by whole pixels.
        var pixels = outline.Select(p => camera.Project(p, Camera)).Select(p => new Point((int)Math.Round(p.X * 4), (int)Math.Round(p.Y * 4))).ToArray();
        Cv2.FillPoly(_layer, [pixels], new Scalar(105, 135, 196), LineTypes.AntiAlias, 2);
        // A nail-side highlight and a shadowed rim make it read as a finger, not a flat patch.
        var centre = new Point(pixels.Average(p => p.X), pixels.Average(p => p.Y));
        var inner = pixels.Select(p => new Point(centre.X + (p.X - centre.X) * 0.6, centre.Y + (p.Y - centre.Y) * 0.6)).ToArray();
        Cv2.FillPoly(_layer, [inner], new Scalar(135, 165, 220), LineTypes.AntiAlias, 2);
        Cv2.Polylines(_layer, [pixels], true, new Scalar(60, 80, 120), 8, LineTypes.AntiAlias, 2);
    }

    /// <summary>The finger's outline in card metres (x from the left edge, y from the top edge) at time <paramref name="t"/>.</summary>
    internal static List<Vector2> FingerOutline(Finger finger, double t)
    {
        const double Ramp = 0.3;
        // The finger slides in and out over 0.3 s at each end: 0.15 s after its start it is at
        // half reach. One that lasts under 0.6 s never gets to full reach.
        var grow = Math.Clamp(Math.Min(t - finger.Start, finger.End - t) / Ramp, 0, 1);
        var along = finger.Edge % 2 == 0 ? CardStock.CardWidth : CardStock.CardHeight;
        // Length of a strip of finger width that has the wanted area: 0.2 of a 0.005 m² card gives
        // about 0.038 m. The round tip and the card's borders make the real share differ, which is
        // why Coverage measures it.
        var reach = (float)(finger.Coverage * CardStock.CardWidth * CardStock.CardHeight / FingerWidth * grow);
        var offset = along * (0.35f + 0.1f * (finger.Card % 3));
        var half = FingerWidth / 2;
        // The outline starts 1 cm outside the card, so the finger comes in over the edge instead
        // of beginning on it.
        var local = new List<Vector2>();
        // Along the edge (a) and inwards (b), with a round tip.
        local.Add(new Vector2(offset - half, -0.01f));
        for (var i = 0; i <= 8; i++)
        {
            var angle = Math.PI * i / 8;
            // Half a circle from one side of the finger to the other, with its top at the reach;
            // while the reach is below half a finger width, the tip stays a half disc on the edge.
            local.Add(new Vector2(offset - half * (float)Math.Cos(angle), Math.Max(0, reach - half) + half * (float)Math.Sin(angle)));
        }
        local.Add(new Vector2(offset + half, -0.01f));
        // Turns edge coordinates into card coordinates: 0 is the bottom edge, 1 the right, 2 the
        // top and any other value the left.
        return [.. local.Select(p => finger.Edge switch
        {
            0 => new Vector2(p.X, CardStock.CardHeight - p.Y),
            1 => new Vector2(CardStock.CardWidth - p.Y, p.X),
            2 => new Vector2(CardStock.CardWidth - p.X, p.Y),
            _ => new Vector2(p.Y, CardStock.CardHeight - p.X),
        })];
    }

    /// <summary>The share of the card a finger covers at time <paramref name="t"/>.</summary>
    internal static double Coverage(Finger finger, double t)
    {
        const int Scale = 1000;
        // One mask pixel per millimetre; parts of the finger beyond the card fall outside the mask
        // and are not counted.
        using var mask = new Mat((int)(CardStock.CardHeight * Scale), (int)(CardStock.CardWidth * Scale), MatType.CV_8UC1, Scalar.All(0));
        var points = FingerOutline(finger, t).Select(p => new Point(p.X * Scale, p.Y * Scale)).ToArray();
        Cv2.FillPoly(mask, [points], Scalar.All(255));
        return Cv2.CountNonZero(mask) / (double)mask.Total();
    }

    private void AddGlare(Shot shot, Glare glare, ViewCamera camera, double t)
    {
        var card = shot.Cards[glare.Card];
        var progress = (t - glare.Start) / (glare.End - glare.Start);
        // The spot enters 10 % left of the card, crosses the middle at half time and leaves 10 %
        // to the right, while its height swings between 15 % and 55 % of the card.
        var spot = CardPoint(card, (float)(CardStock.CardWidth * (-0.1 + 1.2 * progress)), (float)(CardStock.CardHeight * (0.35 + 0.2 * Math.Sin(progress * 6))));
        if (camera.ToCamera(spot).Z < 0.02f)
            return;
        var centre = camera.Project(spot, Camera);
        var corners = CardCorners(card).Select(c => camera.Project(c, Camera)).ToArray();
        var radius = 0.3 * Vector2.Distance(corners[0], corners[1]);
        using var mask = new Mat(Camera.Height, Camera.Width, MatType.CV_32FC1, Scalar.All(0));
        Cv2.FillConvexPoly(mask, corners.Select(c => new Point(c.X, c.Y)).ToArray(), Scalar.All(1), LineTypes.AntiAlias);
        using var blob = new Mat(Camera.Height, Camera.Width, MatType.CV_32FC1, Scalar.All(0));
        Cv2.Circle(blob, new Point(centre.X, centre.Y), Math.Max(2, (int)radius), Scalar.All(glare.Strength * 255), -1, LineTypes.AntiAlias);
        Cv2.GaussianBlur(blob, blob, new Size(0, 0), Math.Max(1, radius * 0.45));
        // The blur spreads light past the card, so the mask cuts it back to the card's outline;
        // the table gets no glare.
        Cv2.Multiply(blob, mask, blob);
        using var blob3 = new Mat();
        Cv2.Merge([blob, blob, blob], blob3);
        Cv2.Add(_sum, blob3, _sum);
    }

    private List<CardTruth> Truth(Shot shot, double t, ViewCamera camera)
    {
        var truth = new List<CardTruth>();
        for (var i = 0; i < shot.Cards.Count; i++)
        {
            var card = shot.Cards[i];
            var world = CardCorners(card);
            // Uses DrawCard's 2 cm limit, so a card that was not drawn for being too close gets
            // null corners. Corners that are present may still lie outside the frame.
            var inFront = world.All(c => camera.ToCamera(c).Z > 0.02f);
            var corners = world.Select(c => camera.Project(c, Camera)).ToArray();
            var fully = inFront && corners.All(c => c.X >= 0 && c.Y >= 0 && c.X < Camera.Width && c.Y < Camera.Height);
            // The largest single finger counts, not the sum: 0.1 and 0.2 give 0.2. The default of
            // 0 keeps Max from throwing when no finger is on the card.
            var covered = shot.Fingers.Where(f => f.Card == i && t >= f.Start && t <= f.End).Select(f => Coverage(f, t)).DefaultIfEmpty(0).Max();
            var glare = shot.Glares.Any(g => g.Card == i && t >= g.Start && t <= g.End);
            var name = card.IsTarget ? _stock.Targets[card.Target].Name : null;
            truth.Add(new CardTruth(i, name, inFront ? corners : null, fully, covered, glare));
        }
        return truth;
    }

    private static Vector3[] CardCorners(LaidCard card)
    {
        var (topLeft, across, down) = CardFrame(card);
        // Clockwise from the top left as seen on the card. CardTruth.Width and the glare radius
        // pick edges by these indices, and the convex fill needs the corners in order around the
        // outline.
        return [topLeft, topLeft + across, topLeft + across + down, topLeft + down];
    }

    private static Vector3 CardPoint(LaidCard card, float x, float y)
    {
        var (topLeft, across, down) = CardFrame(card);
        // Values outside the card are allowed and continue its plane, as the finger's root and the
        // glare's path need.
        return topLeft + across * (x / CardStock.CardWidth) + down * (y / CardStock.CardHeight);
    }

    /// <summary>The card's top-left corner and its full width and height as world vectors; a lifted card rests on its bottom edge.</summary>
    private static (Vector3 TopLeft, Vector3 Across, Vector3 Down) CardFrame(LaidCard card)
    {
        var yaw = card.Yaw * Math.PI / 180;
        var lift = card.Lift * Math.PI / 180;
        // At yaw 0 and lift 0, right is +X and up is +Z; yaw 90 turns them to -Z and +X, and lift
        // 90 makes up point to +Y.
        var right = new Vector3((float)Math.Cos(yaw), 0, (float)-Math.Sin(yaw));
        var up = new Vector3((float)(Math.Sin(yaw) * Math.Cos(lift)), (float)Math.Sin(lift), (float)(Math.Cos(yaw) * Math.Cos(lift)));
        var flatUp = new Vector3((float)Math.Sin(yaw), 0, (float)Math.Cos(yaw));
        // Found from the flat direction, whatever the lift, so the bottom edge stays put as the
        // card is raised. The half millimetre keeps the card just above the table plane.
        var bottomCentre = new Vector3(card.X, 0.0005f, card.Z) - flatUp * (CardStock.CardHeight / 2);
        var topLeft = bottomCentre - right * (CardStock.CardWidth / 2) + up * CardStock.CardHeight;
        return (topLeft, right * CardStock.CardWidth, -up * CardStock.CardHeight);
    }

    private Mat Table(Shot shot)
    {
        // One painted table is kept, since the frames of a shot share it. The renderer owns it,
        // and a shot with another background or seed disposes it.
        if (_table is null || _tableKey != (shot.Background, shot.Seed))
        {
            _table?.Dispose();
            _table = Backgrounds.Paint(shot.Background, shot.Seed);
            _tableKey = (shot.Background, shot.Seed);
        }
        return _table;
    }

    private static Mat ToMat(double[] h)
    {
        // Expects nine values row by row; the caller disposes the result.
        var m = new Mat(3, 3, MatType.CV_64FC1);
        for (var i = 0; i < 9; i++)
            m.Set(i / 3, i % 3, h[i]);
        return m;
    }

    private static Mat Vignette(int width, int height)
    {
        var values = new float[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var dx = (x - width / 2.0) / (width / 2.0);
                // Divided by half the width, not the height, so the falloff is circular: 1 in the
                // centre, 0.7 at the left edge and about 0.53 in the corner of a 640 × 480 frame.
                var dy = (y - height / 2.0) / (width / 2.0);
                var v = (float)(1 - 0.3 * (dx * dx + dy * dy));
                values[y * width + x] = v;
            }
        }
        using var single = new Mat(height, width, MatType.CV_32FC1);
        single.SetArray(values);
        var mat = new Mat();
        // Three equal channels, because multiplying it with the colour sum needs the same type on
        // both sides.
        Cv2.Merge([single, single, single], mat);
        return mat;
    }

    public void Dispose()
    {
        _vignette.Dispose();
        _layer.Dispose();
        _sum.Dispose();
        _float.Dispose();
        _noise.Dispose();
        _bgr.Dispose();
        _rgba.Dispose();
        _table?.Dispose();
    }
}

/// <summary>Where a picture of the shot lies on one frame: its target name (null for a distractor), corners (null when behind the camera), whether all of it is in view, how much a finger covers, whether glare is on it.</summary>
internal sealed record CardTruth(int Card, string? Name, Vector2[]? Corners, bool FullyInView, double Covered, bool Glare)
{
    /// <summary>
    /// Width of the card in the picture, pixels: the longest of its edges, the sides counted at the card's 2 : 3, so a
    /// card tilted away keeps the size it has and the tilt counts as a difficulty of its own.
    /// </summary>
    public double Width => Corners is null ? 0 : new[]
    {
        Vector2.Distance(Corners[0], Corners[1]), Vector2.Distance(Corners[3], Corners[2]),
        Vector2.Distance(Corners[1], Corners[2]) * CardStock.CardWidth / CardStock.CardHeight,
        Vector2.Distance(Corners[0], Corners[3]) * CardStock.CardWidth / CardStock.CardHeight,
    }.Max();
}
