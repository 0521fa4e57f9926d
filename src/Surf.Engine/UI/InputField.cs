using System.Text;

namespace Surf.Engine;

/// <summary>A one-line text input. A press focuses it; typed characters, Backspace, Delete, the arrows,
/// Home and End (with Shift to select) and Ctrl+A edit it; Enter or losing focus ends the edit and calls
/// <see cref="onEndEdit"/>, Escape puts back the text it had when focused and ends the edit too.</summary>
public sealed class InputField : Selectable
{
    /// <summary>Shows the text; the field writes into it.</summary>
    public UIText? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    /// <summary>Longest text in characters; 0 for no limit.</summary>
    public int characterLimit;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();

    string _text = "";
    string _textWhenFocused = "";
    readonly StringBuilder _edit = new();

    /// <summary>Caret index in the text (0 … length); the selection runs between it and <see cref="selectionAnchor"/>.</summary>
    public int caretPosition { get; private set; }
    public int selectionAnchor { get; private set; }
    public bool isFocused { get; private set; }
    /// <summary>Unscaled time of the last edit or caret move, so the caret stays lit while typing.</summary>
    public float caretBlinkStart { get; private set; }

    public bool hasSelection => caretPosition != selectionAnchor;
    public int selectionStart => Math.Min(caretPosition, selectionAnchor);
    public int selectionEnd => Math.Max(caretPosition, selectionAnchor);

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        bool changed = value != _text;
        _text = value;
        caretPosition = Math.Min(caretPosition, _text.Length);
        selectionAnchor = Math.Min(selectionAnchor, _text.Length);
        Refresh();
        if (changed && notify) onValueChanged.Invoke(_text);
    }

    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) DeactivateInputField();
    }

    void Refresh()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }

    /// <summary>Enter or Space on the focused field starts an edit, as a press on it does.</summary>
    public override void Submit()
    {
        if (interactable && isActiveAndEnabled) ActivateInputField();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (interactable) ActivateInputField();
    }

    /// <summary>Takes the keyboard: the caret goes to the end with the whole text selected.</summary>
    public void ActivateInputField()
    {
        var world = gameObject.World;
        if (world == null || isFocused) return;
        world.Pointer.SetFocus(this);
        isFocused = true;
        _textWhenFocused = _text;
        selectionAnchor = 0;
        caretPosition = _text.Length;
        caretBlinkStart = world.unscaledTime;
    }

    /// <summary>Ends the edit: the field lets go of the keyboard and reports its text.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        selectionAnchor = caretPosition;
        gameObject.World?.Pointer.ClearFocus(this);
        onEndEdit.Invoke(_text);
    }

    /// <summary>This frame's typed text and editing keys, from the router while focused.</summary>
    internal void ProcessKeys(Input input, float now)
    {
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool moved = false;

        var typed = input.TypedChars;
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            if (char.IsControl(c)) continue;
            Insert(c);
            moved = true;
        }

        if (input.GetKeyDown(Key.Backspace))
        {
            if (hasSelection) DeleteSelection();
            else if (caretPosition > 0) { RemoveAt(caretPosition - 1, 1); caretPosition--; selectionAnchor = caretPosition; }
            moved = true;
        }
        if (input.GetKeyDown(Key.Delete))
        {
            if (hasSelection) DeleteSelection();
            else if (caretPosition < _text.Length) RemoveAt(caretPosition, 1);
            moved = true;
        }
        if (input.GetKeyDown(Key.Left)) { MoveCaret(hasSelection && !shift ? selectionStart : caretPosition - 1, shift); moved = true; }
        if (input.GetKeyDown(Key.Right)) { MoveCaret(hasSelection && !shift ? selectionEnd : caretPosition + 1, shift); moved = true; }
        if (input.GetKeyDown(Key.Home)) { MoveCaret(0, shift); moved = true; }
        if (input.GetKeyDown(Key.End)) { MoveCaret(_text.Length, shift); moved = true; }
        if (ctrl && input.GetKeyDown(Key.A)) { selectionAnchor = 0; caretPosition = _text.Length; moved = true; }
        if (moved) caretBlinkStart = now;

        if (input.GetKeyDown(Key.Escape))
        {
            SetText(_textWhenFocused, true);
            DeactivateInputField();
        }
        else if (input.GetKeyDown(Key.Enter)) DeactivateInputField();
    }

    void MoveCaret(int to, bool extend)
    {
        caretPosition = Math.Clamp(to, 0, _text.Length);
        if (!extend) selectionAnchor = caretPosition;
    }

    void Insert(char c)
    {
        // A typed character replaces the selection in one change.
        int start = selectionStart, length = selectionEnd - selectionStart;
        if (characterLimit > 0 && _text.Length - length >= characterLimit) return;
        _edit.Clear().Append(_text).Remove(start, length).Insert(start, c);
        caretPosition = selectionAnchor = start + 1;
        SetText(_edit.ToString(), true);
    }

    void DeleteSelection()
    {
        int start = selectionStart, length = selectionEnd - selectionStart;
        caretPosition = selectionAnchor = start;
        RemoveAt(start, length);
    }

    void RemoveAt(int index, int length)
    {
        _edit.Clear().Append(_text).Remove(index, length);
        SetText(_edit.ToString(), true);
    }

    protected override void OnCopied(Component source)
    {
        onValueChanged = onValueChanged.Clone();
        onEndEdit = onEndEdit.Clone();
        isFocused = false;
    }
}
