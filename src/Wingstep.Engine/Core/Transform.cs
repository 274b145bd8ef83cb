using System.Numerics;

namespace Wingstep.Engine.Core;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. World values are derived through the
/// parent chain and cached until something above or here changes.
/// </summary>
/// <remarks>
/// A moved object only notes that its own local values changed; a world matrix is checked against its parent's
/// when read, so moving a row of a thousand objects costs nothing until one of them is asked where it is.
/// </remarks>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _localChanged = true;
    // The parent's WorldVersion this world matrix was last computed from.
    private int _parentVersion;
    // The parent object's transform, kept here so walks up the chain read transforms only.
    private Transform? _parent;
    private Vector3 _lossyScale = Vector3.One;
    private bool _lossyScaleStale = true;
    // The world matrix's inverse and the WorldVersion it was made from: children placed in world space every frame
    // (planes riding a moving row) then share one inversion of their parent per move.
    private Matrix4x4 _worldInverse;
    private int _worldInverseVersion = -1;

    internal Transform(GameObject owner) => Owner = owner;

    public GameObject Owner { get; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            if (_parent is not null) SubtreeChanged();
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            // A turn of a childless object moves nothing of the root's box (it bounds every turn of it) unless the
            // rotation's length strays from one far enough to scale it.
            if (_parent is not null && (Owner.ChildList.Count > 0 || value.LengthSquared() > UnboxedTurnLengthSquared)) SubtreeChanged();
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            if (_parent is not null) SubtreeChanged();
            MarkScaleStale();
            MarkDirty();
        }
    }

    /// <summary>
    /// The largest squared rotation length the view test's root box allows this object while it is childless. A turn
    /// made again and again (a propeller) drifts in length by rounding; the box raises this ahead of the drift, so
    /// such a turn renews the box seldom rather than every frame once past the first limit.
    /// </summary>
    internal float UnboxedTurnLengthSquared { get; private set; } = 1.01f;

    // Room left above the length the box was built for: the slow drift of one object crosses it after many frames.
    private const float UnboxedTurnRoom = 0.01f;

    /// <summary>Called by a root box when it bounds this object's turns: lengths up to the returned value are covered.</summary>
    internal float BoxTurns()
    {
        UnboxedTurnLengthSquared = MathF.Max(UnboxedTurnLengthSquared, _localRotation.LengthSquared() + UnboxedTurnRoom);
        return UnboxedTurnLengthSquared;
    }

    /// <summary>
    /// On a root: changes whenever anything below it moves relative to it (the root's own moves aside), an object
    /// joins or leaves the tree below it, or a renderer there changes its model; so the view test can keep one box
    /// of everything under a root in the root's own frame.
    /// </summary>
    internal int SubtreeVersion { get; private set; }

    /// <summary>The view test's box of the tree below, when this is a root.</summary>
    internal Rendering.ViewGroup? ViewGroup { get; set; }

    /// <summary>When this is a root: the view test's number for its tree, valid while <see cref="ViewTreeFiling"/> is the test's own.</summary>
    internal int ViewTree { get; set; }

    internal int ViewTreeFiling { get; set; } = -1;

    internal void SubtreeChanged()
    {
        var root = this;
        while (root._parent is { } parent) root = parent;
        root.SubtreeVersion++;
    }

    internal Matrix4x4 ComputeLocalMatrix() => LocalMatrix();

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention: v * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    // Recomputed exactly when something here or above changed since the last time, as often and with the same
    // products as marking every object below a moved one would.
    private void Refresh()
    {
        if (_parent is not { } parent)
        {
            if (_localChanged) RefreshRoot();
            return;
        }
        // Most objects hang right under a root (planes under their rows): that level is checked without a call.
        if (parent._parent is not null) parent.Refresh();
        else if (parent._localChanged) parent.RefreshRoot();
        if (!_localChanged && parent.WorldVersion == _parentVersion) return;
        WorldVersion++;
        _world = LocalMatrix() * parent._world;
        _parentVersion = parent.WorldVersion;
        _localChanged = false;
    }

    private Matrix4x4 WorldInverse()
    {
        Refresh();
        if (_worldInverseVersion != WorldVersion)
        {
            _worldInverse = Inverse(_world);
            _worldInverseVersion = WorldVersion;
        }
        return _worldInverse;
    }

    private void RefreshRoot()
    {
        WorldVersion++;
        _world = LocalMatrix();
        _localChanged = false;
    }

    /// <summary>
    /// Changes each time the world matrix is computed anew, so values derived from it can be cached: read
    /// <see cref="WorldMatrix"/> first, then compare.
    /// </summary>
    internal int WorldVersion { get; private set; }

    public Vector3 Position
    {
        get
        {
            // A root's world position is its local one, the very floats its matrix would carry.
            if (_parent is null) return _localPosition;
            Refresh();
            return _world.Translation;
        }
        set => LocalPosition = _parent is { } parent ? Vector3.Transform(value, parent.WorldInverse()) : value;
    }

    // Quaternion products apply the right operand first: the local rotation, then the parent's.
    public Quaternion Rotation
    {
        get => _parent is { } parent ? parent.Rotation * _localRotation : _localRotation;
        set => LocalRotation = _parent is { } parent ? Quaternion.Inverse(parent.Rotation) * value : value;
    }

    /// <summary>World scale along each axis, ignoring shear from rotated non-uniform parents.</summary>
    /// <remarks>
    /// Kept until a scale here or above is set or the object changes parent: colliders read it every physics
    /// step, and most of them ride moving rows whose scales never change.
    /// </remarks>
    public Vector3 LossyScale
    {
        get
        {
            if (_lossyScaleStale)
            {
                _lossyScale = _parent is { } parent ? _localScale * parent.LossyScale : _localScale;
                _lossyScaleStale = false;
            }
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    internal void MarkDirty() => _localChanged = true;

    // The new parent's version says nothing about this matrix, so it is computed afresh.
    internal void ParentChanged(Transform? parent)
    {
        _parent = parent;
        MarkScaleStale();
        MarkDirty();
    }

    // A fresh value below always reads a fresh one above, so a stale object's whole subtree is stale already.
    internal void MarkScaleStale()
    {
        if (_lossyScaleStale) return;
        _lossyScaleStale = true;
        var children = Owner.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].Transform.MarkScaleStale();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        if (_parent is not null) SubtreeChanged();
        MarkScaleStale();
        MarkDirty();
    }

    // Scale, then rotation, then translation, built in place: the same values as multiplying the three matrices
    // (the products with their zeros and ones are exact), at a fraction of the cost for the many objects that move.
    private Matrix4x4 LocalMatrix()
    {
        var m = _localRotation == Quaternion.Identity ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(_localRotation);
        if (_localScale != Vector3.One)
        {
            m.M11 *= _localScale.X;
            m.M12 *= _localScale.X;
            m.M13 *= _localScale.X;
            m.M21 *= _localScale.Y;
            m.M22 *= _localScale.Y;
            m.M23 *= _localScale.Y;
            m.M31 *= _localScale.Z;
            m.M32 *= _localScale.Z;
            m.M33 *= _localScale.Z;
        }
        m.Translation = _localPosition;
        return m;
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
}
