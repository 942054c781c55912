/*
 * Builds UI elements from code for scene builders. Box and Fill create a child object with a
 * placed RectBox; Image, Text and Button then add their components to a box the caller already
 * has, so the box comes first. No state is kept between calls.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Short ways for scene builders to make UI elements.</summary>
public static class UiFactory
{
    /// <summary>A root canvas object.</summary>
    public static UiCanvas Canvas(string name, int sortOrder = 0) =>
        new SceneObject(name).AddComponent<UiCanvas>(c => c.SortOrder = sortOrder);

    /// <summary>An element with unstretched anchors at <paramref name="anchor"/>, its pivot there too.</summary>
    public static RectBox Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var box = new SceneObject(name, parent).AddComponent<RectBox>();
        // With both anchors on one point the parent's size adds nothing, so SizeDelta below is the
        // element's full size.
        box.SetAnchors(anchor, anchor);
        box.Pivot = anchor;
        box.AnchoredPosition = position;
        box.SizeDelta = size;
        return box;
    }

    /// <summary>An element that fills its parent, less the given insets.</summary>
    public static RectBox Fill(SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var box = new SceneObject(name, parent).AddComponent<RectBox>();
        Stretch(box, left, bottom, right, top);
        return box;
    }

    /// <summary>
    /// Insets become a size relative to the parent plus a shift of the centred pivot. With left 10
    /// and right 30 in a parent 100 wide, SizeDelta.X is -40 and AnchoredPosition.X is -10: width
    /// 60, spanning 10 to 70.
    /// </summary>
    public static void Stretch(RectBox box, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        box.SetAnchors(Vector2.Zero, Vector2.One);
        box.Pivot = new Vector2(0.5f, 0.5f);
        box.SizeDelta = new Vector2(-(left + right), -(bottom + top));
        box.AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>
    /// Adds to the box's own object; UiLayout draws just the first enabled graphic of an object, so
    /// give each graphic its own box.
    /// </summary>
    public static Image Image(RectBox box, Color color, float cornerRadius = 0, Texture? picture = null)
    {
        var image = box.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.Picture = picture;
        return image;
    }

    public static Text Text(RectBox box, string content, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = box.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A button on an image background with a centred label.</summary>
    public static Button Button(RectBox box, Color background, float cornerRadius, string label, float fontSize, Color labelColor)
    {
        var image = Image(box, background, cornerRadius);
        var button = box.SceneObject.AddComponent<Button>(b => b.TargetGraphic = image);
        // The label needs a child object because the background already is this object's graphic;
        // as a child it is also drawn after the image, on top of it.
        Text(Fill(box.SceneObject, "Label"), label, fontSize, labelColor, TextAnchor.MiddleCenter).Wrap = false;
        return button;
    }
}
