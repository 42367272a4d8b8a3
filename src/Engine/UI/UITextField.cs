using System.Text;

namespace Bastionfall.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it (or Enter while it is selected) starts editing; while
/// editing it takes every typed character in order, Backspace, Delete, Left, Right, Home and End
/// move and edit at the caret, Enter ends editing and submits, Escape ends it. With
/// <see cref="hideText"/> the display shows a dot per character (the text itself is unchanged).
/// </summary>
public sealed class UITextField : UIControl, IReceivesClick
{
    const char k_HiddenChar = '\u2022';

    /// <summary>Where the text (or its dots) is shown.</summary>
    public UIText display;

    /// <summary>Shown while the text is empty and not being edited.</summary>
    public UIText placeholder;

    public bool hideText;

    /// <summary>At most this many characters (0: no limit).</summary>
    public int characterLimit;

    public WiredEvent<string> onValueChanged = new();
    public WiredEvent<string> onSubmit = new();

    public event Action<string> valueChanged;
    public event Action<string> submitted;

    [Authored] string m_Text = "";
    readonly StringBuilder m_Edit = new();
    string m_Shown;
    string m_ShownFrom;
    bool m_ShownHidden;
    int m_Caret;

    public bool editing { get; private set; }

    /// <summary>Characters before the caret.</summary>
    public int caretPosition => m_Caret;

    public string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit)
                value = value[..characterLimit];
            if (value == m_Text)
                return;
            m_Text = value;
            m_Caret = Math.Min(m_Caret, m_Text.Length);
            Changed();
        }
    }

    public void OnPointerClick(UIPointerEvent pointer)
    {
        if (isInteractable)
            BeginEditing();
    }

    public override void OnPointerDown(UIPointerEvent pointer)
    {
        base.OnPointerDown(pointer);
        if (isInteractable)
            UISystem.Of(World.current).Select(this);
    }

    public override void OnSubmit()
    {
        if (!editing)
            BeginEditing();
    }

    public override void OnDeselected() => EndEditing(false);

    public void BeginEditing()
    {
        if (!isInteractable)
            return;
        UISystem.Of(World.current).Select(this);
        editing = true;
        m_Caret = m_Text.Length;
    }

    public void EndEditing(bool submit)
    {
        if (!editing)
            return;
        editing = false;
        if (submit)
        {
            onSubmit.Invoke(m_Text);
            submitted?.Invoke(m_Text);
        }
    }

    /// <summary>Takes this frame's keys and characters while editing (the interface's pointer step calls it).</summary>
    internal void TakeKeys(ReadOnlySpan<InputEvent> events)
    {
        foreach (var e in events)
        {
            if (!editing)
                return;
            if (e.type == InputEventType.Character)
            {
                Insert(e.character);
                continue;
            }
            if (e.type != InputEventType.KeyPressed)
                continue;
            switch (e.key)
            {
                case Key.Backspace when m_Caret > 0:
                {
                    var n = m_Caret >= 2 && char.IsLowSurrogate(m_Text[m_Caret - 1]) && char.IsHighSurrogate(m_Text[m_Caret - 2]) ? 2 : 1;
                    m_Caret -= n;
                    Replace(m_Text.Remove(m_Caret, n));
                    break;
                }
                case Key.Delete when m_Caret < m_Text.Length:
                {
                    var n = char.IsHighSurrogate(m_Text[m_Caret]) && m_Caret + 1 < m_Text.Length ? 2 : 1;
                    Replace(m_Text.Remove(m_Caret, n));
                    break;
                }
                case Key.Left:
                    m_Caret = Math.Max(0, m_Caret - (m_Caret >= 2 && char.IsLowSurrogate(m_Text[m_Caret - 1]) ? 2 : 1));
                    break;
                case Key.Right:
                    m_Caret = Math.Min(m_Text.Length, m_Caret + (m_Caret < m_Text.Length && char.IsHighSurrogate(m_Text[m_Caret]) ? 2 : 1));
                    break;
                case Key.Home:
                    m_Caret = 0;
                    break;
                case Key.End:
                    m_Caret = m_Text.Length;
                    break;
                case Key.Enter:
                    EndEditing(true);
                    break;
                case Key.Escape:
                    EndEditing(false);
                    break;
            }
        }
    }

    void Insert(int codePoint)
    {
        var units = codePoint > 0xFFFF ? 2 : 1;
        if (characterLimit > 0 && m_Text.Length + units > characterLimit)
            return;
        m_Edit.Clear().Append(m_Text, 0, m_Caret);
        if (units == 2)
            m_Edit.Append(char.ConvertFromUtf32(codePoint));
        else
            m_Edit.Append((char)codePoint);
        m_Edit.Append(m_Text, m_Caret, m_Text.Length - m_Caret);
        m_Caret += units;
        Replace(m_Edit.ToString());
    }

    void Replace(string s)
    {
        m_Text = s;
        Changed();
    }

    void Changed()
    {
        onValueChanged.Invoke(m_Text);
        valueChanged?.Invoke(m_Text);
    }

    /// <summary>Shows the text (or dots), the placeholder and the caret (blinking twice a second while editing).</summary>
    internal void UpdateDisplay(float realTime)
    {
        if (display is not null)
        {
            if (!ReferenceEquals(m_ShownFrom, m_Text) || m_ShownHidden != hideText)
            {
                m_Shown = hideText ? Dots(m_Text.Length) : m_Text;
                m_ShownFrom = m_Text;
                m_ShownHidden = hideText;
            }
            display.text = m_Shown;
            var blinkOn = (int)(realTime * 2f) % 2 == 0;
            display.caretIndex = editing && blinkOn ? m_Caret : -1;
        }
        if (placeholder is not null)
            placeholder.enabled = m_Text.Length == 0 && !editing;
    }

    static string Dots(int n) => n == 0 ? "" : new string(k_HiddenChar, n);
}
