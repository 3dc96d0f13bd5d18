using System.Reflection;
using Farmline.Engine.Hosting;
using Game.Core;
using Game.Infrastructure;

namespace Farmline.Game.Tests.Architecture;

/// <summary>Every service a lower layer declares for an upper one is provided once the game starts.</summary>
public class WiringTests
{
    private static IEnumerable<FieldInfo> ProvidedSlots() =>
        typeof(GameInfo).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(Provided<>));

    [Fact]
    public void A_started_game_provides_every_declared_service()
    {
        var host = new HeadlessHost();
        GameSetup.Start(host.Engine);

        var slots = ProvidedSlots().ToList();
        Assert.NotEmpty(slots);
        var missing = slots
            .Where(f => f.FieldType.GetProperty(nameof(Provided<object>.Value))!.GetValue(f.GetValue(null)) is null)
            .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}")
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void A_new_engine_starts_with_nothing_provided()
    {
        // A restart, or another test, must not reach the previous engine's windows through a leftover service.
        GameSetup.Start(new HeadlessHost().Engine);
        _ = new HeadlessHost();

        Assert.All(ProvidedSlots(), f => Assert.Null(f.FieldType.GetProperty(nameof(Provided<object>.Value))!.GetValue(f.GetValue(null))));
    }
}
