/*
 * Typed characters, assigned text and a lowered limit all pass through SetText, which cuts to the
 * limit, stores, redraws the label and then raises the change event. Update runs only while
 * focused and builds the frame's result in a local string, with Append filtering each typed
 * character by content type and validator; assigned text skips that filter. Focus comes from
 * selection or a click through ActivateInputField, and DeactivateInputField ends it and reports
 * the final text.
 */
namespace Ashgrove.Engine.UI;

/// <summary>
/// A one-line (or multi-line) text entry. While it is the selected object it takes the typed
/// characters of the core input (<see cref="Input.inputString"/>; backspace deletes, return ends a
/// single-line edit), keeps the text within <see cref="characterLimit"/>, shows it in its text
/// component and its placeholder while empty, and reports changes and the end of editing.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType
    {
        Standard = 0,
        IntegerNumber = 1,
        DecimalNumber = 2,
        Alphanumeric = 3,
        Password = 4,
    }

    public enum LineType
    {
        SingleLine = 0,
        MultiLineNewline = 1,
    }

    [Serializable]
    public class OnChangeEvent : UIEvent<string>
    {
    }

    [Serializable]
    public class EndEditEvent : UIEvent<string>
    {
    }

    [SerializeField] private Text? m_TextComponent;
    [SerializeField] private Graphic? m_Placeholder;
    [SerializeField] private string m_Text = "";
    [SerializeField] private int m_CharacterLimit;
    [SerializeField] private ContentType m_ContentType = ContentType.Standard;
    [SerializeField] private LineType m_LineType = LineType.SingleLine;
    [SerializeField] private bool m_ReadOnly;
    [SerializeField] private OnChangeEvent m_OnValueChanged = new();
    [SerializeField] private EndEditEvent m_OnEndEdit = new();

    [NonSerialized] private bool focused;

    public Text? textComponent
    {
        get => m_TextComponent;
        set
        {
            m_TextComponent = value;
            UpdateLabel();
        }
    }

    public Graphic? placeholder
    {
        get => m_Placeholder;
        set
        {
            m_Placeholder = value;
            UpdateLabel();
        }
    }

    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    /// <summary>The longest text accepted; 0 for no limit.</summary>
    public int characterLimit
    {
        get => m_CharacterLimit;
        set
        {
            m_CharacterLimit = Math.Max(0, value);
            // Cuts the current text to the new limit at once, raising onValueChanged if that
            // shortens it.
            SetText(m_Text, true);
        }
    }

    public ContentType contentType
    {
        get => m_ContentType;
        set
        {
            // Affects the display and later typing only; text already stored is not filtered
            // again.
            m_ContentType = value;
            UpdateLabel();
        }
    }

    public LineType lineType
    {
        get => m_LineType;
        set => m_LineType = value;
    }

    public bool readOnly
    {
        get => m_ReadOnly;
        set => m_ReadOnly = value;
    }

    public bool isFocused => focused;

    public OnChangeEvent onValueChanged
    {
        get => m_OnValueChanged;
        // Null becomes an empty event, so SetText can invoke it without a check.
        set => m_OnValueChanged = value ?? new OnChangeEvent();
    }

    public EndEditEvent onEndEdit
    {
        get => m_OnEndEdit;
        set => m_OnEndEdit = value ?? new EndEditEvent();
    }

    /// <summary>Checks each typed character: given the text so far, where it goes and the character, returns the character to add or '\0' to drop it.</summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    /// <summary>Runs after the content type's own rule; null accepts every character that rule lets through.</summary>
    [NonSerialized] public OnValidateInput? onValidateInput;

    public void SetTextWithoutNotify(string input) => SetText(input, false);

    private void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        // With a limit of 3, "abcdef" is stored as "abc".
        if (m_CharacterLimit > 0 && value.Length > m_CharacterLimit) value = value[..m_CharacterLimit];
        // Compared after the cut, so a value that shortens to the current text raises no event.
        // The label is still refreshed.
        if (m_Text == value)
        {
            UpdateLabel();
            return;
        }
        m_Text = value;
        UpdateLabel();
        if (sendCallback) m_OnValueChanged.Invoke(m_Text);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        // Focus is dropped without raising onEndEdit, and a deselection that follows finds no edit
        // to end.
        focused = false;
        base.OnDisable();
    }

    /// <summary>
    /// Password text is masked only in the label: "abc" shows as "***" while m_Text keeps the real
    /// characters.
    /// </summary>
    private void UpdateLabel()
    {
        if (m_TextComponent is not null) m_TextComponent.text = m_ContentType == ContentType.Password ? new string('*', m_Text.Length) : m_Text;
        if (m_Placeholder is not null) m_Placeholder.enabled = m_Text.Length == 0;
    }

    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        if (EventSystem.current is { } es && es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject);
        // Set here as well, because no selection call is made when the object is already selected
        // or there is no event system.
        focused = true;
    }

    public void DeactivateInputField()
    {
        // Raises onEndEdit at most once per focus, since later calls return here.
        if (!focused) return;
        focused = false;
        m_OnEndEdit.Invoke(m_Text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        // An object that is selected while not interactable gets no focus and so takes no typing.
        if (IsInteractable()) focused = true;
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected internal override void Update()
    {
        // A read-only field can hold focus, but its keys, return included, are ignored.
        if (!focused || m_ReadOnly) return;
        var typed = Input.inputString;
        // Records which keys already arrived as characters, so the key-press checks below don't
        // apply them twice; otherwise one backspace on "abc" could leave "a".
        bool sawBackspace = false, sawReturn = false;
        var next = m_Text;
        foreach (var c in typed)
        {
            switch (c)
            {
                case '\b':
                    sawBackspace = true;
                    if (next.Length > 0) next = next[..^1];
                    break;
                case '\n' or '\r':
                    sawReturn = true;
                    if (m_LineType == LineType.MultiLineNewline) next = Append(next, '\n');
                    break;
                default:
                    if (!char.IsControl(c)) next = Append(next, c);
                    break;
            }
        }
        // Hosts that report these keys only as key presses.
        if (!sawBackspace && Input.GetKeyDown(KeyCode.Backspace) && next.Length > 0) next = next[..^1];
        if (!sawReturn && Input.GetKeyDown(KeyCode.Return))
        {
            sawReturn = true;
            if (m_LineType == LineType.MultiLineNewline) next = Append(next, '\n');
        }
        // One call for the whole frame: typing "a" and deleting it again leaves the text equal and
        // raises no event.
        SetText(next, true);
        // Comes after SetText, so onValueChanged precedes onEndEdit and the latter carries the
        // final text.
        if (sawReturn && m_LineType == LineType.SingleLine)
        {
            // Must precede clearing the selection: focus is then already gone when OnDeselect
            // runs, and onEndEdit isn't raised a second time.
            DeactivateInputField();
            if (EventSystem.current is { } es && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
        }
    }

    /// <summary>
    /// Returns the text with the character added, or unchanged if the limit, the content type or
    /// the validator refuses it.
    /// </summary>
    private string Append(string current, char c)
    {
        if (m_CharacterLimit > 0 && current.Length >= m_CharacterLimit) return current;
        // For DecimalNumber, "-" passes only as the first character and "." only once, so a second
        // "." after "1.5" is dropped. Standard and Password accept everything that gets here.
        bool ok = m_ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
        if (!ok) return current;
        if (onValidateInput != null)
        {
            try
            {
                c = onValidateInput(current, current.Length, c);
            }
            catch (Exception e)
            {
                // A throwing validator is reported and costs only this character; the rest of the
                // frame's input is still processed.
                EngineLoop.Caught(CaughtErrorKind.Posted, e);
                return current;
            }
            if (c == '\0') return current;
        }
        return current + c;
    }
}
