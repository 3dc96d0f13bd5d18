using Farmline.Engine.Input;

namespace Farmline.Engine.Ui;

/// <summary>
/// A pressable widget. <see cref="OnClick"/> runs when a press and its release land on the button
/// without a drag between them, and only while it is interactable; <see cref="PointerDown"/> runs at the press.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners run in the order they were added.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Raised when the pointer goes down on the interactable button.</summary>
    public UiEvent PointerDown { get; } = new();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable()) PointerDown.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>
    /// Presses the button from code (a keyboard shortcut, a forwarded tap): the click listeners run when the
    /// button is active and interactable, and it shows its pressed look.
    /// </summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        FlashPressed();
        OnClick.Invoke();
    }

    /// <summary>Another name for <see cref="Press"/>.</summary>
    public void Submit() => Press();
}
