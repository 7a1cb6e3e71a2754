using System.Numerics;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose derived
/// on demand. World values are cached and recomputed only after this transform or an ancestor moves.
/// A root's world position and rotation are its local ones, read without building its matrix: a moving
/// body writes its root's pose several times a frame and reads it back each time.
/// </summary>
public sealed class Transform
{
    private Vec3 localPosition;
    private Quat localRotation = Quat.identity;
    private Vec3 localScale = Vec3.one;
    private Transform? parent;
    private readonly List<Transform> children = new();

    private bool worldDirty = true;

    /// <summary>
    /// Counts the changes to this transform and its ancestors, so a reader that remembers the count knows the
    /// world pose it read is still the same without reading it again.
    /// </summary>
    internal int Changes { get; private set; }

    private Matrix4x4 localToWorld;
    private Quat worldRotation;

    internal Transform(SceneObject owner) => sceneObject = owner;

    /// <summary>The scene object this transform places.</summary>
    public SceneObject sceneObject { get; }

    public Transform? Parent => parent;
    public Transform Root => parent is null ? this : parent.Root;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Makes room for this many children, so a parent that is handed children during play grows its list beforehand.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    public Vec3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quat LocalRotation
    {
        get => localRotation;
        set { localRotation = value.Normalised; MarkDirty(); }
    }

    public Vec3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vec3 LocalEulerAngles
    {
        get => localRotation.EulerAngles;
        set => LocalRotation = Quat.Euler(value);
    }

    public Vec3 Position
    {
        get
        {
            if (parent is null) return localPosition;
            Refresh();
            return localToWorld.Translation;
        }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quat Rotation
    {
        get
        {
            if (parent is null) return localRotation;
            Refresh();
            return worldRotation;
        }
        set => LocalRotation = parent is null ? value : Quat.Inverse(parent.Rotation) * value;
    }

    public Vec3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>The approximate world scale (exact unless an ancestor is rotated and scaled unevenly).</summary>
    public Vec3 LossyScale => parent is null ? localScale : Vec3.Scale(parent.LossyScale, localScale);

    public Vec3 Forward
    {
        get => Rotation * Vec3.forward;
        set => Rotation = Quat.LookRotation(value);
    }

    public Vec3 Right => Rotation * Vec3.right;
    public Vec3 Up => Rotation * Vec3.up;

    /// <summary>The matrix that carries local points into the world (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return localToWorld; }
    }

    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        if (parent is null)
        {
            localPosition = position;
            localRotation = rotation.Normalised;
            MarkDirty();
            return;
        }
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vec3 position, Quat rotation)
    {
        localPosition = position;
        localRotation = rotation.Normalised;
        MarkDirty();
    }

    /// <summary>Turns the forward axis towards a world point, keeping <paramref name="worldUp"/> as up.</summary>
    public void LookAt(Vec3 worldPoint, Vec3 worldUp)
    {
        Vec3 direction = worldPoint - Position;
        if (direction.LengthSquared < 1e-12f) return;
        Rotation = Quat.LookRotation(direction, worldUp);
    }

    public void LookAt(Vec3 worldPoint) => LookAt(worldPoint, Vec3.up);
    public void LookAt(Transform target) => LookAt(target.Position, Vec3.up);

    public void Translate(Vec3 translation, bool inWorldSpace = false) =>
        Position += inWorldSpace ? translation : TransformDirection(translation);

    /// <summary>Rotates by Euler angles in degrees, about the local axes unless <paramref name="inWorldSpace"/>.</summary>
    public void Rotate(Vec3 eulerDegrees, bool inWorldSpace = false)
    {
        Quat delta = Quat.Euler(eulerDegrees);
        if (inWorldSpace) Rotation = delta * Rotation;
        else LocalRotation = localRotation * delta;
    }

    public Vec3 TransformPoint(Vec3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vec3 InverseTransformPoint(Vec3 worldPoint)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 worldToLocal);
        return Vector3.Transform(worldPoint, worldToLocal);
    }

    /// <summary>Rotates a direction into the world; scale does not apply.</summary>
    public Vec3 TransformDirection(Vec3 localDirection) => Rotation * localDirection;

    public Vec3 InverseTransformDirection(Vec3 worldDirection) => Quat.Inverse(Rotation) * worldDirection;

    /// <summary>Carries a vector into the world with rotation and scale.</summary>
    public Vec3 TransformVector(Vec3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    /// <summary>The descendant at a path of child names separated by '/', or null.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current is null) return null;
        }
        return current;
    }

    private Transform? FindChild(string childName)
    {
        foreach (Transform child in children)
            if (child.sceneObject.name == childName) return child;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? sceneObject.RootIndex;

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves this transform under a new parent (null for the scene root), keeping its world pose when asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true) =>
        sceneObject.ChangeParent(newParent?.sceneObject, worldPositionStays);

    internal void AttachTo(Transform? newParent, bool worldPositionStays)
    {
        Vec3 worldPosition = Position;
        Quat worldRotationNow = Rotation;
        Vec3 worldScale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            localRotation = parent is null ? worldRotationNow : (Quat.Inverse(parent.Rotation) * worldRotationNow).Normalised;
            Vec3 parentScale = parent?.LossyScale ?? Vec3.one;
            localScale = new Vec3(SafeDivide(worldScale.x, parentScale.x), SafeDivide(worldScale.y, parentScale.y), SafeDivide(worldScale.z, parentScale.z));
        }
        MarkDirty();
    }

    internal void RemoveChild(Transform child) => children.Remove(child);

    private static float SafeDivide(float a, float b) => b == 0f ? a : a / b;

    private void MarkDirty()
    {
        // Counted even when already dirty: a root's pose is read without cleaning it.
        Changes++;
        if (worldDirty) return;
        worldDirty = true;
        foreach (Transform child in children) child.MarkDirty();
    }

    /// <summary>
    /// Scale, then rotation, then translation: the rotation's rows scaled and the translation written in, which
    /// is what multiplying the three matrices gives, without the two products every moved object paid for.
    /// </summary>
    private Matrix4x4 LocalMatrix()
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Quat.ToNumerics(localRotation));
        m.M11 *= localScale.x; m.M12 *= localScale.x; m.M13 *= localScale.x;
        m.M21 *= localScale.y; m.M22 *= localScale.y; m.M23 *= localScale.y;
        m.M31 *= localScale.z; m.M32 *= localScale.z; m.M33 *= localScale.z;
        m.M41 = localPosition.x; m.M42 = localPosition.y; m.M43 = localPosition.z;
        return m;
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        Matrix4x4 local = LocalMatrix();
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = (parent.Rotation * localRotation).Normalised;
        }
        worldDirty = false;
    }
}
