/*
 * Dresses boxes as styled controls with parts from UiFactory, so that screens share one set of
 * colours, radii and type sizes. Each builder returns the component the screen goes on to use. For
 * the composite controls the visual parts are made first and handed over in the setup callback of
 * the control. Their inner images have RaycastTarget off, which leaves the box's own image to take
 * the pointer. A switch also carries a SwitchLook, which compares the toggle's value with the
 * shown one on each update and restyles the knob and track.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Korvit;

/// <summary>
/// The app's look: a dark theme with one accent colour, rounded cards and readable type, and
/// builders for the styled controls (buttons, chips, switch, slider, text field).
/// </summary>
public static class UiKit
{
    public static readonly Color Background = Color.FromHex("#0E1014");
    public static readonly Color Surface = Color.FromHex("#181B22");
    public static readonly Color Raised = Color.FromHex("#252A35");
    public static readonly Color Accent = Color.FromHex("#7C5CFF");
    public static readonly Color TextPrimary = Color.FromHex("#F2F3F7");
    public static readonly Color TextSecondary = Color.FromHex("#9AA1B2");
    public static readonly Color Scrim = new(0.02f, 0.02f, 0.04f, 0.72f);

    public const float CardRadius = 36;
    /// <summary>
    /// Corner radius of buttons and text fields; chips and switches use half their height instead,
    /// which gives round ends.
    /// </summary>
    public const float ControlRadius = 26;
    public const float TitleSize = 68;
    public const float HeadingSize = 42;
    public const float BodySize = 34;
    public const float ControlHeight = 112;

    public static Image Card(RectBox box) => UiFactory.Image(box, Surface, CardRadius);

    public static Text Heading(SceneObject parent, string content, Vector2 anchor, Vector2 position, float width)
    {
        var text = UiFactory.Text(UiFactory.Box(parent, "Heading", anchor, position, new Vector2(width, 60)),
            content, HeadingSize, TextPrimary);
        text.Bold = true;
        return text;
    }

    /// <summary>
    /// The colour defaults to null because a static readonly field cannot be a default parameter
    /// value; null becomes TextSecondary.
    /// </summary>
    public static Text Body(RectBox box, string content, Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft) =>
        UiFactory.Text(box, content, BodySize, color ?? TextSecondary, alignment);

    public static Button PrimaryButton(RectBox box, string label)
    {
        var button = UiFactory.Button(box, Accent, ControlRadius, label, 38, Color.White);
        // Relies on UiFactory.Button having put a Text on the box or below it; without one this
        // line throws.
        button.SceneObject.GetComponentInChildren<Text>()!.Bold = true;
        return button;
    }

    public static Button SecondaryButton(RectBox box, string label) =>
        UiFactory.Button(box, Raised, ControlRadius, label, 36, TextPrimary);

    /// <summary>A pill that fills with the accent while on.</summary>
    public static Toggle Chip(RectBox box, string label, ToggleGroup? group)
    {
        // Half the box height as radius makes the pill, so the box needs its SizeDelta set before
        // the call: a height of 80 gives 40.
        var track = UiFactory.Image(box, Raised, box.SizeDelta.Y / 2);
        var on = UiFactory.Image(UiFactory.Fill(box.SceneObject, "On"), Accent, box.SizeDelta.Y / 2);
        on.RaycastTarget = false;
        UiFactory.Text(UiFactory.Fill(box.SceneObject, "Label"), label, 34, TextPrimary, TextAnchor.MiddleCenter).Wrap = false;
        var toggle = box.SceneObject.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = track;
            t.Checkmark = on;
        });
        toggle.Group = group;
        // Starts with the accent layer hidden, matching a chip that is off.
        on.Enabled = false;
        return toggle;
    }

    /// <summary>An on/off switch: the track turns accent and the knob moves right while on.</summary>
    public static Toggle Switch(RectBox box)
    {
        // The knob is 16 less than the height, leaving 8 on each side: a box 100 high gets a knob
        // of 84 with radius 42. SwitchLook uses the same 8 as its inset at either end.
        var height = box.SizeDelta.Y;
        var track = UiFactory.Image(box, Raised, height / 2);
        var knob = UiFactory.Box(box.SceneObject, "Knob", new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(height - 16, height - 16));
        var knobImage = UiFactory.Image(knob, TextSecondary, (height - 16) / 2);
        knobImage.RaycastTarget = false;
        var toggle = box.SceneObject.AddComponent<Toggle>(t => t.TargetGraphic = track);
        // Added after the toggle because it needs it, and wired in the callback because SwitchLook
        // reads all three references as soon as it is enabled.
        box.SceneObject.AddComponent<SwitchLook>(l =>
        {
            l.Toggle = toggle;
            l.Track = track;
            l.Knob = knobImage;
        });
        return toggle;
    }

    /// <summary>A slider: a thin track, an accent fill and a round handle; the whole box catches the pointer.</summary>
    public static Slider Slider(RectBox box)
    {
        // Invisible, but it gives the box a graphic for the pointer to hit beyond the thin track.
        UiFactory.Image(box, Color.Clear);
        var track = UiFactory.Box(box.SceneObject, "Track", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 14));
        // Stretches the track across the box; with a SizeDelta of (0, 14) it is as wide as the box
        // and 14 high.
        track.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        track.Pivot = new Vector2(0.5f, 0.5f);
        UiFactory.Image(track, Raised, 7).RaycastTarget = false;
        var fill = UiFactory.Fill(track.SceneObject, "Fill");
        // Fill and handle both start at the middle of the track, so they agree with each other.
        fill.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1));
        fill.SizeDelta = Vector2.Zero;
        UiFactory.Image(fill, Accent, 7).RaycastTarget = false;
        var handle = UiFactory.Box(track.SceneObject, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        UiFactory.Image(handle, Color.White, 30).RaycastTarget = false;
        return box.SceneObject.AddComponent<Slider>(s =>
        {
            s.FillRect = fill;
            s.HandleRect = handle;
        });
    }

    public static TextInput TextField(RectBox box, string placeholder)
    {
        var background = UiFactory.Image(box, Raised, ControlRadius);
        var text = UiFactory.Text(UiFactory.Fill(box.SceneObject, "Text", 36, 0, 36, 0), "", 36, TextPrimary);
        text.Wrap = false;
        // Typed markup stays visible as plain characters instead of styling the text.
        text.RichText = false;
        var hint = UiFactory.Text(UiFactory.Fill(box.SceneObject, "Placeholder", 36, 0, 36, 0), placeholder, 36, TextSecondary);
        hint.Wrap = false;
        return box.SceneObject.AddComponent<TextInput>(i =>
        {
            i.TargetGraphic = background;
            i.TextComponent = text;
            i.Placeholder = hint;
        });
    }
}
