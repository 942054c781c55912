namespace Platform.Tracking;

/// <summary>Which pointer button went down.</summary>
public enum PointerButton
{
    Primary,
    Secondary,
}
