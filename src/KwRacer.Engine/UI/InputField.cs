using KwRacer.Engine.Input;

namespace KwRacer.Engine.UI;

/// <summary>Which characters an input field accepts.</summary>
public enum InputContentType
{
    Standard,

    /// <summary>Digits, with a minus sign only in front.</summary>
    IntegerNumber,

    /// <summary>Digits and one decimal point, with a minus sign only in front.</summary>
    DecimalNumber,
}

/// <summary>
/// A one-line text entry. A click or the confirm key focuses it; while focused it takes the typed
/// characters of each frame, Backspace deletes, and Return or Escape ends the edit (as does a press
/// elsewhere), which raises <see cref="onEndEdit"/>. Its text widget shows the text and a caret.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string current = "";
    private Text? shown;
    private Graphic? hint;

    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int characterLimit;

    public InputContentType contentType = InputContentType.Standard;
    public UiEvent<string> onValueChanged = new();
    public UiEvent<string> onEndEdit = new();

    public bool isFocused { get; private set; }

    /// <summary>Setting it cuts it to the character limit; a different text raises <see cref="onValueChanged"/>.</summary>
    public string text
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>The text widget that shows the entered text.</summary>
    public Text? textComponent
    {
        get => shown;
        set
        {
            shown = value;
            ShowText();
        }
    }

    /// <summary>Shown only while the text is empty.</summary>
    public Graphic? placeholder
    {
        get => hint;
        set
        {
            hint = value;
            ShowText();
        }
    }

    public void SetTextWithoutNotify(string value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public override void Submit() => ActivateInputField();

    public void ActivateInputField()
    {
        if (isFocused || !IsActiveAndEnabled || !IsInteractable()) return;
        isFocused = true;
        Registry?.EventSystem?.Focus(this);
        ShowText();
    }

    /// <summary>Ends the edit and raises <see cref="onEndEdit"/> with the text.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        Unfocus();
        onEndEdit.Invoke(current);
    }

    /// <summary>Applies one frame of keyboard input while focused.</summary>
    internal void HandleKeys(InputState input)
    {
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            return;
        }
        IReadOnlyList<char> typed = input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++)
            if (Accepts(typed[i], current)) text = current + typed[i];
        if (input.GetKeyDown(KeyCode.Backspace) && current.Length > 0) text = current[..^1];
    }

    protected internal override void OnDeactivate()
    {
        if (isFocused) Unfocus();
        base.OnDeactivate();
    }

    private void Unfocus()
    {
        isFocused = false;
        Registry?.EventSystem?.Unfocus(this);
        ShowText();
    }

    private bool Accepts(char c, string before)
    {
        if (char.IsControl(c) || characterLimit > 0 && before.Length >= characterLimit) return false;
        return contentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || c == '-' && before.Length == 0,
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || c == '-' && before.Length == 0 || c == '.' && !before.Contains('.'),
            _ => true,
        };
    }

    private void Set(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == current) return;
        current = value;
        ShowText();
        if (notify) onValueChanged.Invoke(current);
    }

    private void ShowText()
    {
        if (shown is not null)
        {
            shown.text = current;
            shown.showCaret = isFocused;
        }
        if (hint is not null) hint.Enabled = current.Length == 0;
    }
}
