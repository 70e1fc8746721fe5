/*
 * Places an object in a tree of transforms and derives its world position, angle and scale from
 * local values by walking up the parents. Setters store a local value and call Touch, which bumps
 * Version down the whole subtree; the world matrix is rebuilt only when next read with a stale
 * version. World setters convert into the parent's space first, then store through the local ones.
 * SetParent relinks the tree, moves the subtree to the new parent's scene where that differs, and
 * then reports changes of activity and parent to the object.
 */
using System.Numerics;

namespace Vimbledrop.Engine.Core;

/// <summary>
/// Position, rotation (degrees about z) and scale of an object relative to its parent, and the
/// ordered list of its children (later children draw on top).
/// </summary>
public class Transform : Component
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    /// <summary>
    /// RectTransform keeps only z here and derives x and y from its anchors, so read positions
    /// through localPosition.
    /// </summary>
    protected Vector3 _localPosition;
    private float _localAngle;
    private Vector3 _localScale = Vector3.One;

    /// <summary>Bumped on every change of this transform or of any ancestor's.</summary>
    internal int Version;

    public Transform? parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// A copy, so a caller can reparent or remove children while looping over it.
    /// </summary>
    internal Transform[] ChildrenSnapshot() => _children.ToArray();

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float localAngle
    {
        get => _localAngle;
        set { _localAngle = value; Touch(); }
    }

    /// <summary>
    /// Sets the local x, y and angle at once, keeping z: the same values as setting
    /// <see cref="localPosition"/> and then <see cref="localAngle"/>, with the children told once.
    /// </summary>
    internal void SetLocalPose(Vector2 position, float angle)
    {
        PlaceLocal(position);
        _localAngle = angle;
        Touch();
    }

    // What the localPosition setter stores for an x and y (z kept), without telling the children.
    private protected virtual void PlaceLocal(Vector2 position) => _localPosition = new Vector3(position.X, position.Y, _localPosition.Z);

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>
    /// Sum of the local angles up the chain, not wrapped to 0..360. Under a parent at 30, setting
    /// 90 stores a local angle of 60.
    /// </summary>
    public float angle
    {
        get => (_parent?.angle ?? 0f) + _localAngle;
        set => localAngle = value - (_parent?.angle ?? 0f);
    }

    /// <summary>Scale of the object in the world (product of the scales up the chain).</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Matrix3x2 LocalMatrix
    {
        get
        {
            var lp = localPosition;
            // Scale applies first, then rotation, then translation: with scale 2, angle 90 and
            // position (5, 0), the point (1, 0) goes to (2, 0), (0, 2) and ends at (5, 2).
            return Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                 * Matrix3x2.CreateRotation(_localAngle * MathF.PI / 180f)
                 * Matrix3x2.CreateTranslation(lp.X, lp.Y);
        }
    }

    /// <summary>
    /// Version starts at 0, so -1 forces the first read to compute the matrix.
    /// </summary>
    private int _worldVersion = -1;
    private Matrix3x2 _world;

    /// <summary>Local to world; cached until this transform or an ancestor changes.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldVersion == Version) return _world;
            _world = _parent is null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
            _worldVersion = Version;
            return _world;
        }
    }

    /// <summary>World position; z is carried along unchanged through parents.</summary>
    public Vector3 position
    {
        get
        {
            var lp = localPosition;
            if (_parent is null) return lp;
            var w = Vector2.Transform(new Vector2(lp.X, lp.Y), _parent.WorldMatrix);
            return new Vector3(w.X, w.Y, lp.Z + _parent.position.Z);
        }
        set
        {
            if (_parent is null) { localPosition = value; return; }
            Matrix3x2.Invert(_parent.WorldMatrix, out var inv);
            var l = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            // The getter adds the parent's z, so it is subtracted here: world z 5 under a parent
            // at z 2 stores 3.
            localPosition = new Vector3(l.X, l.Y, value.Z - _parent.position.Z);
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Checked before anything is changed, so a refused call leaves the tree as it was.
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own ancestor.");
        // World values depend on the current parent, so they must be read before the relink.
        var worldPos = position;
        var worldScale = lossyScale;
        var worldAngle = angle;
        var wasActive = gameObject.activeInHierarchy;
        SetParentInternal(newParent);
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 becomes local scale 0.5.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localAngle = worldAngle - (newParent?.angle ?? 0f);
            position = worldPos;
        }
        // Needed even when the local values are kept, because the cached world matrix still
        // reflects the old parent.
        Touch();
        var nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) gameObject.SetActiveFromHierarchyChange(nowActive);
        foreach (var c in gameObject.Components) Safe.Run(c.OnTransformParentChanged, c);
    }

    /// <summary>
    /// A zero parent scale keeps the world value instead of producing infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Keeps an object that has a scene in just one list: its parent's children, or the scene's
    /// roots when it has no parent. It does not call Touch; SetParent does that afterwards.
    /// </summary>
    internal void SetParentInternal(Transform? newParent)
    {
        var scene = gameObject.Scene;
        if (_parent is not null) _parent._children.Remove(this);
        else scene?.RemoveRoot(gameObject);
        _parent = newParent;
        if (newParent is not null)
        {
            newParent._children.Add(this);
            if (gameObject.Scene != newParent.gameObject.Scene) MoveToScene(newParent.gameObject.Scene);
        }
        else scene?.AddRoot(gameObject);
    }

    /// <summary>
    /// Re-registers only components with EnabledCalled set, then recurses into the children. Root
    /// lists are left to the caller.
    /// </summary>
    internal void MoveToScene(Scene? scene)
    {
        var old = gameObject.Scene;
        if (old == scene) return;
        gameObject.Scene = scene;
        foreach (var c in gameObject.Components)
            if (c.EnabledCalled) { old?.Unregister(c); scene?.Register(c); }
        foreach (var child in _children) child.MoveToScene(scene);
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent is not null) { _parent._children.Remove(this); _parent = null; }
    }

    /// <summary>
    /// Falls back to the index among the scene's roots, or 0 without a scene.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject.Scene?.RootIndex(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent._children;
        list.Remove(this);
        // Clamped after the removal: of three children two remain, so int.MaxValue becomes 2, the
        // end of the list.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Searches direct children only, inactive ones included, and returns the first match in
    /// sibling order.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.gameObject.name == childName) return c;
        return null;
    }

    /// <summary>
    /// Also true when other is this transform itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Bumps the whole subtree, so a write costs more the more descendants there are.
    /// RectTransform's cached size relies on the same counter.
    /// </summary>
    protected void Touch()
    {
        Version++;
        foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children)) c.Touch();
    }
}
