/*
 * Turns a canvas's object tree into placed rectangles and a flat draw list. LayoutCanvas sizes the
 * root and starts Visit, which reads an object's own components, then places each child and
 * recurses into it, so a parent's rectangle is final before its children use it. Inherited is
 * passed by value, so a group or clip affects its own subtree and not its siblings. Items are
 * appended only; the caller clears the list before the first canvas.
 */
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// One depth-first pass over a canvas: each active element is placed in its parent's rectangle
/// (size fitters first, grids arrange their children), canvas groups and clips pass down, and every
/// enabled graphic is appended to the draw list in tree order.
/// </summary>
internal static class UiLayout
{
    public static void LayoutCanvas(UiCanvas canvas, float width, float height, long frame, List<UiDrawItem> drawList)
    {
        var root = canvas.RectBox;
        root.LayoutAsRoot(width, height);
        root.LayoutFrame = frame;
        root.GroupInteractable = true;
        // The default clip rectangle has no meaning while Clipped is false.
        var state = new Inherited(1f, true, true, default, false);
        Visit(canvas.SceneObject, root, state, frame, drawList);
    }

    private static void Visit(SceneObject obj, RectBox box, Inherited state, long frame, List<UiDrawItem> drawList)
    {
        Graphic? graphic = null;
        GridLayout? grid = null;
        var components = obj.Components;
        // State is gathered over the whole component list before the graphic is recorded, so a
        // group or clip also applies to a graphic listed ahead of it on the same object.
        for (var c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (!component.IsActiveAndEnabled)
                continue;
            switch (component)
            {
                case CanvasGroup group:
                    // Alphas multiply (0.5 inside 0.5 gives 0.25) and flags are and-ed, so an
                    // inner group cannot switch back on what an outer one switched off.
                    state = state with
                    {
                        Alpha = state.Alpha * group.Alpha,
                        Interactable = state.Interactable && group.Interactable,
                        BlocksRaycasts = state.BlocksRaycasts && group.BlocksRaycasts,
                    };
                    break;
                case RectClip:
                    var bounds = box.CanvasBounds();
                    // The first clip is taken whole, as intersecting with the default rectangle
                    // would leave nothing; nested clips can only narrow it.
                    state = state with { Clip = state.Clipped ? state.Clip.Intersect(bounds) : bounds, Clipped = true };
                    break;
                case Graphic g when graphic is null:
                    graphic = g;
                    break;
                case GridLayout g:
                    grid = g;
                    break;
            }
        }
        box.GroupInteractable = state.Interactable;
        // Added before the children are visited, which puts them later in the list and so on top.
        if (graphic is not null)
            drawList.Add(new UiDrawItem(graphic, state.Alpha, state.Clip, state.Clipped, state.BlocksRaycasts && graphic.RaycastTarget));
        grid?.Arrange(box);

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
                continue;
            // Skips the whole subtree, even if deeper objects have a RectBox.
            if (child.GetComponent<RectBox>() is not { } childBox)
                continue; // not part of the UI
            var childComponents = child.Components;
            // Fitters must run before Layout below, which turns the size they set into the child's
            // rectangle.
            for (var c = 0; c < childComponents.Count; c++)
            {
                var component = childComponents[c];
                if (!component.IsActiveAndEnabled)
                    continue;
                if (component is RatioFitter fitter)
                    fitter.Apply(childBox, box.Rect);
                else if (component is GridLayout childGrid)
                    childGrid.FitHeight(childBox, box.Rect);
            }
            childBox.Layout(box.Rect, box.LocalToCanvas);
            // Marks the box as reached by this pass; skipped boxes keep an older frame number.
            childBox.LayoutFrame = frame;
            Visit(child, childBox, state, frame, drawList);
        }
    }

    private readonly record struct Inherited(float Alpha, bool Interactable, bool BlocksRaycasts, UiRect Clip, bool Clipped);
}
