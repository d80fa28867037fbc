/*
 * Holds the text, edit state and display of a one-line input box. Setter, typing, paste and
 * Backspace changes all end in SetText, which cleans and cuts the string, stores it, refreshes the
 * display and then raises the change event. Selection, click and submit switch isFocused through
 * ActivateInputField and DeactivateInputField, and the latter raises onEndEdit. ProcessTyping
 * turns one frame of keyboard input into those edits, and UpdateDisplay derives the placeholder,
 * caret and visible text from the stored state.
 */
using System.Text;

namespace LapRacer.Engine;

/// <summary>
/// A one-line text box. A click (or the selection reaching it) starts editing: typed characters go in up to
/// <see cref="characterLimit"/> (0: no limit), Backspace removes the last one, Ctrl+V pastes from the UI's
/// clipboard, and Enter or a click elsewhere ends editing with <see cref="onEndEdit"/>. The text is shown as
/// typed: tags in it are not applied.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    string _text = "";
    int _limit;
    /// <summary>
    /// Unscaled seconds Backspace has been held, less the repeats already made; a new press sets it
    /// back to 0.
    /// </summary>
    float backspaceHeld;

    public Text? textComponent;
    public Graphic? placeholder;
    public UiEvent<string> onValueChanged = new();
    public UiEvent<string> onEndEdit = new();

    public bool isFocused { get; private set; }

    public int characterLimit
    {
        get => _limit;
        // Running the current text through SetText again cuts it at once when the new limit is
        // shorter, and listeners hear of the cut.
        set { _limit = Math.Max(0, value); SetText(_text, true); }
    }

    public string text { get => _text; set => SetText(value, true); }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string? value, bool notify)
    {
        value = Clean(value ?? "");
        if (_limit > 0 && value.Length > _limit) value = Cut(value, _limit);
        bool changed = value != _text;
        _text = value;
        UpdateDisplay();
        // Raised last, so a listener that reads the field finds the new text already stored and
        // displayed. Setting an equal value raises nothing.
        if (changed && notify) onValueChanged.Invoke(value);
    }

    static string Clean(string s)
    {
        // Line breaks and tabs become one space each and other control characters vanish, so the
        // result is never longer than the input.
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s)
            if (!char.IsControl(ch)) sb.Append(ch);
            else if (ch is '\n' or '\r' or '\t') sb.Append(' ');
        return sb.ToString();
    }

    // Never split a surrogate pair.
    static string Cut(string s, int n) => n > 0 && n < s.Length && char.IsHighSurrogate(s[n - 1]) ? s[..(n - 1)] : s[..n];

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        var ui = host.Ui;
        // OnSelect leads back to this method, so a field that is already the selection must not
        // select itself again.
        if (ui.selected != this) ui.Select(this);
        isFocused = true;
        UpdateDisplay();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before the event, so a listener that ends the edit again returns early and
        // onEndEdit runs once per edit.
        isFocused = false;
        UpdateDisplay();
        onEndEdit.Invoke(_text);
    }

    /// <summary>Adds typed text at the end, as far as the limit allows.</summary>
    internal void Append(string typed)
    {
        var add = Clean(typed);
        if (add.Length == 0) return;
        // Only the room left is filled: with limit 5 and text "abc", typing "defg" adds "de". A
        // full field adds nothing.
        if (_limit > 0) add = Cut(add, Math.Min(add.Length, Math.Max(0, _limit - _text.Length)));
        if (add.Length > 0) SetText(_text + add, true);
    }

    internal void Backspace()
    {
        if (_text.Length == 0) return;
        int n = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
        SetText(_text[..^n], true);
    }

    internal void ProcessTyping(InputSystem input, IClipboard clipboard)
    {
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (ctrl && input.GetKeyDown(Key.V)) Append(clipboard.GetText());
        else if (ctrl && input.GetKeyDown(Key.C)) clipboard.SetText(_text);
        else if (!ctrl) Append(input.inputString);
        int backspaces = input.GetKeyPresses(Key.Backspace);
        if (backspaces > 0) { for (int i = 0; i < backspaces; i++) Backspace(); backspaceHeld = 0; }
        else if (input.GetKey(Key.Backspace))
        {
            // Held down, it repeats after a moment, like a text editor's.
            backspaceHeld += host.Clock.unscaledDeltaTime;
            // The first repeat comes at 0.55 s, then one every 0.05 s: a total of 0.62 removes two
            // characters and leaves 0.52.
            for (; backspaceHeld >= 0.55f && _text.Length > 0; backspaceHeld -= 0.05f) Backspace();
        }
        // Handled after typing and Backspace, so onEndEdit receives this frame's edits too.
        if (input.GetKeyDown(Key.Enter)) DeactivateInputField();
        UpdateDisplay();
    }

    void UpdateDisplay()
    {
        if (placeholder is not null && !placeholder.IsDestroyed) placeholder.enabled = _text.Length == 0 && !isFocused;
        if (textComponent is null || textComponent.IsDestroyed) return;
        textComponent.supportRichText = false;
        // The caret shows for the first half of each unscaled second: on at 3.2, off at 3.7.
        bool caret = isFocused && GameHost.HasCurrent && GameHost.Current.Clock.unscaledTime % 1.0 < 0.5;
        var shown = isFocused ? VisibleEnd(textComponent) : _text;
        textComponent.text = caret ? shown + "|" : shown;
    }

    // While typing, the end of a long text stays in view.
    string VisibleEnd(Text t)
    {
        if (!GameHost.HasCurrent || _text.Length == 0) return _text;
        var m = GameHost.Current.Ui.TextMeasurer;
        float room = t.rectTransform.rectSize.X;
        bool bold = t.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, italic = t.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        float caretWidth = m.Measure("|", t.fontSize, bold, italic);
        int start = 0;
        // Drops characters from the front until the rest fits beside the caret, stepping over
        // surrogate pairs whole.
        while (start < _text.Length - 1 && m.Measure(_text[start..], t.fontSize, bold, italic) + caretWidth > room)
            start += char.IsHighSurrogate(_text[start]) ? 2 : 1;
        return _text[start..];
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    internal override void OnSubmit()
    {
        if (isFocused) DeactivateInputField(); else ActivateInputField();
    }

    internal override void OnSelect() => ActivateInputField();
    internal override void OnDeselect() => DeactivateInputField();

    public override void OnEnable() => UpdateDisplay();

    protected internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        onValueChanged = new UiEvent<string>();
        onEndEdit = new UiEvent<string>();
        // Cleared directly, so a copy of a field in use starts unfocused without raising
        // onEndEdit.
        isFocused = false;
    }
}
