namespace Platform.Ui;

/// <summary>Told when a press on (or inside) the element moves past the drag threshold, while it moves, and when it ends.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent pointer);

    void OnDrag(PointerEvent pointer);

    void OnEndDrag(PointerEvent pointer);
}
