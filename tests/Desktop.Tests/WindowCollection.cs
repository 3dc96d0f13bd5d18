namespace Farmline.Desktop.Tests;

/// <summary>
/// The tests that open a real window: one window per process, so they run one after another while the
/// rest of the suite runs in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Real window";
}
