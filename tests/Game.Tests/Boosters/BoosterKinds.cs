using Game.Core;
using Game.Models;

namespace Farmline.Game.Tests.Boosters;

/// <summary>A booster list made for these tests, installed on a started game's controller.</summary>
internal static class BoosterKinds
{
    public const int Permanent = 1, Video = 2;
    public const int X2Short = 10, X2Long = 11, X3InGroup1 = 15;
    public const int X3 = 20, X5 = 30, X1 = 40, Multiplying = 50;

    public static BoosterParamsList List() => new()
    {
        boosters =
        [
            Kind(Permanent, -1, 2),
            Kind(Video, 14400, 2),
            Kind(X2Short, 1800, 2),
            Kind(X2Long, 3600, 2),
            Kind(X3InGroup1, 600, 3),
            Kind(X3, 1800, 3),
            Kind(X5, 900, 5),
            Kind(X1, 600, 1),
            Kind(Multiplying, 600, 2, CollectBoosterType.Mult),
        ],
    };

    /// <summary>The controller of a started game with these kinds and fresh state.</summary>
    public static BoosterController Install()
    {
        var boosters = BoosterController.Instance;
        boosters.boosterParamsList = List();
        Assert.True(boosters.Initialize().IsResolved);
        return boosters;
    }

    /// <summary>Activates a booster of the kind with <paramref name="timer"/> seconds left.</summary>
    public static BoosterEntity Activate(this BoosterController boosters, int id, double? timer = null, bool addTime = true)
    {
        var entity = new BoosterEntity(id);
        if (timer is { } t) entity.timer = t;
        boosters.AddToActive(entity, addTime);
        return entity;
    }

    public static void StartVideo(this BoosterController boosters, double timer)
    {
        boosters.AddVideoBooster();
        boosters.videoAdBooster!.timer = timer;
    }

    private static BoosterParams Kind(int id, float time, int value, CollectBoosterType type = CollectBoosterType.Add) =>
        new() { id = id, time = time, value = value, descriptionTerm = "Boosters/Timed", collectType = type };
}
