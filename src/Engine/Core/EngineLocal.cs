namespace Farmline.Engine.Core;

/// <summary>
/// A value that lives as long as one engine instance. Use it instead of a mutable static, so a test
/// that builds a fresh engine (a "restart") never sees state left by the previous one.
/// </summary>
public sealed class EngineLocal<T> where T : class
{
    private readonly Func<T> _factory;

    public EngineLocal(Func<T> factory) => _factory = factory;

    public T Value => GameEngine.Current.GetLocal(this, _factory);

    public bool HasValue => GameEngine.HasCurrent && GameEngine.Current.HasLocal(this);

    public void Reset()
    {
        if (GameEngine.HasCurrent) GameEngine.Current.RemoveLocal(this);
    }
}
