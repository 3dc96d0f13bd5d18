using Farmline.Engine.Core;
using Farmline.Engine.Input;

namespace Game.Core;

/// <summary>Plays its sound as soon as the pointer goes down on its object.</summary>
public class ButtonClickOnDown : Component, IPointerDownHandler
{
    private SoundsEnum _sound = SoundsEnum.ClickNormal;

    public SoundsEnum Sound
    {
        get => _sound;
        set => _sound = value;
    }

    /// <summary>A press on a greyed-out widget makes no sound.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (GameObject.GetComponent<Farmline.Engine.Ui.Selectable>() is { } widget && !widget.IsInteractable()) return;
        AudioController.Instance.PlayOneShot(_sound);
    }
}
