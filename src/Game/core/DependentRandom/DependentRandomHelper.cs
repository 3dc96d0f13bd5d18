using Farmline.Engine.Core;
using Orvel.DependentRandom.Implementations;
using Orvel.DependentRandom.Infrastructure;

namespace Game.Core;

/// <summary>The game's one dependent random generator, bound to the roll history of the game state.</summary>
public static class DependentRandomHelper
{
    public const string HireNewManagerTypeRoll = "HireNewManagerTypeRoll";
    public const string HireNewManagerGradeRoll = "HireNewManagerGradeRoll";
    public const string ChangeManagerTypeRoll = "ChangeManagerTypeRoll";
    public const string CrowTypeRoll = "CrowTypeRoll";
    public const string CrowRewardRoll = "CrowRewardRoll";

    private static readonly EngineLocal<Binding> Local = new(() => new Binding());

    /// <summary>
    /// Created on first use and kept for the run: seeded with the millisecond of the local time. Should
    /// the game state replace its history object (a saved game read again), the generator follows it,
    /// keeping its random sequence, so no draw lands in a history that is no longer saved.
    /// </summary>
    public static IDependentRandom Instance
    {
        get
        {
            var binding = Local.Value;
            var current = DataStorage.Instance.RollHistoryContainer;
            if (binding.Generator is null || !ReferenceEquals(binding.Generator.History, current))
            {
                binding.Random ??= new SystemRandom(GameEngine.Current.Clock.Now.Millisecond);
                binding.Generator = new DependentRandom(binding.Random, new DataStorageHistorySerializer(), new CachedDependentChanceProvider());
            }

            return binding.Generator;
        }
    }

    private sealed class Binding
    {
        public IRandom? Random;
        public DependentRandom? Generator;
    }
}
