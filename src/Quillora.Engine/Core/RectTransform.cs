/*
 * Computes rectangles and 2D matrices for a tree of objects lazily, when they are read. Setters
 * store a value and mark the local state dirty, without visiting children. Readers go through
 * EnsureLocal (size, anchor point, local matrix) or EnsureWorld (matrix up to the root), which
 * bring the parent up to date first. A child notices a changed parent by comparing version stamps
 * drawn from one shared counter. Cached fields are therefore valid only after the matching Ensure
 * call.
 */
using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// Position, size and orientation of an object relative to its parent's rectangle: anchors and
/// pivot as fractions, anchored position and size delta in the parent's units, local scale, and a
/// z angle in degrees (counter-clockwise). World coordinates are window pixels, y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    private Vector3 _localScale = Vector3.One, _localEuler;

    /// <summary>
    /// Shared by all transforms so that no two stamps are equal: after a move to another parent,
    /// the new parent's stamp cannot match the one remembered from the old. Stamps start at 1,
    /// which leaves 0 to mean "no parent".
    /// </summary>
    private static long s_version;
    private bool _localDirty = true;
    /// <summary>
    /// The "seen" fields hold the stamps the cached values were built from; -1 matches no stamp,
    /// which forces the first computation.
    /// </summary>
    private long _parentRectSeen = -1, _rectVersion, _localVersion;
    /// <summary>
    /// Results of the last EnsureLocal: the size, the anchor point in the parent's pivot-relative
    /// space, and the pivot that _rectVersion was issued for.
    /// </summary>
    private Vector2 _size, _anchorRef, _pivotSeen;
    private Matrix3x2 _local = Matrix3x2.Identity;
    private long _worldVersion, _worldSeenLocal = -1, _worldSeenParent = -1;
    private Matrix3x2 _world = Matrix3x2.Identity;

    /// <summary>
    /// Read from the scene object at each use, so there is no second copy of the hierarchy to keep
    /// in step.
    /// </summary>
    private RectTransform? ParentT => _go._parent?.transform;

    internal void MarkDirty() => _localDirty = true;

    /// <summary>
    /// Writing an equal value leaves the caches valid, so assigning the same layout every frame
    /// costs no recomputation here or in the children.
    /// </summary>
    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; _localDirty = true; } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; _localDirty = true; } } }
    public Vector2 pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; _localDirty = true; } } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; _localDirty = true; } } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; _localDirty = true; } } }
    public Vector3 localScale { get => _localScale; set { if (_localScale != value) { _localScale = value; _localDirty = true; } } }

    /// <summary>Local angles in degrees; only z turns the object (counter-clockwise), x and y are kept as given.</summary>
    public Vector3 localEulerAngles { get => _localEuler; set { if (_localEuler != value) { _localEuler = value; _localDirty = true; } } }

    /// <summary>Local z angle in degrees, counter-clockwise.</summary>
    public float localEulerZ { get => _localEuler.Z; set => localEulerAngles = new Vector3(_localEuler.X, _localEuler.Y, value); }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            // Moves the lower-left corner while the upper-right stays put. With pivot 0.5, size
            // 100 and position 0 the corner is at -50; setting -30 gives offset 20, size 80 and
            // position 10, so the far edge is still 10 + 40 = 50.
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            sizeDelta = _sizeDelta - offset;
            anchoredPosition = _anchoredPosition + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            // The mirror case: the size grows by the offset and the position shifts by its pivot
            // share, which keeps the lower-left corner fixed.
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            sizeDelta = _sizeDelta + offset;
            anchoredPosition = _anchoredPosition + offset * _pivot;
        }
    }

    /// <summary>Stretches to fill the parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        // With anchors at 0..1 the size delta is what is added to the parent's size, so zero fits
        // exactly, whatever the pivot. Pivot, scale and angle are left alone.
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets a size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        // Also refreshes the parent, whose _size is read directly below.
        EnsureLocal();
        var p = ParentT;
        Vector2 parentSize = p == null ? Vector2.Zero : p._size;
        var sd = _sizeDelta;
        // Solves size = sizeDelta + parentSize * anchor span for the delta. In a parent 200 wide
        // with anchors 0..1, asking for 150 stores -50. The pivot point stays where it is, so the
        // rectangle grows around it.
        if (axis == 0) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    // ---- derived values ----

    internal void EnsureLocal()
    {
        var p = ParentT;
        long pv = 0;
        // Component's == treats a destroyed parent as null, so its child is laid out like a root.
        if (p != null)
        {
            p.EnsureLocal();
            pv = p._rectVersion;
        }
        // The parent's rectangle stamp is compared, not its position: moving or turning a parent
        // leaves the children's local matrices valid.
        if (!_localDirty && pv == _parentRectSeen) return;
        Vector2 size, anchorRef;
        if (p == null)
        {
            size = _sizeDelta;
            anchorRef = Vector2.Zero;
        }
        else
        {
            var ps = p._size;
            // The delta adds to the part of the parent that the anchors span: parent width 200,
            // anchors 0..1 and delta -20 give 180.
            size = _sizeDelta + ps * (_anchorMax - _anchorMin);
            // Measured from the parent's pivot, the origin of its local space. In a parent 200
            // wide with pivot 0.5, both anchors at 0 give -100, the left edge; anchors 0..1 with
            // own pivot 0.5 give 0.
            anchorRef = -p._pivot * ps + ps * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        }
        // Issue a new stamp only when children would be affected. The zero test covers the first
        // pass, where an empty size and zero pivot equal the field defaults and the stamp would
        // stay at the "no parent" value.
        if (size != _size || _pivot != _pivotSeen || _rectVersion == 0)
        {
            // children place themselves against this size and pivot
            _size = size;
            _pivotSeen = _pivot;
            _rectVersion = ++s_version;
        }
        _anchorRef = anchorRef;
        var t = anchorRef + _anchoredPosition;
        // Scale, then rotate, then translate. The translation is added to M31 and M32 last so that
        // the object's own scale and angle do not alter its position.
        var m = Matrix3x2.CreateScale(_localScale.X, _localScale.Y);
        if (_localEuler.Z != 0) m *= Matrix3x2.CreateRotation(_localEuler.Z * Mathf.Deg2Rad);
        m.M31 += t.X;
        m.M32 += t.Y;
        _local = m;
        _localVersion = ++s_version;
        _localDirty = false;
        _parentRectSeen = pv;
    }

    /// <summary>
    /// Brings _world up to date by walking to the root on each read; the matrix product is redone
    /// only where a stamp differs.
    /// </summary>
    private void EnsureWorld()
    {
        EnsureLocal();
        var p = ParentT;
        if (p == null)
        {
            if (_worldSeenLocal != _localVersion)
            {
                // A root's local space is the world, so its anchored position is in window pixels.
                _world = _local;
                _worldSeenLocal = _localVersion;
                _worldVersion = ++s_version;
            }
            return;
        }
        p.EnsureWorld();
        if (_worldSeenLocal != _localVersion || _worldSeenParent != p._worldVersion)
        {
            // Row-vector order: a point goes through the local matrix first, then the parent's.
            // The parent must already be current, hence the call above.
            _world = _local * p._world;
            _worldSeenLocal = _localVersion;
            _worldSeenParent = p._worldVersion;
            _worldVersion = ++s_version;
        }
    }

    /// <summary>Local (pivot-relative) to world transform.</summary>
    public Matrix3x2 localToWorldMatrix { get { EnsureWorld(); return _world; } }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            EnsureLocal();
            // The pivot is the origin: width 100 with pivot 0.5 runs from -50 to 50.
            return new Rect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>World position of the pivot (z is 0).</summary>
    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return new Vector3(_world.M31, _world.M32, 0);
        }
        set
        {
            var p = ParentT;
            Vector2 lp = new(value.X, value.Y);
            if (p != null)
            {
                // Takes the world point back into the parent's pivot-relative space, where the
                // anchor point is measured too. The z given is ignored.
                Matrix3x2.Invert(p.localToWorldMatrix, out var inv);
                lp = Vector2.Transform(lp, inv);
            }
            // _anchorRef may be stale after an anchor or parent change, so refresh it before
            // subtracting.
            EnsureLocal();
            anchoredPosition = lp - _anchorRef;
        }
    }

    /// <summary>Position of the pivot in the parent's local space (relative to the parent's pivot).</summary>
    public Vector3 localPosition
    {
        get
        {
            EnsureLocal();
            var v = _anchorRef + _anchoredPosition;
            return new Vector3(v.X, v.Y, 0);
        }
        set
        {
            EnsureLocal();
            anchoredPosition = new Vector2(value.X, value.Y) - _anchorRef;
        }
    }

    /// <summary>World angles; z is the sum of the z angles up the tree.</summary>
    public Vector3 eulerAngles
    {
        get
        {
            var m = localToWorldMatrix;
            // Read from the direction of the matrix's x axis. Atan2 gives -180..180, and negatives
            // are lifted by 360: a root turned by -90 reads 270. The x and y angles are the local
            // ones.
            float z = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
            if (z < 0) z += 360;
            return new Vector3(_localEuler.X, _localEuler.Y, z);
        }
        set
        {
            // Stored without wrapping: a parent at 270 and a requested 90 give a local angle of
            // -180.
            float parentZ = ParentT?.eulerAngles.Z ?? 0;
            localEulerAngles = new Vector3(value.X, value.Y, value.Z - parentZ);
        }
    }

    /// <summary>World scale (x and y from the matrix; z from the local scale).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var m = localToWorldMatrix;
            // The lengths of the matrix rows, so the sign of a negative scale is not reported.
            float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            return new Vector3(sx, sy, _localScale.Z);
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(localToWorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    /// <summary>True when the world point falls inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        // A scale of zero has no inverse, and such an object contains no point. Testing in local
        // space makes the check hold for turned rectangles; the edges count as inside.
        if (!Matrix3x2.Invert(localToWorldMatrix, out var inv)) return false;
        var l = Vector2.Transform(world, inv);
        var r = rect;
        return l.X >= r.xMin && l.X <= r.xMax && l.Y >= r.yMin && l.Y <= r.yMax;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("needs an array of four", nameof(corners));
        var r = rect;
        var m = localToWorldMatrix;
        Vector2 a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m), b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        Vector2 c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m), d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        corners[0] = new Vector3(a, 0); corners[1] = new Vector3(b, 0); corners[2] = new Vector3(c, 0); corners[3] = new Vector3(d, 0);
    }

    /// <summary>The axis-aligned world box around the rectangle.</summary>
    public Rect worldRect
    {
        get
        {
            var r = rect;
            var m = localToWorldMatrix;
            Vector2 a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m), b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
            Vector2 c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m), d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
            // Once the object is turned, any corner can be the extreme one, so all four are
            // compared: a 100 by 100 square at 45 degrees gives a box about 141 wide.
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    public void Rotate(float zDegrees) => localEulerZ = _localEuler.Z + zDegrees;

    internal readonly record struct WorldPose(Vector2 Position, float Angle, Vector2 Scale);

    /// <summary>
    /// Takes a snapshot in world terms. RestoreWorld measures it against the parent set at that
    /// moment, so capture before changing the parent.
    /// </summary>
    internal WorldPose CaptureWorld()
    {
        var p = position;
        var s = lossyScale;
        return new WorldPose(new Vector2(p.X, p.Y), eulerAngles.Z, new Vector2(s.X, s.Y));
    }

    internal void RestoreWorld(WorldPose pose)
    {
        var p = ParentT;
        if (p != null)
        {
            var ps = p.lossyScale;
            float pz = p.eulerAngles.Z;
            float z = pose.Angle - pz;
            // Brings the difference into -180..180, excluding -180: 10 under a parent at 350 is
            // -340, which becomes 20. Tiny remainders from the trigonometry are dropped, so
            // EnsureLocal can skip the rotation.
            z %= 360;
            if (z > 180) z -= 360; else if (z <= -180) z += 360;
            if (MathF.Abs(z) < 1e-4f) z = 0;
            localEulerAngles = new Vector3(_localEuler.X, _localEuler.Y, z);
            // A parent scale of zero cannot be divided by, so that axis keeps its local scale.
            localScale = new Vector3(ps.X == 0 ? _localScale.X : Snap(pose.Scale.X / ps.X), ps.Y == 0 ? _localScale.Y : Snap(pose.Scale.Y / ps.Y), _localScale.Z);
        }
        position = new Vector3(pose.Position, 0);
    }

    /// <summary>
    /// Removes float noise near whole numbers, so 0.999996 becomes 1 and repeated moves between
    /// parents do not build up drift there.
    /// </summary>
    private static float Snap(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-5f ? MathF.Round(v) : v;

    // ---- hierarchy mirrors (as ported code reaches them through the transform) ----

    public RectTransform? parent => ParentT;
    public int childCount => _go.childCount;
    public RectTransform GetChild(int index) => _go.GetChild(index).transform;
    /// <summary>
    /// The scene object owns the tree; this transform picks up its new parent at the next read,
    /// through the stamps.
    /// </summary>
    public void SetParent(RectTransform? newParent, bool worldPositionStays = true) => _go.SetParent(newParent?._go, worldPositionStays);
    public RectTransform? Find(string pathOrName) => _go.Find(pathOrName)?.transform;
    public int GetSiblingIndex() => _go.GetSiblingIndex();
    public void SetSiblingIndex(int index) => _go.SetSiblingIndex(index);
    public void SetAsFirstSibling() => _go.SetAsFirstSibling();
    public void SetAsLastSibling() => _go.SetAsLastSibling();
}
