using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent.
/// Coordinates are left-handed as the game sees them: x right, y up, z forward.
/// Rotations use the usual quaternion algebra; a positive turn about y takes +z towards +x.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    public Transform? parent => _parent;

    public IReadOnlyList<Transform> Children => children;

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Bumped whenever this placement or an ancestor's changes; renderers use it to cache matrices.</summary>
    public int Version { get; private set; }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    public Vector3 position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? local : local * _parent.localToWorldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public void Translate(Vector3 delta, bool selfSpace = true)
    {
        localPosition += selfSpace ? Vector3.Transform(delta, _localRotation) : delta;
    }

    public void Rotate(Vector3 eulerDegrees)
    {
        localRotation = _localRotation * MathUtil.FromEuler(eulerDegrees);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target)
    {
        Vector3 dir = target - position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>Reparents the object. With <paramref name="keepWorld"/> the world placement stays as it is.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == _parent)
        {
            return;
        }
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Transform: cannot parent {gameObject.name} under its own child");
            }
        }
        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        bool wasActive = gameObject.activeInHierarchy;
        _parent?.children.Remove(this);
        _parent = newParent;
        _parent?.children.Add(this);
        gameObject.OnParentChanged();
        // Moved under a hidden parent (or out from under one), its components go dormant (or live)
        // as they would had that parent been hidden (or shown).
        if (gameObject.activeInHierarchy != wasActive)
        {
            gameObject.PropagateActive(!wasActive);
        }
        if (keepWorld)
        {
            position = worldPos;
            rotation = worldRot;
        }
        Touch();
    }

    /// <summary>Position among the parent's children (draw order of interface elements); roots answer 0.</summary>
    public int GetSiblingIndex() => _parent == null ? 0 : _parent.children.IndexOf(this);

    /// <summary>Moves this object to <paramref name="index"/> among its siblings (clamped to the list).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            return;
        }
        var list = _parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Touch();
    }

    /// <summary>Last among its siblings: drawn over them.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == name)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Colliders on this object; told when the placement changes so physics files them anew.</summary>
    internal List<Collider>? colliders;

    private void Touch()
    {
        Version++;
        if (colliders != null)
        {
            foreach (var c in colliders)
            {
                c.MarkMoved();
            }
        }
        foreach (var c in children)
        {
            c.Touch();
        }
    }

    internal void DetachAllForDestroy()
    {
        _parent?.children.Remove(this);
        _parent = null;
    }
}
