using Farmline.Engine.Core;

namespace Game.Infrastructure;

/// <summary>Sits on the maker's logo; the logo's animation or a control calls it when the logo is done.</summary>
public class DestroyCompanyLogo : Component
{
    public void DestroyLogo() => GameObject.Destroy(GameObject);
}
