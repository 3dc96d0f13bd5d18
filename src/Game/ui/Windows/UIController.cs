using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.Promises;
using Farmline.Engine.Scenes;

namespace Game.UI;

/// <summary>
/// The open windows, in the order they were registered. Others ask whether any window is open, wait for
/// all of them to close, or close them all at once. The back key (Escape) hides the top registered window.
/// One registry per engine, so a restart starts with none.
/// </summary>
public static class UIController
{
    private static readonly EngineLocal<Registry> Local = new(() => new Registry(GameEngine.Current));

    /// <summary>The registered windows, each at most once, oldest first.</summary>
    public static IReadOnlyList<UIWindow> ActiveWindows => Local.Value.Windows;

    public static void RegisterWindow(UIWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        var windows = Local.Value.Windows;
        if (!windows.Contains(window)) windows.Add(window);
    }

    /// <summary>Removes the window; when that empties the registry, a pending all-closed wait resolves.</summary>
    public static void RemoveWindow(UIWindow window)
    {
        var registry = Local.Value;
        if (!registry.Windows.Remove(window)) return;
        if (registry.Windows.Count == 0) registry.ResolveAllClosed();
    }

    public static bool HasActiveWindow()
    {
        var registry = Local.Value;
        registry.Prune();
        return registry.Windows.Count > 0;
    }

    /// <summary>
    /// Hides every registered window with its fade. The registry is empty at once (and a pending all-closed
    /// wait resolves); the returned promise resolves when every fade-out has ended.
    /// </summary>
    public static IPromise HideAllWindows()
    {
        var registry = Local.Value;
        if (registry.Windows.Count == 0) return Promise.Resolved();
        var windows = registry.Windows.ToArray();
        registry.Windows.Clear();
        var hides = new List<IPromise>(windows.Length);
        foreach (var window in windows) hides.Add(window.Hide(false));
        registry.ResolveAllClosed();
        return Promise.All(hides);
    }

    /// <summary>
    /// A promise that resolves once no registered window is open. Only the latest wait is kept: asking again
    /// while windows stay open drops the earlier promise, which then never resolves.
    /// </summary>
    public static IPromise WaitCloseAllWindows()
    {
        var registry = Local.Value;
        registry.Prune();
        if (registry.Windows.Count == 0) return Promise.Resolved();
        var promise = new Promise();
        registry.AllClosed = promise;
        return promise;
    }

    private sealed class Registry
    {
        public readonly List<UIWindow> Windows = [];
        public Promise? AllClosed;

        public Registry(GameEngine engine)
        {
            EventSystem.Current.Back += OnBack;
            engine.Scenes.SceneUnloaded += _ => Prune();
        }

        public void ResolveAllClosed()
        {
            var promise = AllClosed;
            AllClosed = null;
            if (promise is { IsPending: true }) promise.Resolve();
        }

        /// <summary>A window destroyed with its scene is no longer open.</summary>
        public void Prune()
        {
            if (Windows.RemoveAll(w => !w.IsValid) > 0 && Windows.Count == 0) ResolveAllClosed();
        }

        private void OnBack()
        {
            Prune();
            if (Windows.Count == 0) return;
            var top = Windows[^1];
            if (top.HidesOnBack) top.Hide(false).Done();
        }
    }
}
