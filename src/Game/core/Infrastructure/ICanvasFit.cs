using Farmline.Engine.Ui;
using Game.Infrastructure;

namespace Game.Core;

/// <summary>
/// Makes a full-screen canvas scale with the screen's shape the way the game's interface does, for the
/// cards core itself puts on screen (the stand-in video).
/// </summary>
public interface ICanvasFit
{
    void Fit(Canvas canvas);

    /// <summary>The fit the interface provides at start-up; without it a canvas keeps its own scaling.</summary>
    public static readonly Provided<ICanvasFit> Current = new();
}
