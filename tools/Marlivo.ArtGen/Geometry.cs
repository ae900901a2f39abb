/*
 * Describes drawings as trees of signed-distance shapes and supplies the points, boxes and curves
 * they are built from. Leaf shapes compute a distance from their own numbers, while the operators
 * and methods on Shape wrap existing shapes in new nodes. Asking the root for Dist passes the
 * point down the tree and combines the answers on the way up; Bounds is derived from the children
 * in the same way. Shapes do not change after construction, so one shape can be used in several
 * places of a drawing. Pts produces point lists for polygons and strokes, and S gives short names
 * to the constructors.
 */
namespace Marlivo.ArtGen;

public readonly record struct Vec2(float X, float Y)
{
    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.X * s, a.Y * s);
    public static Vec2 operator *(float s, Vec2 a) => new(a.X * s, a.Y * s);
    public static float Dot(Vec2 a, Vec2 b) => a.X * b.X + a.Y * b.Y;
    public float Length => MathF.Sqrt(X * X + Y * Y);
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>Point at <paramref name="deg"/> degrees clockwise from straight up (screen space, y down).</summary>
    public static Vec2 Polar(float cx, float cy, float r, float deg)
    {
        // With y pointing down, 0° gives (cx, cy - r) and 90° gives (cx + r, cy), hence sine for x
        // and minus cosine for y.
        float a = deg * MathF.PI / 180f;
        return new(cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
    }
}

public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    /// <summary>
    /// Intersecting with this leaves an ordinary box unchanged. XformShape recognises it by its
    /// width of 2e7.
    /// </summary>
    public static readonly Box Infinite = new(-1e7f, -1e7f, 1e7f, 1e7f);
    /// <summary>
    /// Deliberately inverted, so that a union with it returns the other box. This makes it the
    /// starting value for Of and UnionShape.
    /// </summary>
    public static readonly Box Empty = new(1e7f, 1e7f, -1e7f, -1e7f);
    /// <summary>
    /// A box of zero width or height counts as empty, which includes the raw box of a horizontal or
    /// vertical line before it is inflated.
    /// </summary>
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public Box Inflate(float d) => new(X0 - d, Y0 - d, X1 + d, Y1 + d);
    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    /// <summary>
    /// Boxes that do not overlap give an inverted result, which IsEmpty reports.
    /// </summary>
    public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
    public Box Move(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
    /// <summary>
    /// Returns Empty for no points, and a zero-size box for a single one.
    /// </summary>
    public static Box Of(IEnumerable<Vec2> pts)
    {
        var b = Empty;
        foreach (var p in pts) b = b.Union(new Box(p.X, p.Y, p.X, p.Y));
        return b;
    }
}

/// <summary>
/// A signed-distance shape: negative inside, positive outside, in pixels of the target.
/// Exact near the boundary, which is all the anti-aliasing needs.
/// </summary>
public abstract class Shape
{
    public abstract float Dist(float x, float y);
    /// <summary>
    /// May be larger than the visible shape: a subtraction keeps the whole box of its left operand,
    /// and a half plane reports Infinite.
    /// </summary>
    public abstract Box Bounds { get; }

    /// <summary>
    /// C# precedence applies to these operators: minus binds before &amp;, and &amp; before |. So a
    /// - b | c cuts b out of a first and then adds c uncut.
    /// </summary>
    public static Shape operator |(Shape a, Shape b) => new UnionShape([a, b]);
    public static Shape operator &(Shape a, Shape b) => new IntersectShape(a, b);
    public static Shape operator -(Shape a, Shape b) => new SubtractShape(a, b);

    /// <summary>Expands (positive) or shrinks (negative) the shape, rounding its corners.</summary>
    public Shape Grow(float r) => new OffsetShape(this, r);
    /// <summary>A stroke of total width <paramref name="width"/> centred on the outline.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width / 2);
    /// <summary>
    /// Target (dx, dy) with pivot (0, 0) turns the transform into a plain shift.
    /// </summary>
    public Shape Move(float dx, float dy) => new XformShape(this, 1, 0, dx, dy, 0, 0);
    /// <summary>
    /// Using the same point as pivot and target keeps (cx, cy) in place. Positive degrees turn
    /// clockwise on screen, because y points down.
    /// </summary>
    public Shape Rotate(float deg, float cx, float cy) => new XformShape(this, 1, deg, cx, cy, cx, cy);
    /// <summary>
    /// Needs s above zero: the transform divides coordinates by s and multiplies the distance by
    /// it, so a negative s would swap inside and outside.
    /// </summary>
    public Shape Scale(float s, float cx, float cy) => new XformShape(this, s, 0, cx, cy, cx, cy);

    /// <summary>Maps a drawing authored in a 100x100 box onto a square of <paramref name="size"/> centred at (cx, cy).</summary>
    public Shape Fit(float cx, float cy, float size, float rotDeg = 0) => new XformShape(this, size / 100f, rotDeg, cx, cy, 50, 50);

    /// <summary>
    /// The array copy evaluates a lazy sequence once and detaches the shape from later changes to
    /// the caller's list.
    /// </summary>
    public static Shape Union(params IEnumerable<Shape> shapes) => new UnionShape(shapes.ToArray());
}

public sealed class CircleShape(float cx, float cy, float r) : Shape
{
    public override float Dist(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }
    public override Box Bounds => new(cx - r, cy - r, cx + r, cy + r);
}

public sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
{
    /// <summary>
    /// First-order estimate: k0 is 1 on the outline, and k1 carries the local steepness that turns
    /// k0 - 1 into pixels. With rx 20, ry 10 and a point 30 to the right of the centre, k0 = 1.5
    /// and k1 = 0.075, giving 1.5 * 0.5 / 0.075 = 10.
    /// </summary>
    public override float Dist(float x, float y)
    {
        float px = (x - cx), py = (y - cy);
        float k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        float k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
        // At the centre k1 is zero and the division would give NaN; the nearest edge there is the
        // shorter radius away.
        if (k1 < 1e-6f) return -MathF.Min(rx, ry);
        return k0 * (k0 - 1f) / k1;
    }
    public override Box Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);
}

/// <summary>Rounded rectangle with per-corner radii (top-left, top-right, bottom-right, bottom-left).</summary>
public sealed class RoundRectShape(float x, float y, float w, float h, float tl, float tr, float br, float bl) : Shape
{
    public RoundRectShape(float x, float y, float w, float h, float r) : this(x, y, w, h, r, r, r, r) { }

    public override float Dist(float px, float py)
    {
        float hx = w / 2, hy = h / 2;
        float qx = px - (x + hx), qy = py - (y + hy);
        // Picks the corner by quadrant; y points down, so positive qy means a bottom corner.
        float r = qx > 0 ? (qy > 0 ? br : tr) : (qy > 0 ? bl : tl);
        // A radius beyond half the shorter side is cut down to that half, which gives fully round
        // ends, as on an 8 by 18 bar with radius 4 or more.
        r = MathF.Min(r, MathF.Min(hx, hy));
        float dx = MathF.Abs(qx) - hx + r, dy = MathF.Abs(qy) - hy + r;
        float ox = MathF.Max(dx, 0), oy = MathF.Max(dy, 0);
        // The first term is the depth inside and the second the distance outside; at most one is
        // non-zero. At the centre of a 64 by 12 box with radius 4, dx = -28 and dy = -2, so the
        // result is -2 + 0 - 4 = -6, half the height.
        return MathF.Min(MathF.Max(dx, dy), 0) + MathF.Sqrt(ox * ox + oy * oy) - r;
    }
    public override Box Bounds => new(x, y, x + w, y + h);
}

/// <summary>Filled polygon (any winding, may be concave).</summary>
public sealed class PolygonShape : Shape
{
    private readonly Vec2[] _v;
    private readonly Box _bounds;

    public PolygonShape(IEnumerable<Vec2> points)
    {
        _v = points.ToArray();
        _bounds = Box.Of(_v);
    }

    public PolygonShape(params float[] xy) : this(Pairs(xy)) { }

    /// <summary>
    /// Reads x, y, x, y and so on; a last value without a partner is dropped.
    /// </summary>
    private static IEnumerable<Vec2> Pairs(float[] xy)
    {
        for (int i = 0; i + 1 < xy.Length; i += 2) yield return new Vec2(xy[i], xy[i + 1]);
    }

    /// <summary>
    /// Finds the nearest edge for the size of the distance, and counts edges crossed by a ray to
    /// the right for the sign. An odd count means inside, whatever the winding, so areas the
    /// outline covers twice read as outside. Needs at least one vertex because v[0] is read up
    /// front.
    /// </summary>
    public override float Dist(float px, float py)
    {
        var v = _v;
        int n = v.Length;
        // Kept squared through the loop, so only one square root is taken at the end.
        float d = (px - v[0].X) * (px - v[0].X) + (py - v[0].Y) * (py - v[0].Y);
        float s = 1;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float ex = v[j].X - v[i].X, ey = v[j].Y - v[i].Y;
            float wx = px - v[i].X, wy = py - v[i].Y;
            float ee = ex * ex + ey * ey;
            // Repeated points make an edge of zero length; t = 0 then measures to the vertex
            // itself instead of dividing by zero. Joined paths do contain such repeats.
            float t = ee > 0 ? Math.Clamp((wx * ex + wy * ey) / ee, 0, 1) : 0;
            float bx = wx - ex * t, by = wy - ey * t;
            d = MathF.Min(d, bx * bx + by * by);
            // The comparison is half open (>= at one end, < at the other), so a ray passing
            // exactly through a vertex does not count both edges meeting on one side of it twice.
            bool c1 = py >= v[i].Y, c2 = py < v[j].Y, c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
    public override Box Bounds => _bounds;
}

/// <summary>A stroked open path with round caps and joins.</summary>
public sealed class StrokeShape : Shape
{
    private readonly Vec2[] _p;
    private readonly float _hw;
    private readonly Box _bounds;

    public StrokeShape(IEnumerable<Vec2> points, float width)
    {
        _p = points.ToArray();
        _hw = width / 2;
        // Dist reaches half the width beyond the points, so the box has to grow by the same
        // amount.
        _bounds = Box.Of(_p).Inflate(_hw);
    }

    public static StrokeShape Line(float x0, float y0, float x1, float y1, float width) =>
        new([new Vec2(x0, y0), new Vec2(x1, y1)], width);

    public override float Dist(float px, float py)
    {
        var p = _p;
        float best = float.MaxValue;
        // A single point has no segment for the loop below, so it is measured here and draws as a
        // dot. With no points, best stays at its maximum and everything is outside.
        if (p.Length == 1)
            best = (px - p[0].X) * (px - p[0].X) + (py - p[0].Y) * (py - p[0].Y);
        for (int i = 0; i + 1 < p.Length; i++)
        {
            float ex = p[i + 1].X - p[i].X, ey = p[i + 1].Y - p[i].Y;
            float wx = px - p[i].X, wy = py - p[i].Y;
            float ee = ex * ex + ey * ey;
            // Clamping t to the segment's ends is what makes the caps and joins round: past an
            // end, the distance is measured to that end point.
            float t = ee > 0 ? Math.Clamp((wx * ex + wy * ey) / ee, 0, 1) : 0;
            float bx = wx - ex * t, by = wy - ey * t;
            best = MathF.Min(best, bx * bx + by * by);
        }
        return MathF.Sqrt(best) - _hw;
    }
    public override Box Bounds => _bounds;
}

/// <summary>Half plane n·p &lt;= c (n need not be unit length).</summary>
public sealed class HalfPlaneShape : Shape
{
    private readonly float _nx, _ny, _c;
    public HalfPlaneShape(float nx, float ny, float c)
    {
        // Scaling normal and c by the same length keeps the line where it is and makes Dist come
        // out in pixels. For n = (3, 4) and c = 10 the stored values are 0.6, 0.8 and 2, so the
        // origin lies 2 inside. The normal must not be zero.
        float l = MathF.Sqrt(nx * nx + ny * ny);
        _nx = nx / l; _ny = ny / l; _c = c / l;
    }
    /// <summary>The side of the line a→b that lies to the right when walking from a to b on screen.</summary>
    public static HalfPlaneShape RightOf(Vec2 a, Vec2 b)
    {
        // with y down, the right-hand normal of (dx, dy) is (-dy, dx); keep points where the left normal is not positive
        float dx = b.X - a.X, dy = b.Y - a.Y;
        // Check with a walk straight up, from (0, 0) to (0, -10): the normal is (-10, 0), so the
        // kept points have -x <= 0, the right half.
        float nx = dy, ny = -dx;
        return new HalfPlaneShape(nx, ny, nx * a.X + ny * a.Y);
    }
    public override float Dist(float x, float y) => _nx * x + _ny * y - _c;
    public override Box Bounds => Box.Infinite;
}

public sealed class UnionShape(Shape[] parts) : Shape
{
    private readonly Box _bounds = parts.Aggregate(Box.Empty, (b, s) => b.Union(s.Bounds));
    /// <summary>
    /// Inside overlapping parts this is the depth in the deepest single part, which can be less
    /// than the depth in the merged shape. An empty array gives float.MaxValue, so nothing is
    /// inside.
    /// </summary>
    public override float Dist(float x, float y)
    {
        float d = float.MaxValue;
        foreach (var s in parts) d = MathF.Min(d, s.Dist(x, y));
        return d;
    }
    public override Box Bounds => _bounds;
}

public sealed class IntersectShape(Shape a, Shape b) : Shape
{
    private readonly Box _bounds = a.Bounds.Intersect(b.Bounds);
    /// <summary>
    /// Inside means inside both. Near a corner where the two outlines cross, the value is smaller
    /// than the true distance, so growing the result keeps that corner sharp.
    /// </summary>
    public override float Dist(float x, float y) => MathF.Max(a.Dist(x, y), b.Dist(x, y));
    public override Box Bounds => _bounds;
}

public sealed class SubtractShape(Shape a, Shape b) : Shape
{
    /// <summary>
    /// Negating b swaps its inside and outside, so this is a intersected with everything that is
    /// not b.
    /// </summary>
    public override float Dist(float x, float y) => MathF.Max(a.Dist(x, y), -b.Dist(x, y));
    public override Box Bounds => a.Bounds;
}

public sealed class OffsetShape(Shape inner, float r) : Shape
{
    public override float Dist(float x, float y) => inner.Dist(x, y) - r;
    /// <summary>
    /// Shrinking leaves the box as it was; the smaller shape still fits in it.
    /// </summary>
    public override Box Bounds => inner.Bounds.Inflate(MathF.Max(r, 0));
}

public sealed class OutlineShape(Shape inner, float hw) : Shape
{
    /// <summary>
    /// The absolute value measures from the outline on both sides. A circle of radius 37 with hw
    /// 3.75 is filled from 33.25 to 40.75.
    /// </summary>
    public override float Dist(float x, float y) => MathF.Abs(inner.Dist(x, y)) - hw;
    public override Box Bounds => inner.Bounds.Inflate(hw);
}

/// <summary>p' = R(rot) · s · (p − pivot) + target. Distances scale with s.</summary>
public sealed class XformShape : Shape
{
    private readonly Shape _inner;
    private readonly float _s, _cos, _sin, _tx, _ty, _px, _py;
    private readonly Box _bounds;

    public XformShape(Shape inner, float scale, float rotDeg, float targetX, float targetY, float pivotX, float pivotY)
    {
        _inner = inner;
        _s = scale;
        float a = rotDeg * MathF.PI / 180f;
        _cos = MathF.Cos(a); _sin = MathF.Sin(a);
        _tx = targetX; _ty = targetY; _px = pivotX; _py = pivotY;
        var ib = inner.Bounds;
        // Half planes report a box 2e7 wide; moving or scaling its corners would make it finite in
        // effect, so such a box stays Infinite.
        if (ib.X1 - ib.X0 > 1e6f || ib.Y1 - ib.Y0 > 1e6f)
            _bounds = Box.Infinite;
        else
            _bounds = Box.Of([Forward(ib.X0, ib.Y0), Forward(ib.X1, ib.Y0), Forward(ib.X0, ib.Y1), Forward(ib.X1, ib.Y1)]);
    }

    /// <summary>
    /// Used for the bounds only; all four corners are mapped because a rotation can make any of
    /// them the outermost. Dist runs the inverse mapping.
    /// </summary>
    private Vec2 Forward(float x, float y)
    {
        float dx = (x - _px) * _s, dy = (y - _py) * _s;
        return new Vec2(_cos * dx - _sin * dy + _tx, _sin * dx + _cos * dy + _ty);
    }

    /// <summary>
    /// Takes the point back into the inner shape's coordinates: remove the target, rotate the other
    /// way, divide by the scale, add the pivot. The inner distance is then scaled up again, so with
    /// scale 2 an inner distance of 3 returns 6.
    /// </summary>
    public override float Dist(float x, float y)
    {
        float dx = x - _tx, dy = y - _ty;
        float lx = (_cos * dx + _sin * dy) / _s + _px;
        float ly = (-_sin * dx + _cos * dy) / _s + _py;
        return _inner.Dist(lx, ly) * _s;
    }
    public override Box Bounds => _bounds;
}

/// <summary>Point lists for paths: arcs, curves, stars.</summary>
public static class Pts
{
    /// <summary>Arc points; angles in degrees clockwise from straight up.</summary>
    public static List<Vec2> Arc(float cx, float cy, float r, float fromDeg, float toDeg, int segments = 0)
    {
        // By default one segment per 4 degrees, rounded down, and at least 8: 180° gives 45
        // segments and 46 points, both ends included. When toDeg is below fromDeg the points run
        // anticlockwise.
        if (segments <= 0) segments = Math.Max(8, (int)(MathF.Abs(toDeg - fromDeg) / 4));
        var list = new List<Vec2>(segments + 1);
        for (int i = 0; i <= segments; i++)
            list.Add(Vec2.Polar(cx, cy, r, fromDeg + (toDeg - fromDeg) * i / segments));
        return list;
    }

    /// <summary>
    /// Note the order: start, control point, end. Two rounds of interpolation give the curve, so
    /// halfway the weights are 1/4, 1/2 and 1/4. Needs segments of at least 1, since i is divided
    /// by it.
    /// </summary>
    public static List<Vec2> Quad(Vec2 a, Vec2 c, Vec2 b, int segments = 24)
    {
        var list = new List<Vec2>(segments + 1);
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments;
            list.Add(Vec2.Lerp(Vec2.Lerp(a, c, t), Vec2.Lerp(c, b, t), t));
        }
        return list;
    }

    public static List<Vec2> Cubic(Vec2 a, Vec2 c1, Vec2 c2, Vec2 b, int segments = 32)
    {
        var list = new List<Vec2>(segments + 1);
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments, u = 1 - t;
            // The four weights add up to 1 for each t; halfway they are 1/8, 3/8, 3/8 and 1/8.
            list.Add(a * (u * u * u) + c1 * (3 * u * u * t) + c2 * (3 * u * t * t) + b * (t * t * t));
        }
        return list;
    }

    /// <summary>
    /// Outer and inner vertices alternate, starting with an outer one at rotDeg. Five points give
    /// ten vertices 36° apart.
    /// </summary>
    public static List<Vec2> Star(float cx, float cy, int points, float rOuter, float rInner, float rotDeg = 0)
    {
        var list = new List<Vec2>(points * 2);
        for (int i = 0; i < points * 2; i++)
            list.Add(Vec2.Polar(cx, cy, i % 2 == 0 ? rOuter : rInner, rotDeg + i * 180f / points));
        return list;
    }

    /// <summary>
    /// Vertex 0 lies at rotDeg and the rest follow clockwise; Glyphs.Ball picks vertices by this
    /// order.
    /// </summary>
    public static List<Vec2> Regular(float cx, float cy, int sides, float r, float rotDeg = 0)
    {
        var list = new List<Vec2>(sides);
        for (int i = 0; i < sides; i++) list.Add(Vec2.Polar(cx, cy, r, rotDeg + i * 360f / sides));
        return list;
    }

    /// <summary>
    /// Keeps a point twice when one part ends where the next begins; the polygon and stroke
    /// distances cope with the zero-length edge.
    /// </summary>
    public static List<Vec2> Join(params IEnumerable<Vec2>[] parts)
    {
        var list = new List<Vec2>();
        foreach (var p in parts) list.AddRange(p);
        return list;
    }
}

/// <summary>Short constructors so drawings read like a list of shapes.</summary>
public static class S
{
    public static Shape Union(params IEnumerable<Shape> shapes) => Shape.Union(shapes);
    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);
    public static Shape Rect(float x, float y, float w, float h, float r = 0) => new RoundRectShape(x, y, w, h, r);
    public static Shape Rect(float x, float y, float w, float h, float tl, float tr, float br, float bl) => new RoundRectShape(x, y, w, h, tl, tr, br, bl);
    public static Shape Poly(params float[] xy) => new PolygonShape(xy);
    public static Shape Poly(IEnumerable<Vec2> pts) => new PolygonShape(pts);
    /// <summary>Polygon with its corners rounded by <paramref name="r"/> (the outline moves out by r).</summary>
    public static Shape RoundPoly(float r, params float[] xy) => new PolygonShape(xy).Grow(r);
    public static Shape Line(float x0, float y0, float x1, float y1, float width) => StrokeShape.Line(x0, y0, x1, y1, width);
    public static Shape Stroke(IEnumerable<Vec2> pts, float width) => new StrokeShape(pts, width);
    /// <summary>
    /// Width comes first here because the params list has to be last, unlike the overload that
    /// takes a point list.
    /// </summary>
    public static Shape Stroke(float width, params float[] xy)
    {
        var pts = new List<Vec2>();
        for (int i = 0; i + 1 < xy.Length; i += 2) pts.Add(new Vec2(xy[i], xy[i + 1]));
        return new StrokeShape(pts, width);
    }
    /// <summary>
    /// r is the middle of the band, so it covers r - width / 2 to r + width / 2.
    /// </summary>
    public static Shape Ring(float cx, float cy, float r, float width) => new CircleShape(cx, cy, r).Outline(width);
    public static Shape Star(float cx, float cy, int n, float ro, float ri, float rot = 0) => new PolygonShape(Pts.Star(cx, cy, n, ro, ri, rot));
    public static Shape HalfPlane(float nx, float ny, float c) => new HalfPlaneShape(nx, ny, c);
    /// <summary>Region with y greater than <paramref name="y"/>.</summary>
    public static Shape Below(float y) => new HalfPlaneShape(0, -1, -y);
    /// <summary>
    /// Keeps the points with a smaller y, which is the upper part of the picture.
    /// </summary>
    public static Shape Above(float y) => new HalfPlaneShape(0, 1, y);
    public static Shape LeftOf(float x) => new HalfPlaneShape(1, 0, x);
    public static Shape RightOf(float x) => new HalfPlaneShape(-1, 0, -x);

    /// <summary>Pie slice around the centre, angles clockwise from up, span below 180°.</summary>
    public static Shape Wedge(float cx, float cy, float r, float fromDeg, float toDeg)
    {
        var c = new Vec2(cx, cy);
        // The 10 only sets a direction, as the half plane normalises its normal. For 0° to 90° the
        // two cuts keep x >= cx and y <= cy, the upper right quarter.
        var a = Vec2.Polar(cx, cy, 10, fromDeg);
        var b = Vec2.Polar(cx, cy, 10, toDeg);
        // walking centre→a the wedge is on the right (clockwise side); walking centre→b it is on the left
        return new CircleShape(cx, cy, r) & HalfPlaneShape.RightOf(c, a) & HalfPlaneShape.RightOf(b, c);
    }
}
