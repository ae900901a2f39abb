namespace Marlivo.Engine.Widgets;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a horizontal or vertical fill starts.</summary>
public enum FillStart { LeftOrTop, RightOrBottom }

/// <summary>
/// A picture over the object's rect, tinted by <see cref="Graphic.Color"/>. A picture whose texture has nine-slice
/// borders keeps its corners and stretches the middle. Without a sprite it draws a solid (optionally rounded) rect.
/// </summary>
public sealed class Picture : Graphic
{
    /// <summary>
    /// The picture drawn; a picture given by <see cref="SpriteName"/> is loaded from the object's own runtime the first
    /// time it is read while the object is live (null before).
    /// </summary>
    public Texture? Sprite
    {
        get
        {
            var waiting = _sprite.Waiting;
            var sprite = _sprite.Get(Object);
            // Loaded just now and missing: the fallback tint.
            if (waiting && !_sprite.Waiting && sprite is null && MissingColor is { } missing) Color = missing;
            return sprite;
        }
        set => _sprite.Set(value);
    }
    private NamedTexture _sprite;

    /// <summary>
    /// A picture by resource name ("ui/button"), for objects laid out before they have a runtime: it is loaded when the
    /// object is live. Setting <see cref="Sprite"/> replaces it.
    /// </summary>
    public string? SpriteName
    {
        get => _sprite.Name;
        set => _sprite.Name = value;
    }

    /// <summary>The colour taken instead of <see cref="Graphic.Color"/> when the named picture is missing.</summary>
    public Color32? MissingColor { get; set; }

    /// <summary>Use the sprite's nine-slice borders when it has them.</summary>
    public bool NineSlice { get; set; } = true;

    /// <summary>Canvas units per border texel (thinner or thicker corners).</summary>
    public float SliceScale { get; set; } = 1f;

    public FillMethod FillMethod { get; set; }

    /// <summary>Shown part in [0, 1] when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }
    private float _fillAmount = 1f;

    /// <summary>Start of a horizontal or vertical fill.</summary>
    public FillStart FillStart { get; set; }

    /// <summary>Start of a radial fill.</summary>
    public RadialOrigin FillOrigin { get; set; } = RadialOrigin.Top;

    public bool Clockwise { get; set; } = true;

    /// <summary>Fit the sprite inside the rect with its own aspect ratio, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius of the solid rect drawn without a sprite.</summary>
    public float CornerRadius { get; set; }

    protected internal override void Draw(WidgetContext ctx)
    {
        var color = DrawColor(ctx);
        if (color.A == 0) return;
        var t = Transform;
        var box = new RectF(0, 0, t.Rect.Width, t.Rect.Height);
        var sprite = Sprite;
        if (sprite is null || sprite.Width <= 0 || sprite.Height <= 0)
        {
            if (FillMethod is FillMethod.Horizontal or FillMethod.Vertical) box = Crop(box);
            else if (FillMethod == FillMethod.Radial360 && FillAmount < 1f) return; // a pie needs a picture
            ctx.Rect(t, box, color, CornerRadius);
            return;
        }
        if (PreserveAspect) box = FitAspect(box, sprite.Width, sprite.Height);
        var source = new RectF(0, 0, sprite.Width, sprite.Height);
        var sliced = NineSlice && !sprite.Borders.IsZero;

        switch (FillMethod)
        {
            case FillMethod.Radial360:
                if (FillAmount >= 1f) goto default;
                ctx.RadialQuad(t, box, sprite, source, color, FillAmount, FillOrigin, Clockwise);
                break;
            case FillMethod.Horizontal or FillMethod.Vertical when FillAmount < 1f:
                if (FillAmount <= 0f) return;
                if (sliced)
                {
                    // Cropping the pieces would squash the corners: clip the whole sliced picture instead.
                    ctx.List.PushScissor(WidgetContext.Bounds(t, Crop(box)));
                    DrawSliced(ctx, t, box, sprite, color);
                    ctx.List.PopScissor();
                }
                else ctx.Quad(t, Crop(box), sprite, Crop(source), color);
                break;
            default:
                if (sliced) DrawSliced(ctx, t, box, sprite, color);
                else ctx.Quad(t, box, sprite, source, color);
                break;
        }
    }

    /// <summary>The filled part of a rect; the same cut applies to the box on screen and to the picture's source.</summary>
    private RectF Crop(RectF r)
    {
        var f = FillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * f;
            return FillStart == FillStart.LeftOrTop ? new RectF(r.X, r.Y, w, r.Height) : new RectF(r.Right - w, r.Y, w, r.Height);
        }
        var h = r.Height * f;
        return FillStart == FillStart.LeftOrTop ? new RectF(r.X, r.Y, r.Width, h) : new RectF(r.X, r.Bottom - h, r.Width, h);
    }

    internal static RectF FitAspect(RectF box, float w, float h)
    {
        if (box.Width <= 0 || box.Height <= 0) return box;
        var scale = MathF.Min(box.Width / w, box.Height / h);
        var fw = w * scale;
        var fh = h * scale;
        return new RectF(box.X + (box.Width - fw) / 2, box.Y + (box.Height - fh) / 2, fw, fh);
    }

    private void DrawSliced(WidgetContext ctx, RectTransform t, RectF box, Texture sprite, Color32 color)
    {
        var b = sprite.Borders;
        float l = b.Left * SliceScale, top = b.Top * SliceScale, r = b.Right * SliceScale, bot = b.Bottom * SliceScale;
        // Borders larger than the rect shrink proportionally so the corners meet instead of overlapping.
        if (l + r > box.Width && l + r > 0)
        {
            var k = box.Width / (l + r);
            l *= k; r *= k;
        }
        if (top + bot > box.Height && top + bot > 0)
        {
            var k = box.Height / (top + bot);
            top *= k; bot *= k;
        }
        float tw = sprite.Width, th = sprite.Height;
        // Columns and rows in the box and in the texture.
        Span<float> dx = [box.X, box.X + l, box.Right - r, box.Right];
        Span<float> dy = [box.Y, box.Y + top, box.Bottom - bot, box.Bottom];
        Span<float> sx = [0, b.Left, tw - b.Right, tw];
        Span<float> sy = [0, b.Top, th - b.Bottom, th];
        for (var row = 0; row < 3; row++)
        {
            var h = dy[row + 1] - dy[row];
            var sh = sy[row + 1] - sy[row];
            if (h <= 0 || sh <= 0) continue;
            for (var col = 0; col < 3; col++)
            {
                var w = dx[col + 1] - dx[col];
                var sw = sx[col + 1] - sx[col];
                if (w <= 0 || sw <= 0) continue;
                ctx.Quad(t, new RectF(dx[col], dy[row], w, h), sprite, new RectF(sx[col], sy[row], sw, sh), color);
            }
        }
    }
}

/// <summary>A picture made at run time (a downloaded or generated texture) with a uv rect.</summary>
public sealed class RawPicture : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in fractions of its size (0,0,1,1 is all of it).</summary>
    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    public bool PreserveAspect { get; set; }

    protected internal override void Draw(WidgetContext ctx)
    {
        var texture = Texture;
        if (texture is null || texture.Width <= 0 || texture.Height <= 0) return;
        var color = DrawColor(ctx);
        var t = Transform;
        var uv = UvRect;
        var source = new RectF(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        var box = new RectF(0, 0, t.Rect.Width, t.Rect.Height);
        if (PreserveAspect) box = Picture.FitAspect(box, MathF.Abs(source.Width), MathF.Abs(source.Height));
        ctx.Quad(t, box, texture, source, color);
    }
}
