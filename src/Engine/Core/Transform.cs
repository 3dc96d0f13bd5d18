using System.Numerics;

namespace Farmline.Engine.Core;

/// <summary>
/// Position, scale and rotation (degrees about the view axis) relative to the parent. World values are
/// derived from the parent chain and kept until something they depend on changes: a local value of this
/// transform or of an ancestor, or the parent itself. A change marks the transform and every descendant
/// stale (a stale transform's descendants are all stale, so marking stops at the first one found stale),
/// and the next read recomputes from the nearest fresh ancestor down.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    // World values, valid while _worldStale is false. They are computed with exactly the expressions the
    // uncached reads used, so cached and recomputed values are bit for bit the same.
    private bool _worldStale = true;
    private Matrix3x2 _localToWorld;
    private Vector3 _position;
    private Vector3 _lossyScale;
    private float _rotation;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            bool changed = !_localPosition.Equals(value);
            _localPosition = value;
            if (!changed) return;
            MarkWorldStale();
            OnLocalPositionWritten();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            bool changed = !_localScale.Equals(value);
            _localScale = value;
            if (changed) MarkWorldStale();
        }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            bool changed = !_localRotation.Equals(value);
            _localRotation = value;
            if (changed) MarkWorldStale();
        }
    }

    /// <summary>Called after <see cref="LocalPosition"/> took a different value, whoever wrote it.</summary>
    private protected virtual void OnLocalPositionWritten() { }

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root => _parent is null ? this : _parent.Root;

    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        }

        var world = Position;
        var worldScale = LossyScale;
        var snapshot = GameObject.SnapshotActivation();
        if (_parent is not null) OnLeavingParent();
        if (_parent is not null) _parent._children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        _parent = parent;
        MarkWorldStale();
        if (parent is not null)
        {
            parent._children.Add(this);
            if (!ReferenceEquals(parent.GameObject.Scene, GameObject.Scene)) GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else GameObject.Scene?.AddRoot(GameObject);

        if (worldPositionStays)
        {
            Position = world;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        OnParentChanged();
        GameObject.ApplyActivationChanges(snapshot);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    protected virtual void OnParentChanged() { }

    /// <summary>Called while the transform still hangs under the parent it is about to leave.</summary>
    private protected virtual void OnLeavingParent() { }

    /// <summary>Called after this transform moved among its siblings.</summary>
    private protected virtual void OnSiblingOrderChanged() { }

    /// <summary>Called by the object after its own active flag flipped.</summary>
    internal virtual void OnActiveSelfChanged() { }

    public int GetSiblingIndex() => _parent is null
        ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0
        : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        int old = _parent._children.IndexOf(this);
        _parent._children.RemoveAt(old);
        int now = Math.Clamp(index, 0, _parent._children.Count);
        _parent._children.Insert(now, this);
        if (now != old) OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Local → world transform for the plane (scale, then rotate, then translate).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_worldStale) RefreshWorld();
            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (_worldStale) RefreshWorld();
            return _position;
        }
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            Matrix3x2.Invert(_parent.LocalToWorld, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(p, value.Z - _parent.Position.Z);
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            if (_worldStale) RefreshWorld();
            return _lossyScale;
        }
    }

    public float Rotation
    {
        get
        {
            if (_worldStale) RefreshWorld();
            return _rotation;
        }
    }

    /// <summary>Whether the world values are kept from an earlier read (for tests of the cache).</summary>
    internal bool HasFreshWorld => !_worldStale;

    /// <summary>Sets the local position without the direct-write notification (the interface layout writes it).</summary>
    private protected void SetLocalPositionQuietly(Vector3 value)
    {
        bool changed = !_localPosition.Equals(value);
        _localPosition = value;
        if (changed) MarkWorldStale();
    }

    private void MarkWorldStale()
    {
        if (_worldStale) return;
        _worldStale = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldStale();
    }

    private void RefreshWorld()
    {
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
            * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (_parent is null)
        {
            _localToWorld = local;
            _position = _localPosition;
            _lossyScale = _localScale;
            _rotation = _localRotation;
        }
        else
        {
            var parentMatrix = _parent.LocalToWorld;
            _localToWorld = local * parentMatrix;
            var p = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), parentMatrix);
            _position = new Vector3(p, _localPosition.Z + _parent.Position.Z);
            _lossyScale = _localScale * _parent.LossyScale;
            _rotation = _localRotation + _parent.Rotation;
        }

        _worldStale = false;
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inv);
        return Vector2.Transform(world, inv);
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
        }

        return null;
    }

    public IEnumerable<Transform> DescendantsAndSelf()
    {
        yield return this;
        foreach (var c in _children.ToArray())
        {
            foreach (var d in c.DescendantsAndSelf()) yield return d;
        }
    }

    internal void DetachForDestroy()
    {
        if (_parent is not null) OnLeavingParent();
        if (_parent is not null) _parent._children.Remove(this);
        _parent = null;
        MarkWorldStale();
    }
}
