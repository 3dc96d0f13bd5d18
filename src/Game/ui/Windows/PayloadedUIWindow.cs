using Farmline.Engine.Promises;

namespace Game.UI;

/// <summary>
/// A window that needs data before it shows: the payload is handed to <see cref="OnShow(T)"/> just before
/// the fade-in, also when the window is already shown, so a shown window takes a new payload without a
/// new fade.
/// </summary>
public abstract class PayloadedUIWindow<T> : UIWindow
{
    /// <summary>Shows the window with the default payload (0, the first enumeration member, or none).</summary>
    public override IPromise Show(bool isEnabled = true, bool immediately = false, bool addToUIController = true)
    {
        OnShow(default(T));
        return base.Show(isEnabled, immediately, addToUIController);
    }

    public IPromise Show(T payload, bool isEnabled = true, bool immediately = false, bool addToUIController = true)
    {
        OnShow(payload);
        return base.Show(isEnabled, immediately, addToUIController);
    }

    /// <summary>Fills the window from its payload (none when shown without one).</summary>
    protected abstract void OnShow(T? payload);

    protected override void OnShow() { }
}
