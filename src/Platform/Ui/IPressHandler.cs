namespace Platform.Ui;

/// <summary>Told when the pointer goes down on the element and when that press ends (wherever the pointer is).</summary>
public interface IPressHandler
{
    void OnPointerDown(PointerEvent pointer);

    void OnPointerUp(PointerEvent pointer);
}
