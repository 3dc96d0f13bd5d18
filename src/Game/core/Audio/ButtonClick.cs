using Farmline.Engine.Core;

namespace Game.Core;

/// <summary>Click sounds for buttons to bind to their click events.</summary>
public class ButtonClick : Component
{
    /// <summary>0 cancel, 1 enter, 2 normal; any other index plays nothing.</summary>
    public void PlayFxOnClick(int index)
    {
        switch (index)
        {
            case 0: Play(SoundsEnum.ClickCancel); break;
            case 1: Play(SoundsEnum.ClickEnter); break;
            case 2: Play(SoundsEnum.ClickNormal); break;
        }
    }

    public void PlayClickCancel() => Play(SoundsEnum.ClickCancel);

    public void PlayClickEnter() => Play(SoundsEnum.ClickEnter);

    public void PlayClickNormal() => Play(SoundsEnum.ClickNormal);

    public void PlayRandomFxOnClick() => Play(SoundsEnum.ClickEnter);

    private static void Play(SoundsEnum sound) => AudioController.Instance.PlayOneShot(sound);
}
