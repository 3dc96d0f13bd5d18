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
