using Farmline.Engine.Promises;

namespace Game.Infrastructure;

/// <summary>A controller, service or window that needs set-up before use; whoever starts it waits on the promise.</summary>
public interface IInitializable
{
    IPromise Initialize();
}
