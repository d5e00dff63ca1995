using System.Numerics;
using System.Runtime.CompilerServices;

namespace Featherfall.Engine;

/// <summary>
/// Position, rotation about z (degrees) and scale of a scene object relative to its parent, and the hierarchy.
/// World values are computed through the parent chain on demand.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> m_children = new();
    private Vector3 m_localPosition;
    private float m_localRotation;
    private Vector3 m_localScale = Vector3.One;
    // The sine and cosine of the world rotation last asked for, by its bits: a child's position is read often under a
    // parent that keeps its turn for many frames.
    private int m_turnBits;
    private float m_turnSin;
    private float m_turnCos = 1f;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => m_children;

    public int ChildCount => m_children.Count;

    public Transform GetChild(int index) => m_children[index];

    /// <summary>Makes room for <paramref name="count"/> children at once, for a holder that fills up over a long time.</summary>
    public void ReserveChildren(int count) => m_children.EnsureCapacity(count);

    /// <summary>Bumped on every change of this transform or of an ancestor's placement; lets the physics layer skip unmoved bodies.</summary>
    internal int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set { m_localPosition = value; Touch(); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => m_localRotation;
        set { m_localRotation = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set { m_localScale = value; Touch(); }
    }

    public Vector3 Position
    {
        get => Parent is null ? m_localPosition : Parent.TransformPoint(m_localPosition);
        set { m_localPosition = Parent is null ? value : Parent.InverseTransformPoint(value); Touch(); }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent is null ? m_localRotation : Parent.Rotation + m_localRotation;
        set { m_localRotation = Parent is null ? value : value - Parent.Rotation; Touch(); }
    }

    /// <summary>World scale, the product of the scales up the chain (rotation's effect on non-uniform scale is ignored).</summary>
    public Vector3 LossyScale => Parent is null ? m_localScale : Parent.LossyScale * m_localScale;

    public Vector3 Right
    {
        get
        {
            var (s, c) = Turn();
            return new Vector3(c, s, 0f);
        }
    }

    public Vector3 Up
    {
        get
        {
            var (s, c) = Turn();
            return new Vector3(-s, c, 0f);
        }
    }

    /// <summary>The sine and cosine of the world rotation, as DetMath gives them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal (float Sin, float Cos) Turn()
    {
        var degrees = Rotation;
        // Unturned, as most are: DetMath's own answer for a zero angle, with its sign.
        if (degrees == 0f) return (degrees * (MathF.PI / 180f), 1f);
        if (BitConverter.SingleToInt32Bits(degrees) != m_turnBits) TurnTo(degrees);
        return (m_turnSin, m_turnCos);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TurnTo(float degrees)
    {
        (m_turnSin, m_turnCos) = DetMath.SinCos(degrees * (MathF.PI / 180f));
        m_turnBits = BitConverter.SingleToInt32Bits(degrees);
    }

    public void Translate(Vector3 delta) => Position += delta;

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LossyScale;
        var (s, c) = Turn();
        var p = Position;
        return new Vector3(p.X + scaled.X * c - scaled.Y * s, p.Y + scaled.X * s + scaled.Y * c, p.Z + scaled.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Position;
        var d = world - p;
        var r = -Rotation * (MathF.PI / 180f);
        var (s, c) = DetMath.SinCos(r);
        var rotated = new Vector3(d.X * c - d.Y * s, d.X * s + d.Y * c, d.Z);
        var scale = LossyScale;
        return new Vector3(Safe(rotated.X, scale.X), Safe(rotated.Y, scale.Y), Safe(rotated.Z, scale.Z));

        static float Safe(float v, float s) => s == 0f ? 0f : v / s;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null for the scene root), keeping its world placement when <paramref name="worldPositionStays"/>.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        if (Parent is { } old)
        {
            // Searched from the end: a child that leaves is usually one of the newest, and a holder of long-lived
            // (sleeping) children keeps them at the front.
            var at = old.m_children.LastIndexOf(this);
            if (at >= 0) old.m_children.RemoveAt(at);
        }
        Parent = parent;
        parent?.m_children.Add(this);
        if (worldPositionStays)
        {
            m_localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            m_localRotation = parent is null ? worldRot : worldRot - parent.Rotation;
            var ps = parent?.LossyScale ?? Vector3.One;
            m_localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Touch();
        // A detached tree put under a live object joins that object's scene.
        (SceneObject.Engine ?? parent?.SceneObject.Engine)?.ParentChanged(SceneObject);

        static float Div(float a, float b) => b == 0f ? 0f : a / b;
    }

    /// <summary>The direct child named <paramref name="name"/>, active or not.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in m_children)
            if (child.SceneObject.Name == name) return child;
        return null;
    }

    /// <summary>Leaves the parent and lets go of the children, without any of the usual notices (a pooled tree being put back).</summary>
    internal void ClearHierarchy()
    {
        if (Parent is { } old)
        {
            var at = old.m_children.LastIndexOf(this);
            if (at >= 0) old.m_children.RemoveAt(at);
        }
        Parent = null;
        m_children.Clear();
    }

    /// <summary>Puts a pooled transform back where its build had it; the parent's children were cleared first and are re-added in build order.</summary>
    internal void ResetBuilt(Transform? parent, Vector3 localPosition, float localRotation, Vector3 localScale)
    {
        Parent = parent;
        parent?.m_children.Add(this);
        m_localPosition = localPosition;
        m_localRotation = localRotation;
        m_localScale = localScale;
        Touch();
    }

    private void Touch()
    {
        Version++;
        foreach (var child in m_children) child.Touch();
    }
}
