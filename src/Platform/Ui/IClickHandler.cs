namespace Platform.Ui;

/// <summary>Told when a press that began on the element is released over it without turning into someone else's drag.</summary>
public interface IClickHandler
{
    void OnPointerClick(PointerEvent pointer);
}
