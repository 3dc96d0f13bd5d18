using Farmline.Engine.Core;
using Farmline.Engine.Ui;

namespace Game.Core;

/// <summary>
/// Gives every button and toggle of the game its press sound: each one the engine creates gets a
/// <see cref="ButtonClickOnDown"/> with the ordinary click, unless it carries a sound of its own already.
/// Builders that want another sound (a close button's cancel, an upgrade's build) set it with <see cref="Set"/>.
/// </summary>
public static class ButtonSounds
{
    /// <summary>Hooks the current engine's widget creation; once per engine, before any interface is built.</summary>
    public static void Install() => Selectable.OnEveryCreated(GiveClick);

    /// <summary>The press sound of <paramref name="widget"/>'s object.</summary>
    public static ButtonClickOnDown Set(Component widget, SoundsEnum sound)
    {
        var click = widget.GameObject.GetComponent<ButtonClickOnDown>() ?? widget.GameObject.AddComponent<ButtonClickOnDown>();
        click.Sound = sound;
        return click;
    }

    private static void GiveClick(Selectable widget)
    {
        if (widget is not (Button or Toggle)) return;
        var go = widget.GameObject;
        if (go.GetComponent<ButtonClickOnDown>() is not null || go.GetComponent<ButtonClick>() is not null) return;
        go.AddComponent<ButtonClickOnDown>();
    }
}
