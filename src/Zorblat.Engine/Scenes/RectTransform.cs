namespace Zorblat.Engine.Scenes;

/// <summary>
/// The rectangle of an object inside its parent's rectangle: anchors and pivot as fractions,
/// anchored position and size in the parent's units, local scale and rotation. World positions
/// are window pixels with the origin at the bottom-left and y up.
/// </summary>
public sealed class RectTransform
{
    private readonly List<RectTransform> children = [];
    private Vector3 localScale = Vector3.One;
    private Quaternion localRotation = Quaternion.Identity;

    internal RectTransform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public RectTransform? Parent { get; private set; }
    public IReadOnlyList<RectTransform> Children => children;
    public int ChildCount => children.Count;
    public RectTransform GetChild(int index) => children[index];

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size minus the span of the anchors; equals the size when both anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Depth used when positions are read back as 3-vectors; drawing order comes from the hierarchy.</summary>
    public float LocalZ { get; set; }

    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Quaternion LocalRotation { get => localRotation; set => localRotation = Quaternion.Normalize(value); }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360): z first, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => localRotation = FromEuler(value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Concatenate(localRotation, Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>Size of the rectangle in its own units (before scale).</summary>
    public Vector2 Size
    {
        get
        {
            var p = ParentRect;
            return p.Size * (AnchorMax - AnchorMin) + SizeDelta;
        }
        set
        {
            var p = ParentRect;
            SizeDelta = value - p.Size * (AnchorMax - AnchorMin);
        }
    }

    /// <summary>The rectangle in local coordinates, relative to the pivot.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-Pivot * size, size);
        }
    }

    /// <summary>Lower-left inset from the anchors.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right inset from the anchors.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta += delta;
            AnchoredPosition += delta * Pivot;
        }
    }

    /// <summary>Stretches to the parent's rectangle with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2(left, bottom) + SizeDelta * Pivot;
    }

    /// <summary>Parent's rectangle in the parent's local units; the window for a root.</summary>
    private RectF ParentRect => Parent?.Rect ?? new RectF(Vector2.Zero, Owner.Device.ScreenSize);

    /// <summary>Position of the pivot in the parent's local space.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            var p = ParentRect;
            var anchorRef = p.Min + p.Size * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
            var xy = anchorRef + AnchoredPosition;
            return new Vector3(xy, LocalZ);
        }
        set
        {
            var p = ParentRect;
            var anchorRef = p.Min + p.Size * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
            AnchoredPosition = new Vector2(value.X, value.Y) - anchorRef;
            LocalZ = value.Z;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    /// <summary>The pivot's world position in window pixels.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            if (!Matrix4x4.Invert(Parent.WorldMatrix, out var inv)) return;
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>The product of the local scales up the hierarchy.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    /// <summary>The four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Project(new Vector3(r.Min.X, r.Min.Y, 0), m);
        corners[1] = Project(new Vector3(r.Min.X, r.Max.Y, 0), m);
        corners[2] = Project(new Vector3(r.Max.X, r.Max.Y, 0), m);
        corners[3] = Project(new Vector3(r.Max.X, r.Min.Y, 0), m);
    }

    /// <summary>The axis-aligned world bounds of the rectangle.</summary>
    public RectF WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new RectF(min, max - min);
        }
    }

    /// <summary>True when the screen point lies inside the drawn (projected) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 point)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        return InsideQuad(c, point);
    }

    private static Vector2 Project(Vector3 v, Matrix4x4 m)
    {
        var w = Vector3.Transform(v, m);
        return new Vector2(w.X, w.Y);
    }

    private static bool InsideQuad(ReadOnlySpan<Vector2> c, Vector2 p)
    {
        // Works for either winding; a flat (edge-on) quad contains nothing.
        float sign = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) & 3];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (MathF.Abs(cross) < 1e-6f) continue;
            if (sign == 0) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return sign != 0;
    }

    // ---- hierarchy ----

    /// <summary>Moves under a new parent; with <paramref name="keepWorldPosition"/> the world position is kept.</summary>
    public void SetParent(RectTransform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        var world = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        bool wasActive = Owner.ActiveInHierarchy;
        if (Parent != null) Parent.children.Remove(this);
        else Owner.Device.Scenes.RemoveRoot(Owner);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else Owner.Device.Scenes.AddRoot(Owner);
        if (keepWorldPosition)
        {
            Rotation = worldRotation;
            if (parent != null)
            {
                var ps = parent.LossyScale;
                localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
            else localScale = worldScale;
            Position = world;
        }
        if (wasActive != Owner.ActiveInHierarchy) Owner.PropagateActive(!wasActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? Owner.Device.Scenes.RootIndex(Owner);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { Owner.Device.Scenes.SetRootIndex(Owner, index); return; }
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    /// <summary>Draws last among its siblings (on top).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    // ---- Euler conversion (z, then x, then y) ----

    private static Quaternion FromEuler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        float pitch = MathF.Asin(Math.Clamp(-m.M32, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(m.M32) < 0.9999f)
        {
            yaw = MathF.Atan2(m.M31, m.M33);
            roll = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            yaw = MathF.Atan2(-m.M13, m.M11);
            roll = 0;
        }
        const float k = 180f / MathF.PI;
        return new Vector3(Wrap(pitch * k), Wrap(yaw * k), Wrap(roll * k));
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg > 359.9995f) deg = 0;
        return MathF.Round(deg, 3);
    }
}
