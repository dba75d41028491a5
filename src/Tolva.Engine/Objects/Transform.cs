/*
 * Stores a transform's local values and its parent and child links, and derives world values from
 * them. A local setter only flags the matrices of the subtree as stale; they are rebuilt when
 * read, going up through the parents. World setters convert their value to the parent's space and
 * then use the local setters. SetParent changes the links, restores the world placement if asked,
 * and has the GameObject update its scene and active state.
 */
using System.Numerics;

namespace Tolva.Engine;

/// <summary>Position, z rotation (degrees) and scale relative to the parent, with cached world matrices.</summary>
public class Transform : Component
{
    Vector3 m_localPosition;
    float m_localRotationZ;
    Vector3 m_localScale = Vector3.One;
    /// <summary>
    /// This link and the parent's m_children must agree: matrices are built upwards through one and
    /// marked stale downwards through the other.
    /// </summary>
    internal Transform m_parent;
    internal readonly List<Transform> m_children = new();
    Matrix4x4 m_localToWorld = Matrix4x4.Identity;
    Matrix4x4 m_worldToLocal = Matrix4x4.Identity;
    /// <summary>
    /// Two flags, because reading the world matrix refreshes only that one; the inverse stays stale
    /// until it is asked for.
    /// </summary>
    bool m_worldDirty = true;
    bool m_inverseDirty = true;

    /// <summary>Bumped on every change of this transform or any ancestor; renderers use it to detect motion.</summary>
    public int version { get; private set; }

    public Transform parent
    {
        get => m_parent;
        set => SetParent(value, true);
    }

    public int childCount => m_children.Count;
    public Transform GetChild(int i) => m_children[i];
    public Transform root { get { var t = this; while (t.m_parent != null) t = t.m_parent; return t; } }

    public Vector3 localPosition { get => m_localPosition; set { m_localPosition = value; MarkDirty(); } }
    public Vector3 localScale { get => m_localScale; set { m_localScale = value; MarkDirty(); } }

    /// <summary>Rotation about the z axis in degrees.</summary>
    public float localRotationZ { get => m_localRotationZ; set { m_localRotationZ = value; MarkDirty(); } }

    public Vector3 localEulerAngles
    {
        // The stored angle is not wrapped and may be 450 after a Rotate; only the value read goes
        // through Repeat. The setter uses Z and drops X and Y.
        get => new(0, 0, Mathf.Repeat(m_localRotationZ, 360f));
        set => localRotationZ = value.Z;
    }

    public Vector3 eulerAngles
    {
        get => new(0, 0, Mathf.Repeat(rotationZ, 360f));
        set => rotationZ = value.Z;
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotationZ
    {
        // Adds the angles up the chain: 30 under a parent at 45 reads 75. Setting 90 there stores
        // 90 - 45 = 45.
        get { float r = m_localRotationZ; for (var p = m_parent; p != null; p = p.m_parent) r += p.m_localRotationZ; return r; }
        set { float pr = m_parent?.rotationZ ?? 0f; localRotationZ = value - pr; }
    }

    public Vector3 position
    {
        get { var m = localToWorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        // For a root, world and local position are the same; otherwise the point is taken into the
        // parent's space.
        set => localPosition = m_parent == null ? value : m_parent.InverseTransformPoint(value);
    }

    public Vector3 lossyScale
    {
        // Multiplies the scales per axis up the chain, leaving rotations out: 2 under 3 gives 6.
        get { var s = m_localScale; for (var p = m_parent; p != null; p = p.m_parent) s *= p.m_localScale; return s; }
    }

    /// <summary>
    /// Built from the angle alone, so the length stays 1 whatever the scale.
    /// </summary>
    public Vector3 right { get { float a = rotationZ * Mathf.Deg2Rad; return new Vector3(MathF.Cos(a), MathF.Sin(a), 0); } }
    public Vector3 up { get { float a = rotationZ * Mathf.Deg2Rad; return new Vector3(-MathF.Sin(a), MathF.Cos(a), 0); } }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (m_worldDirty)
            {
                // System.Numerics uses row vectors, so the leftmost matrix applies first. With
                // scale 2 and position (10, 0, 0), point (1, 0, 0) becomes (2, 0, 0), then (12, 0,
                // 0). The parent's matrix therefore goes on the right.
                var local = Matrix4x4.CreateScale(m_localScale)
                            * Matrix4x4.CreateRotationZ(m_localRotationZ * Mathf.Deg2Rad)
                            * Matrix4x4.CreateTranslation(m_localPosition);
                m_localToWorld = m_parent == null ? local : local * m_parent.localToWorldMatrix;
                m_worldDirty = false;
            }
            return m_localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (m_inverseDirty || m_worldDirty)
            {
                Matrix4x4.Invert(localToWorldMatrix, out m_worldToLocal);
                m_inverseDirty = false;
            }
            return m_worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Vectors ignore translation, unlike points: with only an offset of 10 on x, (1, 0, 0) stays
    /// as it is.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 pos, float rotZ) { rotationZ = rotZ; position = pos; }

    public void Translate(Vector3 delta) => position += delta;

    public void Rotate(float degreesZ) => localRotationZ += degreesZ;

    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == m_parent) return;
        // Starts at newParent itself, so parenting to oneself is refused too. A cycle would make
        // the loops that climb m_parent run forever.
        for (var p = newParent; p != null; p = p.m_parent)
            if (p == this) throw new InvalidOperationException("Cannot parent a transform to its own descendant.");
        Vector3 wp = default; float wr = 0; Vector3 ws = default;
        // World values must be read while the old parent is still linked.
        if (worldPositionStays) { wp = position; wr = rotationZ; ws = lossyScale; }
        bool wasActive = gameObject.activeInHierarchy;
        m_parent?.m_children.Remove(this);
        m_parent = newParent;
        newParent?.m_children.Add(this);
        gameObject.OnParentChanged();
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world 6 under 3 gives local 2. On an axis where
            // the parent's scale is 0, SafeDiv keeps the world value.
            m_localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            m_localRotationZ = wr - (newParent?.rotationZ ?? 0f);
            MarkDirty();
            position = wp;
        }
        else MarkDirty();
        OnParentChangedInternal();
        // Comes last, so a change of active state happens with the links and placement already
        // final.
        gameObject.ApplyHierarchyActiveChange(wasActive);
    }

    static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    internal virtual void OnParentChangedInternal() { }

    /// <summary>
    /// Falls back to the scene's root list when there is no parent, and to 0 when there is no scene
    /// either.
    /// </summary>
    public int GetSiblingIndex() => m_parent?.m_children.IndexOf(this) ?? gameObject.scene?.m_roots.IndexOf(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = m_parent?.m_children;
        if (list == null) return;
        list.Remove(this);
        // The count is read after the removal, so with four siblings int.MaxValue clamps to 3, the
        // end. Roots have returned above, their order unchanged.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Runtime.Current.MarkHierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            // Takes the first direct child with that name, active or not, and does not go back to
            // try a later namesake if the rest of the path fails.
            foreach (var c in t.m_children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.m_parent) if (t == other) return true;
        return false;
    }

    /// <summary>This transform's own local values changed.</summary>
    protected void MarkDirty()
    {
        MarkWorldDirty();
        // Runs on this transform only, after the flags are set, so an override that reads a matrix
        // gets a fresh one.
        OnLocalChanged();
    }

    void MarkWorldDirty()
    {
        m_worldDirty = true;
        m_inverseDirty = true;
        version++;
        // Goes down even if a child is already stale, as its version must still rise with each
        // change.
        for (int i = 0; i < m_children.Count; i++) m_children[i].MarkWorldDirty();
    }

    /// <summary>Called after a change of this transform's own local position, rotation or scale.</summary>
    protected virtual void OnLocalChanged() { }
}
