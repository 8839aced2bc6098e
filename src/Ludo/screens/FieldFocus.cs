using Ludo.Host;

namespace Ludo;

/// <summary>While its name field has the focus: a ring around it and a blinking caret after the text.</summary>
public class FieldFocus : Component
{
    public InputField? field;
    public GameObject? ring;
    public float blinkSeconds = 0.53f;

    string? shownValue, shownText;
    bool shownCaret, wasFocused;

    // A focused field's caret blinks.
    public override float IdleFor =>
        this.field is { isFocused: true } ? blinkSeconds - (float)(Time.unscaledTime % blinkSeconds) : float.PositiveInfinity;

    public override void Update()
    {
        if (field == null) return;
        bool focused = field.isFocused;
        if (ring != null && ring.activeSelf != focused) ring.SetActive(focused);
        var label = field.textComponent;
        if (label == null) return;
        if (!focused)
        {
            // The field put its own text back when the edit ended.
            if (wasFocused && ReferenceEquals(label.text, shownText)) label.text = field.text;
            wasFocused = false;
            return;
        }
        bool caret = ((int)(Time.unscaledTime / blinkSeconds) & 1) == 0;
        var value = field.text;
        // Rebuilt only when the text or the blink changes.
        if (!wasFocused || caret != shownCaret || !ReferenceEquals(value, shownValue) || !ReferenceEquals(label.text, shownText))
        {
            shownValue = value;
            shownCaret = caret;
            shownText = caret ? value + "|" : value;
            label.text = shownText;
        }
        wasFocused = true;
    }
}
