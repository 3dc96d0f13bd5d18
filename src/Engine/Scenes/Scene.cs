using Farmline.Engine.Core;

namespace Farmline.Engine.Scenes;

/// <summary>A loaded scene: a named list of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>Every object of the scene, roots in order, each followed by its hierarchy.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
        {
            foreach (var t in root.Transform.DescendantsAndSelf()) yield return t.GameObject;
        }
    }

    public override string ToString() => Name;
}

/// <summary>Progress of a scene load or unload that spans several frames.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName, bool unload)
    {
        SceneName = sceneName;
        IsUnload = unload;
    }

    public string SceneName { get; }
    public bool IsUnload { get; }
    public bool IsDone { get; private set; }
    public float Progress { get; internal set; }

    /// <summary>Set when the operation failed (for instance an unknown scene name).</summary>
    public string? Error { get; private set; }

    public event Action<AsyncOperation>? Completed;

    internal int FramesElapsed { get; set; }

    internal void Finish(string? error = null)
    {
        if (IsDone) return;
        Error = error;
        Progress = 1f;
        IsDone = true;
        var handler = Completed;
        Completed = null;
        handler?.Invoke(this);
    }
}

public enum LoadSceneMode
{
    Single,
    Additive,
}
