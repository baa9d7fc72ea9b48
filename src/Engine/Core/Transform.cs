/*
 * Keeps a tree of placements in which local values are the source of truth and the world matrix
 * and rotation are caches derived from them. A change to a local value or to the parent marks the
 * whole subtree stale; the next world read recomputes, pulling fresh values from the ancestors
 * first. World-space setters convert their input into the parent's space and store it as local
 * values. Attach must run before a transform is named or re-parented, since both reach through its
 * GameObject.
 */
using System.Numerics;

namespace TitanScope.Engine;

/// <summary>
/// Placement of a <see cref="GameObject"/> in the hierarchy: local position, rotation and scale relative
/// to the parent, with the world placement derived and cached until something above changes.
/// </summary>
public class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// True while worldMatrix and worldRotation may be out of date. Marking reaches all
    /// descendants, so a clean transform never sits below a stale ancestor.
    /// </summary>
    private bool dirty = true;
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("transform is not attached");

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    /// <summary>Bumped on every change of this transform's world placement (its own or an ancestor's).</summary>
    public int Version { get; private set; }

    public string Name => GameObject.Name;

    internal void Attach(GameObject owner) => gameObject = owner;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// Hands out the live list, not a copy, so changes made through it would bypass the Parent
    /// link.
    /// </summary>
    internal List<Transform> ChildList => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotate, then translate.
    /// Unrotated, with scale 2 and position (5,0,0), the point (1,0,0) lands at (7,0,0);
    /// translating first would give (12,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (row vectors: world = local × this).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    /// <summary>
    /// A matrix with a zero scale axis has no inverse; identity is returned then, so points pass
    /// through unconverted.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldMatrix.Translation;
        }
        set
        {
            // The stored value is relative to the parent: under an unrotated parent at (10,0,0)
            // with scale 2, setting (14,0,0) stores (2,0,0).
            LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            // World rotation is parent × local, so the parent's inverse goes on the left to solve
            // for local.
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>World scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                // Multiplied component by component up to the root on each read; this value is not
                // cached.
                s *= p.localScale;
            }

            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(MathUtil.Forward, Rotation);
        set => Rotation = MathUtil.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(MathUtil.Right, Rotation);

    public Vector3 Up => Vector3.Transform(MathUtil.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both setters depend on the parent's placement alone, so their order does not affect the
        // result. Each marks the subtree, so Version rises by two.
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>
    /// A local delta is rotated but not scaled, so its length is in world units even on a scaled
    /// object.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, about local axes unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (worldSpace)
        {
            // The new turn goes on the left to act after the current rotation, about world axes;
            // on the right, as below, it acts about the object's own axes.
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = localRotation * q;
        }
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, MathUtil.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target at practically the same point gives no direction, so the current rotation is
        // kept.
        if (dir.LengthSquared() > MathUtil.Epsilon)
        {
            Rotation = MathUtil.LookRotation(dir, worldUp);
        }
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is kept and
    /// the local values change; without it the local values are kept and the object moves with its new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Walks up from the new parent, which also catches parenting to itself. A loop would make
        // the walks to the root endless. It runs before anything is modified, so a throw leaves
        // the tree intact.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant");
            }
        }

        // World values must be read while the old parent is still linked; LossyScale, for one,
        // follows the live Parent chain.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var wasRoot = Parent is null;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                // Fields are written directly, so the subtree is marked once at the end rather
                // than once per value.
                localPosition = pos;
                localRotation = rot;
                localScale = scale;
            }
            else
            {
                localPosition = Vector3.Transform(pos, parent.WorldToLocalMatrix);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                // Dividing by the parent's world scale keeps the size: world scale 6 under a
                // parent of 3 becomes local 2.
                localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }

        // Needed even when local values are kept, because the cached world placement came from the
        // old parent. The owner is notified after links and values are settled.
        MarkDirty();
        GameObject.OnParentChanged(wasRoot, parent);
    }

    /// <summary>
    /// A divisor near zero would give infinity or NaN, so the undivided value is used.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => Parent is null ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0 : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }

        var list = Parent.children;
        list.Remove(this);
        // The index counts positions after removal. With three siblings the list is down to two,
        // so int.MaxValue clamps to 2 and appends.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Finds a descendant by a "/"-separated path of child names ("Canvas/Panel/Button"), inactive
    /// objects included; null when any step is missing.
    /// </summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    /// <inheritdoc cref="Find(string)"/>
    public Transform? Find(ReadOnlySpan<char> path)
    {
        var current = this;
        var start = 0;
        // For "Canvas/Panel" start goes 0, 7, 13 and the loop ends past length 12. Empty segments
        // are skipped, so stray slashes are harmless and an empty path returns this transform.
        while (start <= path.Length)
        {
            var next = path[start..].IndexOf('/');
            var end = next < 0 ? path.Length : start + next;
            var segment = path[start..end];
            if (segment.Length > 0)
            {
                Transform? child = null;
                foreach (var c in current.children)
                {
                    if (segment.SequenceEqual(c.Name))
                    {
                        // The first sibling with the name wins; if later steps fail below it, a
                        // second one of that name is not tried.
                        child = c;
                        break;
                    }
                }

                if (child is null)
                {
                    return null;
                }

                current = child;
            }

            start = end + 1;
        }

        return current;
    }

    /// <summary>Depth-first search of the whole subtree (this one excluded) for a child with this name.</summary>
    public Transform? FindDeep(string name)
    {
        // Direct children are all checked before descending, so a match here beats a deeper one
        // under an earlier sibling.
        foreach (var c in children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        foreach (var c in children)
        {
            var found = c.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>"Root/Child/Grandchild" from the scene root down to this object.</summary>
    public string GetPath() => Parent is null ? Name : Parent.GetPath() + "/" + Name;

    /// <summary>
    /// Removes the list entry alone; the child's Parent stays set.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => children.Remove(child);

    private void MarkDirty()
    {
        // the engine counts moves, so a query can tell at once that nothing has moved since the last one
        if (gameObject is { } go)
        {
            // Counted once per change, however many descendants move with it.
            go.Engine.TransformMoves++;
        }

        MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        dirty = true;
        Version++;
        // Descends even through transforms already stale, since stopping there would leave their
        // Version unchanged for this move.
        foreach (var c in children)
        {
            c.MarkSubtreeDirty();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }

        if (Parent is null)
        {
            worldMatrix = LocalMatrix;
            worldRotation = localRotation;
        }
        else
        {
            // Local comes first, then the parent. The parent's getters refresh it in turn, so the
            // recursion climbs until it meets a clean ancestor or the root.
            worldMatrix = LocalMatrix * Parent.LocalToWorldMatrix;
            // Renormalised so that rounding does not build up down a deep chain.
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }

        dirty = false;
    }
}
