/*
 * Keeps one line of text and a caret, and edits them from the keyboard while the event system's
 * selection is this object; focus is read from EventSystem, not stored here. Update turns input
 * into Insert and Replace calls, which end in SetText, where the length limit, the caret clamp,
 * the display and onValueChanged are handled. Losing the selection comes back through
 * OnDeselected.
 */
namespace Morvane.Engine;

/// <summary>
/// A one-line text field. Pressing it focuses it (it becomes the selection); while focused it takes the typed
/// characters and the editing keys. Changes raise onValueChanged; Enter raises onSubmit; losing focus onEndEdit.
/// </summary>
public sealed class InputField : Component, IPointerDownHandler, ISelectable
{
    private string value = "";

    public int characterLimit { get; set; }
    public bool interactable { get; set; } = true;
    /// <summary>
    /// Index in the text where the next character goes, from 0 up to the text's length.
    /// </summary>
    public int caretPosition { get; private set; }
    /// <summary>Where the field shows its text (and its placeholder when empty).</summary>
    public Text? textComponent { get; set; }
    public Text? placeholder { get; set; }

    public event Action<string>? onValueChanged;
    public event Action<string>? onSubmit;
    public event Action<string>? onEndEdit;

    public bool isFocused => EventSystem.currentSelectedGameObject == sceneObject;

    public string text
    {
        get => value;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string _text) => SetText(_text, false);

    private void SetText(string? _text, bool _notify)
    {
        var t = _text ?? "";
        if (characterLimit > 0 && t.Length > characterLimit) t = t[..characterLimit];
        // Equal text raises no event, so a handler that writes the same text back does not loop;
        // the display is still refreshed.
        if (t == value) { Refresh(); return; }
        value = t;
        caretPosition = Math.Min(caretPosition, value.Length);
        Refresh();
        if (_notify) onValueChanged?.Invoke(value);
    }

    public void OnPointerDown(PointerEventData _e)
    {
        if (!interactable || !FadeGroup.Interactable(sceneObject)) return;
        EventSystem.SetSelectedGameObject(sceneObject);
        caretPosition = value.Length;
    }

    public void Focus()
    {
        EventSystem.SetSelectedGameObject(sceneObject);
        caretPosition = value.Length;
    }

    /// <summary>
    /// EventSystem calls this after changing the selection, so isFocused already reads false when
    /// onEndEdit starts.
    /// </summary>
    internal void OnDeselected() => onEndEdit?.Invoke(value);

    public override void Update()
    {
        if (!isFocused) return;
        var typed = Input.inputString;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            // Control characters such as backspace stay out of the text; the key checks below do
            // the editing.
            if (char.IsControl(c)) continue;
            if (characterLimit > 0 && value.Length >= characterLimit) break;
            Insert(c);
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && caretPosition > 0)
        {
            caretPosition--;
            Replace(value.Remove(caretPosition, 1));
        }
        if (Input.GetKeyDown(KeyCode.Delete) && caretPosition < value.Length) Replace(value.Remove(caretPosition, 1));
        if (Input.GetKeyDown(KeyCode.LeftArrow)) caretPosition = Math.Max(0, caretPosition - 1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) caretPosition = Math.Min(value.Length, caretPosition + 1);
        if (Input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) caretPosition = value.Length;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            // Submitting before clearing the selection makes onSubmit run ahead of onEndEdit.
            onSubmit?.Invoke(value);
            EventSystem.SetSelectedGameObject(null);
        }
        else if (Input.GetKeyDown(KeyCode.Escape)) EventSystem.SetSelectedGameObject(null);
    }

    private void Insert(char _c)
    {
        int at = caretPosition;
        caretPosition++;
        Replace(value.Insert(at, _c.ToString()));
    }

    /// <summary>
    /// Callers move the caret first. It is kept across SetText because an onValueChanged handler
    /// may change the text and pull it back. Typing x at caret 1 in "ab" gives "axb" with caret 2.
    /// </summary>
    private void Replace(string _v)
    {
        int caret = caretPosition;
        SetText(_v, true);
        caretPosition = Math.Min(caret, value.Length);
    }

    private void Refresh()
    {
        if (textComponent != null) textComponent.text = value;
        if (placeholder != null) placeholder.enabled = value.Length == 0;
    }
}
