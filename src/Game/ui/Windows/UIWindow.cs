using Farmline.Engine.Core;
using Farmline.Engine.Promises;

namespace Game.UI;

// Minimal version to be completed with the window framework: no fades and no registry of open windows yet.

/// <summary>A window of the interface, shown and hidden through promises.</summary>
public abstract class UIWindow : Component
{
    private bool _shown;

    /// <summary>Seconds of the show and hide fades.</summary>
    public virtual float AnimationDuration => 0.35f;

    public bool IsValid => IsAlive;

    public bool IsShown => IsValid && _shown;

    /// <summary>Fills the window's content just before it shows.</summary>
    protected abstract void OnShow();

    /// <summary>The window's closing logic.</summary>
    protected virtual void OnHide() { }

    public virtual IPromise Show(bool isEnabled = true, bool immediately = false, bool addToUIController = true)
    {
        OnShow();
        _shown = true;
        return Promise.Resolved();
    }

    public IPromise Hide(bool immediately = false)
    {
        if (_shown)
        {
            _shown = false;
            OnHide();
        }

        return Promise.Resolved();
    }
}
