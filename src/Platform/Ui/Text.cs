namespace Platform.Ui;

/// <summary>
/// A text in the rectangle: size in canvas units, colour, alignment, word wrap. With
/// <see cref="RichText"/> the parts between <c>&lt;b&gt;</c> and <c>&lt;/b&gt;</c> are bold.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";

    public Text() => RaycastTarget = false;

    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    public float FontSize { get; set; } = 40;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    public bool RichText { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;
}
