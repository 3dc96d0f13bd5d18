using Farmline.Engine.Core;
using Farmline.Engine.Json;

namespace Game.Models;

/// <summary>The forest obstacle of a location and the state of its clearing.</summary>
public class ForestModel
{
    public enum ForestUIState
    {
        Hide = 0,
        ShowRemovePanel = 1,
        ShowProgressPanel = 2,
        ShowUnlockPanel = 3,
    }

    public int forestIndex;
    public ForestUIState uiState;

    /// <summary>Gold price to start clearing.</summary>
    public double price;

    /// <summary>Hard-currency price to finish at once.</summary>
    public int hardPrice;

    /// <summary>Clearing duration in seconds.</summary>
    public float time;

    public DateTime startTime;

    /// <summary>Rewarded videos watched to shorten this clearing.</summary>
    public int videoClicks;

    [LoadingConstructor]
    public ForestModel(int forestIndex, ForestUIState uiState, double price, int hardPrice, float time, DateTime startTime, int videoClicks)
    {
        this.forestIndex = forestIndex;
        this.uiState = uiState;
        this.price = price;
        this.hardPrice = hardPrice;
        this.time = time;
        this.startTime = startTime;
        this.videoClicks = videoClicks;
    }

    /// <summary>A forest nobody has started clearing, dated now.</summary>
    public static ForestModel CreateNew() =>
        new(0, ForestUIState.Hide, 0, 0, 0, GameEngine.Current.Clock.UtcNow, 0);

    /// <summary>Seconds of clearing left; 0 or below once it is over. A start in the future counts as just started.</summary>
    public double GetDurationInSec()
    {
        double elapsed = (GameEngine.Current.Clock.UtcNow - startTime).TotalSeconds;
        if (elapsed < 0) elapsed = 0;
        float reductionPerVideo = time >= 7200f ? time * 0.25f : 1800f;
        float left = time - (float)elapsed;
        return left - (double)reductionPerVideo * videoClicks;
    }
}
