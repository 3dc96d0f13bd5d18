namespace Farmline.Engine.Tests;

/// <summary>
/// The sprite registry is shared by the whole process (the drawings are content, not engine state). Tests
/// that add sprites to it or read all of it run one after another, so a registration never lands in the
/// middle of another test's look at the whole catalogue; every other test runs in parallel.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SpriteRegistryCollection
{
    public const string Name = "Sprite registry";
}
