using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A one-line text box. Selecting or clicking it focuses it; typed characters go in (up to the character
/// limit), backspace removes the last one, enter or losing the selection ends the edit. Its label always shows
/// the text plain (players type it), as asterisks in password mode. The caret sits at the end of the text.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler, ITextInputHandler
{
    public enum ContentType { Standard, Password }

    string textValue = "";
    bool focused;
    int endedFrame = -1;
    [NonCloned] Image? caret;

    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;
    public ContentType contentType = ContentType.Standard;
    public char asteriskChar = '*';
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();

    public string text
    {
        get => textValue;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool isFocused => focused;

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == textValue) { UpdateLabel(); return; }
        textValue = value;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(textValue);
    }

    void UpdateLabel()
    {
        if (textComponent != null)
            textComponent.SetPlainText(contentType == ContentType.Password ? new string(asteriskChar, textValue.Length) : textValue);
        if (placeholder != null) placeholder.enabled = textValue.Length == 0;
    }

    /// <summary>Selects the field and starts editing.</summary>
    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        if (EventSystem.current is { } es && es.currentSelectedGameObject != gameObject) Select();
        focused = true;
        UpdateLabel();
    }

    /// <summary>Ends editing (raising end-edit) without changing the selection.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        endedFrame = World.HasCurrent ? Time.frameCount : -1;
        if (caret != null) caret.enabled = false;
        onEndEdit.Invoke(textValue);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) ActivateInputField();
    }

    public void OnSubmit(BaseEventData eventData)
    {
        // The enter that ended an edit this frame must not start a new one.
        if (!focused && endedFrame != Time.frameCount) ActivateInputField();
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (focused) { eventData.Use(); return; }
        base.OnMove(eventData);
    }

    public void OnTextInput(TextInputEventData eventData)
    {
        if (!focused || !IsInteractable()) return;
        foreach (char c in eventData.text)
        {
            if (c == '\b')
            {
                if (textValue.Length > 0) SetText(textValue[..^1], true);
            }
            else if (c is '\n' or '\r')
            {
                DeactivateInputField();
                break;
            }
            else if (!char.IsControl(c) && (characterLimit <= 0 || textValue.Length < characterLimit))
                SetText(textValue + c, true);
        }
        eventData.Use();
    }

    protected internal override void LateUpdate()
    {
        if (!focused || textComponent == null) return;
        var c = EnsureCaret();
        // Blink twice a second in real time.
        c.enabled = (Time.unscaledTime % 1f) < 0.5f;
        var layout = textComponent.cachedTextGenerator;
        var r = textComponent.rectTransform.rect;
        float x = r.xMin, top = r.yMax, height = textComponent.fontSize * 1.2f;
        if (layout.lines.Count > 0)
        {
            var last = layout.lines[^1];
            top = last.top;
            height = last.height;
            x = layout.glyphs.Count > 0 ? layout.glyphs[^1].x + layout.glyphs[^1].advance : r.xMin + (r.width - last.width) * textComponent.alignment.Horizontal();
        }
        var crt = c.rectTransform;
        crt.anchorMin = crt.anchorMax = new Vector2(0.5f, 0.5f);
        crt.pivot = new Vector2(0f, 1f);
        crt.sizeDelta = new Vector2(2f, height);
        // The caret is a child of the label: label-local coordinates shifted by the label's pivot-centred rect.
        crt.anchoredPosition = new Vector2(x, top) - r.center;
    }

    Image EnsureCaret()
    {
        if (caret != null && caret.IsAlive) return caret;
        caret = UIObject.Create<Image>("Caret", textComponent!.transform);
        caret.raycastTarget = false;
        caret.color = textComponent.color;
        return caret;
    }
}
