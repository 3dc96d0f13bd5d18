using Game.Infrastructure;

namespace Game.Core;

/// <summary>Every sound of the game; Farm_1 to Farm_10 carry the names of the location scenes.</summary>
public enum SoundsEnum
{
    ClickCancel = 0,
    ClickEnter = 1,
    ClickNormal = 2,
    FarmBuild = 3,
    TrainArrive = 4,
    TrainDeparture = 5,
    MainMusic = 6,
    GeneralAmbient = 7,
    Farm_1 = 8,
    Farm_2 = 9,
    Farm_3 = 10,
    Farm_4 = 11,
    Farm_5 = 12,
    Farm_6 = 13,
    Farm_7 = 14,
    Farm_8 = 15,
    Farm_9 = 16,
    Farm_10 = 17,
}

// Minimal version to be completed: keeps the volumes and the requested loops, plays nothing yet.

/// <summary>Plays the game's sounds and loops with the two volumes of the settings.</summary>
public class AudioController : Singleton<AudioController>
{
    private readonly List<SoundsEnum> _loops = [];

    public float VolumeMusic { get; private set; } = 1f;
    public float VolumeSFX { get; private set; } = 1f;

    public IReadOnlyList<SoundsEnum> PlayingLoops => _loops;

    public void PlayLoop(SoundsEnum value)
    {
        if (!_loops.Contains(value)) _loops.Add(value);
    }

    public void SetVolumeMusic(float value) => VolumeMusic = value;

    public void SetVolumeSFX(float value) => VolumeSFX = value;
}
