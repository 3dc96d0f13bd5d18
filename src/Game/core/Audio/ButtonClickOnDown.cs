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

    public void OnPointerDown(PointerEventData eventData) => AudioController.Instance.PlayOneShot(_sound);
}
