using Farmline.Engine.Core;

namespace Farmline.Desktop.Hosting;

/// <summary>
/// The window's life mapped onto the engine's: minimised is "in the background", restored is the return,
/// focus changes are only focus, and closing goes to the background and quits so the game saves.
/// </summary>
internal sealed class WindowLifecycle(GameEngine engine)
{
    private bool _minimized;
    private bool _focused = engine.HasFocus;

    public bool Minimized => _minimized;

    public void Observe(bool minimized, bool focused)
    {
        // Leaving: focus goes before the pause; coming back: the pause ends before focus returns.
        if (!focused && _focused) SetFocus(false);
        if (minimized != _minimized)
        {
            _minimized = minimized;
            engine.SetPaused(minimized);
        }

        if (focused && !_focused) SetFocus(true);
    }

    public void Close()
    {
        if (!engine.IsQuitting) engine.Quit();
    }

    private void SetFocus(bool focused)
    {
        _focused = focused;
        engine.SetFocus(focused);
    }
}
