namespace Marlivo.Engine;

public struct RectF(float x, float y, float width, float height)
{
    public float X = x, Y = y, Width = width, Height = height;
    public readonly float Right => X + Width;
    public readonly float Bottom => Y + Height;
    public readonly Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public readonly Vector2 Size => new(Width, Height);
    public readonly bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
    public override readonly string ToString() => $"({X:0.#}, {Y:0.#}, {Width:0.#} x {Height:0.#})";
}

/// <summary>
/// Rect layout of a scene object relative to its parent's rect. Canvas units, y grows downwards,
/// anchor (0,0) is the parent's top-left corner and (1,1) its bottom-right.
/// </summary>
public sealed class RectTransform
{
    internal RectTransform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition;
    /// <summary>Size added to the anchors' span (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta = new(100, 100);
    /// <summary>Rotation around the pivot in degrees, clockwise on screen.</summary>
    public float Rotation;
    /// <summary>Cancels the parents' rotation, so text on a turning wheel stays readable (<see cref="Rotation"/> is then ignored).</summary>
    public bool Upright;
    public Vector2 Scale = Vector2.One;

    /// <summary>Local rect in the parent's space, before rotation and scale (set by the layout pass).</summary>
    public RectF Rect { get; internal set; }
    /// <summary>Local to canvas space (set by the layout pass).</summary>
    public Matrix3x2 LocalToWorld { get; internal set; } = Matrix3x2.Identity;
    public float WorldRotation { get; internal set; }
    public Vector2 WorldScale { get; internal set; } = Vector2.One;

    /// <summary>Size of the rect after the last layout.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Anchored to stretch over the whole parent.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        SizeDelta = new(-(left + right), -(top + bottom));
        AnchoredPosition = new((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>Fixed size, anchored at one point of the parent (anchor and pivot equal).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Computes the local rect inside a parent rect of the given size (origin at the parent's top-left).</summary>
    public RectF ComputeRect(Vector2 parentSize)
    {
        var min = AnchorMin * parentSize;
        var max = AnchorMax * parentSize;
        var size = max - min + SizeDelta;
        var reference = Vector2.Lerp(min, max, Pivot);
        var pivotPos = reference + AnchoredPosition;
        return new RectF(pivotPos.X - size.X * Pivot.X, pivotPos.Y - size.Y * Pivot.Y, size.X, size.Y);
    }

    /// <summary>Recomputes this object's rect and world transform from its parent's.</summary>
    public void UpdateLayout(Vector2 parentSize, in Matrix3x2 parentWorld, float parentRotation, Vector2 parentScale)
    {
        var rect = ComputeRect(parentSize);
        Rect = rect;
        var pivotPos = new Vector2(rect.X + rect.Width * Pivot.X, rect.Y + rect.Height * Pivot.Y);
        var rotation = Upright ? -parentRotation : Rotation;
        // local point p (relative to rect top-left) -> parent: translate to pivot, scale, rotate, move to pivot position
        var local = Matrix3x2.CreateTranslation(-rect.Width * Pivot.X, -rect.Height * Pivot.Y)
                    * Matrix3x2.CreateScale(Scale)
                    * Matrix3x2.CreateRotation(rotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(pivotPos);
        LocalToWorld = local * parentWorld;
        WorldRotation = parentRotation + rotation;
        WorldScale = parentScale * Scale;
    }

    /// <summary>Is a canvas-space point inside this rect (with rotation and scale)?</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inv)) return false;
        var p = Vector2.Transform(world, inv);
        return p.X >= 0 && p.Y >= 0 && p.X <= Rect.Width && p.Y <= Rect.Height;
    }

    public Vector2 WorldToLocal(Vector2 world)
        => Matrix3x2.Invert(LocalToWorld, out var inv) ? Vector2.Transform(world, inv) : Vector2.Zero;

    public Vector2 LocalToWorldPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    /// <summary>World-space centre of the rect.</summary>
    public Vector2 WorldCenter => LocalToWorldPoint(new Vector2(Rect.Width / 2, Rect.Height / 2));
}
