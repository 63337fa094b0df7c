/*
 * Stores local position, rotation and scale, and derives world values from them through the parent
 * chain. The world matrix is cached: changes mark this transform and its descendants dirty, and
 * the next read of LocalToWorldMatrix rebuilds it. SetParent changes both ends of a parent link,
 * moves the object in or out of its scene's root list, and then lets World recompute its active
 * state. Subclasses follow changes through the protected On... hooks.
 */
using System.Numerics;

namespace Tintaro.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the parent/children tree.
/// Children keep a sibling order; for UI it is the draw order.
/// </summary>
public class Transform : Component
{
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Angles last set through LocalEulerAngles, so they read back as given: 370 stays 370, not 10.
    /// Null means they are worked out from the quaternion, so other code that changes the rotation
    /// must clear it.
    /// </summary>
    private Vector3? _eulerHint;

    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public IReadOnlyList<Transform> Children => ChildList;

    public Transform GetChild(int index) => ChildList[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition == value) return; _localPosition = value; LocalChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation == value) return; _localRotation = value; _eulerHint = null; LocalChanged(); }
    }

    /// <summary>Rotation in degrees, applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _eulerHint ?? ToEuler(_localRotation);
        set
        {
            const float d2r = MathF.PI / 180f;
            _localRotation = Quaternion.CreateFromYawPitchRoll(value.Y * d2r, value.X * d2r, value.Z * d2r);
            _eulerHint = value;
            LocalChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale == value) return; _localScale = value; LocalChanged(); }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world matrix (row vectors: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // With row vectors the local matrix comes first, then the parent's. The parent
                // getter recurses, so stale ancestors are rebuilt on the way.
                _localToWorld = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale, gives identity, so points pass
    /// through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        // The right-hand quaternion applies first: own rotation, then the parent's. The setter
        // cancels the parent's with its inverse.
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            // A plain per-axis product that ignores rotation between levels: (1,2,1) under (3,1,1)
            // gives (3,2,1).
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null)
        {
            // Checked before anything is changed, so a rejected parent leaves the tree as it was.
            // The walk starts at the new parent itself, which also rejects parenting to oneself.
            for (var p = parent; p is not null; p = p._parent)
                if (ReferenceEquals(p, this)) throw new InvalidOperationException("a transform cannot be its own ancestor");
        }
        // Must be read before _parent changes, because the getter goes through the current parent.
        var world = worldPositionStays ? LocalToWorldMatrix : default;
        var oldParent = _parent;
        // Read before unlinking; a child that loses its parent becomes a root of this scene, or of
        // the active scene if it had none.
        var oldScene = GameObject.Scene;

        if (oldParent is not null)
        {
            oldParent.ChildList.Remove(this);
            oldParent.OnChildListChanged();
        }
        else
        {
            oldScene?.RemoveRoot(GameObject);
        }

        _parent = parent;
        if (parent is not null)
        {
            parent.ChildList.Add(this);
            parent.OnChildListChanged();
        }
        else
        {
            (oldScene ?? SceneManager.ActiveScene).AddRoot(GameObject);
        }

        // Multiplying by the new parent's inverse turns the old world matrix into local values:
        // world x 5 under an unrotated, unscaled parent at x 3 gives local x 2. If the matrix
        // cannot be decomposed, the local values stay as they were.
        if (worldPositionStays && Matrix4x4.Decompose(parent is null ? world : world * parent.WorldToLocalMatrix, out var s, out var r, out var t))
        {
            _localScale = s;
            _localRotation = r;
            _localPosition = t;
            _eulerHint = null;
        }
        MarkWorldDirty();
        OnParentChanged(oldParent);
        // Runs last because World reads the new parent, and the enable and disable hooks it may
        // call should see the finished tree.
        World.OnParentChanged(GameObject);
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.ChildList.IndexOf(this);
        return GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        var list = _parent.ChildList;
        var old = list.IndexOf(this);
        // The list still holds this transform, so the last index is Count - 1: among four
        // siblings, int.MaxValue becomes 3.
        index = Math.Clamp(index, 0, list.Count - 1);
        if (old == index) return;
        list.RemoveAt(old);
        // The index is the final position: moving A to 2 in A, B, C gives B, C, A.
        list.Insert(index, this);
        _parent.OnChildListChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform? Find(string name)
    {
        // "a/b/c" walks down by names.
        var t = this;
        foreach (var part in name.Split('/'))
        {
            Transform? next = null;
            // Takes the first child with the name and does not go back: if that child lacks the
            // next part, a later sibling of the same name is not tried. Inactive children match
            // too.
            foreach (var c in t.ChildList) if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p is not null; p = p._parent) if (ReferenceEquals(p, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        // SetParent removes entries from ChildList, hence the backward loop. Children A, B
        // therefore join the roots as B, A.
        for (var i = ChildList.Count - 1; i >= 0; i--) ChildList[i].SetParent(null);
    }

    protected void LocalChanged()
    {
        MarkWorldDirty();
        OnLocalChanged();
    }

    internal void MarkWorldDirty()
    {
        // A leaf that is already dirty stops here, so it gets no further OnWorldChanged until its
        // matrix is read. A transform with children still walks down and notifies.
        if (_worldDirty && ChildList.Count == 0) return;
        _worldDirty = true;
        foreach (var c in ChildList) c.MarkWorldDirty();
        OnWorldChanged();
    }

    /// <summary>The local position, rotation or scale changed.</summary>
    protected virtual void OnLocalChanged() { }

    /// <summary>This transform's world matrix changed (its own or an ancestor's local values did).</summary>
    protected virtual void OnWorldChanged() { }

    /// <summary>Children were added, removed or reordered.</summary>
    protected virtual void OnChildListChanged() { }

    protected virtual void OnParentChanged(Transform? oldParent) { }

    /// <summary>Copies the placement and tree position of another transform (used when a transform is replaced by a subtype).</summary>
    internal void TakeOver(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _eulerHint = old._eulerHint;
        _parent = old._parent;
        if (_parent is not null)
        {
            // Swapping in place keeps the sibling order. A root needs no such step, since scenes
            // list game objects, not transforms.
            var i = _parent.ChildList.IndexOf(old);
            _parent.ChildList[i] = this;
        }
        ChildList.AddRange(old.ChildList);
        foreach (var c in ChildList) c._parent = this;
        old.ChildList.Clear();
        old._parent = null;
        MarkWorldDirty();
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (Z, then X, then Y), in degrees within 0..360.
        const float r2d = 180f / MathF.PI;
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        // At straight up or down, rounding can push the sine just past 1, where Asin returns NaN;
        // this gives exactly 90 degrees with the right sign.
        float x = MathF.Abs(sinX) >= 1f ? MathF.CopySign(MathF.PI / 2, sinX) : MathF.Asin(sinX);
        float y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        // The remainder keeps its sign in C#, so -30 needs the added turn to become 330.
        static float Wrap(float deg) { deg %= 360f; return deg < 0 ? deg + 360f : deg; }
        return new Vector3(Wrap(x * r2d), Wrap(y * r2d), Wrap(z * r2d));
    }
}
