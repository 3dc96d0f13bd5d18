using Farmline.Engine.Core;
using Farmline.Engine.Promises;

namespace Game.Models;

/// <summary>
/// What something costs. Create it, set its amount, call <see cref="Spend"/> and continue only when the
/// promise resolves: a price that cannot be paid tells the player why and rejects without an exception.
/// </summary>
/// <remarks>
/// A price behind a label or a button calls <see cref="Initialize(Component)"/> with its owner, so it stops
/// following the game state when the owner is destroyed; one initialised without an owner follows it
/// until <see cref="IDisposable.Dispose"/>.
/// </remarks>
public interface IPrice : IDisposable
{
    /// <summary>Follows the source of the price's state and raises <see cref="OnStateChanged"/> on each change.</summary>
    void Initialize();

    /// <summary>Like <see cref="Initialize()"/>, until <paramref name="owner"/> is destroyed.</summary>
    void Initialize(Component owner);

    /// <summary>The player can pay now.</summary>
    bool IsEnough { get; }

    /// <summary>Raised with the new <see cref="IsEnough"/> (or the availability) after the state may have changed.</summary>
    event Action<bool> OnStateChanged;

    /// <summary>Pays; resolves once paid, rejects when it cannot be paid.</summary>
    IPromise Spend();

    /// <summary>The label, with the currency as an inline icon.</summary>
    IPromise<string> GetFormattedString();
}
