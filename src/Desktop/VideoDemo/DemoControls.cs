/*
 * Lays out, hit-tests and draws a seek bar and a row of buttons, placed from the window size
 * passed in. Read turns the frame's mouse and keyboard state into one action, trying a drag first,
 * then the buttons, then the keys; carrying it out is left to the caller. Read and Draw share the
 * same rectangles, so clicks match the picture only when both get the same size.
 */
using System.Globalization;
using System.Numerics;
using Platform.Video;
using Raylib_cs;

namespace Desktop.VideoDemo;

/// <summary>
/// The buttons and seek bar under the video: drawn each frame and asked for the user's action.
/// Mouse on the buttons and bar; keys Space (play/pause), S (stop), ←/→ (∓5 s), L (loop), M (mute).
/// </summary>
internal sealed class DemoControls(Font font)
{
    public enum Action
    {
        None,
        Play,
        Pause,
        Stop,
        Back,
        Forward,
        Loop,
        Mute,
        Seek,
    }

    private static readonly (Action Action, string Label)[] _buttons =
    [
        (Action.Play, "Play"), (Action.Pause, "Pause"), (Action.Stop, "Stop"),
        (Action.Back, "-5 s"), (Action.Forward, "+5 s"), (Action.Loop, "Loop"), (Action.Mute, "Mute"),
    ];

    /// <summary>
    /// Set by a press on the bar and kept until the left button is released, so a drag goes on when
    /// the mouse leaves the bar.
    /// </summary>
    private bool _dragging;

    /// <summary>Where a seek asks to go, 0..1 of the length, when the action is <see cref="Action.Seek"/>.</summary>
    public double SeekFraction { get; private set; }

    public Rectangle SeekBar(int width, int height) => new(24, height - 118, width - 48, 12);

    public Action Read(int width, int height)
    {
        var mouse = Raylib.GetMousePosition();
        var bar = SeekBar(width, height);
        // The bar is 12 pixels high; 8 more above and below make a 28-pixel strip that is easier
        // to hit.
        var hitBar = new Rectangle(bar.X, bar.Y - 8, bar.Width, bar.Height + 16);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && Raylib.CheckCollisionPointRec(mouse, hitBar))
            _dragging = true;
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            _dragging = false;
        if (_dragging)
        {
            // In a 960-pixel window the bar starts at 24 and is 912 wide, so a mouse at X 480
            // gives 456 / 912 = 0.5. The clamp holds a drag past either end to 0 or 1. Seek is
            // returned each frame until release, even while the mouse rests.
            SeekFraction = Math.Clamp((mouse.X - bar.X) / bar.Width, 0, 1);
            return Action.Seek;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            for (var i = 0; i < _buttons.Length; i++)
            {
                if (Raylib.CheckCollisionPointRec(mouse, Button(i, height)))
                    return _buttons[i].Action;
            }
        }
        return Raylib.GetKeyPressed() switch
        {
            (int)KeyboardKey.Space => Action.Play, // the mode turns it into pause while playing
            (int)KeyboardKey.S => Action.Stop,
            (int)KeyboardKey.Left => Action.Back,
            (int)KeyboardKey.Right => Action.Forward,
            (int)KeyboardKey.L => Action.Loop,
            (int)KeyboardKey.M => Action.Mute,
            _ => Action.None,
        };
    }

    public void Draw(VideoPlayer player, int width, int height, bool muted)
    {
        var bar = SeekBar(width, height);
        Raylib.DrawRectangleRounded(bar, 1f, 6, DemoTheme.Raised);
        // A length of zero gives an empty bar instead of a division by zero.
        var fraction = player.Length > 0 ? (float)(player.Time / player.Length) : 0f;
        Raylib.DrawRectangleRounded(bar with { Width = bar.Width * fraction }, 1f, 6, DemoTheme.Accent);
        Raylib.DrawCircleV(new Vector2(bar.X + (bar.Width * fraction), bar.Y + (bar.Height / 2)), 9, DemoTheme.Text);
        Text($"{Clock(player.Time)} / {Clock(player.Length)}", new Vector2(bar.X, bar.Y + 20), 20, DemoTheme.Text);

        for (var i = 0; i < _buttons.Length; i++)
        {
            var (action, label) = _buttons[i];
            // Buttons that stand for a lasting state light up; Stop and the two skips are
            // momentary and stay plain.
            var on = action switch
            {
                Action.Play => player.IsPlaying,
                Action.Pause => player.IsPrepared && !player.IsPlaying,
                Action.Loop => player.IsLooping,
                Action.Mute => muted,
                _ => false,
            };
            var rect = Button(i, height);
            Raylib.DrawRectangleRounded(rect, 0.3f, 6, on ? DemoTheme.Accent : DemoTheme.Raised);
            var size = Raylib.MeasureTextEx(font, label, 20, 1);
            Text(label, new Vector2(rect.X + ((rect.Width - size.X) / 2), rect.Y + ((rect.Height - size.Y) / 2)), 20, DemoTheme.Text);
        }
    }

    public void Text(string text, Vector2 at, float size, Color color) => Raylib.DrawTextEx(font, text, at, size, 1, color);

    /// <summary>
    /// Buttons are 96 wide at steps of 104, which leaves 8-pixel gaps: index 2 starts at 24 + 208 =
    /// 232.
    /// </summary>
    private static Rectangle Button(int index, int height) => new(24 + (index * 104), height - 66, 96, 40);

    /// <summary>
    /// Negative times show as 0:00.0. The format cuts tenths and doesn't round, so 75.26 seconds
    /// shows as 1:15.2.
    /// </summary>
    private static string Clock(double seconds) =>
        TimeSpan.FromSeconds(Math.Max(0, seconds)).ToString(@"m\:ss\.f", CultureInfo.InvariantCulture);
}
