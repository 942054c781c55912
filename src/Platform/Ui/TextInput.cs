using System.Globalization;
using System.Text;

namespace Platform.Ui;

/// <summary>
/// A single-line text field. A click focuses it; typed characters (any script, Hangul included)
/// go in at the caret, editing keys move and delete by whole characters, Enter ends the edit.
/// Every change of the text is told to <see cref="OnValueChanged"/>; the end of an edit
/// (Enter or focus lost) to <see cref="OnEndEdit"/>.
/// </summary>
public sealed class TextInput : Selectable, IPressHandler, IClickHandler
{
    private string _text = "";
    private int _caret;

    public UiAction<string> OnValueChanged { get; } = new();

    public UiAction<string> OnEndEdit { get; } = new();

    /// <summary>Shows the text; its content is kept equal to <see cref="Content"/>.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters (text elements) the field takes; 0 = no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; internal set; }

    /// <summary>Caret position as an index into <see cref="Content"/>, always on a character boundary.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Unscaled time of the last edit or focus; the caret blinks from there.</summary>
    public double CaretBlinkStart { get; private set; }

    public string Content
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    public void OnPointerDown(PointerEvent pointer) => IsPressed = IsInteractable();

    public void OnPointerUp(PointerEvent pointer) => IsPressed = false;

    public void OnPointerClick(PointerEvent pointer)
    {
        if (IsInteractable())
            UiSystem.Of(Engine).Focus(this);
    }

    /// <summary>Inserts typed text at the caret; control characters are dropped.</summary>
    public void Type(string typed)
    {
        var builder = new StringBuilder(typed.Length);
        foreach (var rune in typed.EnumerateRunes())
        {
            if (!Rune.IsControl(rune))
                builder.Append(rune.ToString());
        }
        var insert = builder.ToString();
        if (CharacterLimit > 0)
        {
            var room = CharacterLimit - new StringInfo(_text).LengthInTextElements;
            if (room <= 0)
                return;
            var info = new StringInfo(insert);
            if (info.LengthInTextElements > room)
                insert = info.SubstringByTextElements(0, room);
        }
        if (insert.Length == 0)
            return;
        var caret = _caret + insert.Length;
        SetText(_text.Insert(_caret, insert), notify: true);
        _caret = caret;
    }

    public void Press(EditKey key)
    {
        switch (key)
        {
            case EditKey.Backspace when _caret > 0:
                var before = PreviousBoundary(_caret);
                var caret = before;
                SetText(_text.Remove(before, _caret - before), notify: true);
                _caret = caret;
                break;
            case EditKey.Delete when _caret < _text.Length:
                SetText(_text.Remove(_caret, NextBoundary(_caret) - _caret), notify: true);
                break;
            case EditKey.Left:
                _caret = PreviousBoundary(_caret);
                break;
            case EditKey.Right:
                _caret = NextBoundary(_caret);
                break;
            case EditKey.Home:
                _caret = 0;
                break;
            case EditKey.End:
                _caret = _text.Length;
                break;
            case EditKey.Enter:
                UiSystem.Of(Engine).Focus(null);
                break;
        }
        CaretBlinkStart = Engine.Time.UnscaledTime;
    }

    internal void Focused()
    {
        IsFocused = true;
        _caret = _text.Length;
        CaretBlinkStart = Engine.Time.UnscaledTime;
    }

    internal void Unfocused()
    {
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused)
            UiSystem.Of(Engine).Focus(null);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (TextComponent is not null)
            TextComponent.Content = _text;
        if (Placeholder is not null && Placeholder.Enabled != (_text.Length == 0))
            Placeholder.Enabled = _text.Length == 0;
    }

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0)
        {
            var info = new StringInfo(value);
            if (info.LengthInTextElements > CharacterLimit)
                value = info.SubstringByTextElements(0, CharacterLimit);
        }
        var changed = value != _text;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        if (TextComponent is not null)
            TextComponent.Content = value;
        if (IsActiveAndEnabled)
            CaretBlinkStart = Engine.Time.UnscaledTime;
        if (changed && notify)
            OnValueChanged.Invoke(value);
    }

    private int PreviousBoundary(int index)
    {
        var last = 0;
        var at = 0;
        while (at < index)
        {
            last = at;
            at += StringInfo.GetNextTextElementLength(_text, at);
        }
        return last;
    }

    private int NextBoundary(int index) =>
        index >= _text.Length ? _text.Length : index + StringInfo.GetNextTextElementLength(_text, index);
}
