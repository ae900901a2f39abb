namespace Marlivo.Engine.Widgets;

/// <summary>A widget that draws over its rect in a colour and can be hit by the pointer.</summary>
public abstract class Graphic : Widget
{
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Alpha of <see cref="Color"/> as a fraction (fades).</summary>
    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>When set the graphic catches the pointer over its rect (and stops it reaching what lies under).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into the colour at draw time by a controlling widget (a button's pressed or disabled tint).</summary>
    public Color32 Tint { get; set; } = Color32.White;

    /// <summary>The colour drawn this frame: colour, tint and the enclosing groups' alpha.</summary>
    protected Color32 DrawColor(WidgetContext ctx)
    {
        var c = Tint == Color32.White ? Color : Color.Multiply(Tint);
        return c.MultiplyAlpha(ctx.Alpha);
    }

    /// <summary>Is a canvas point over this graphic? The rect with rotation and scale by default.</summary>
    public virtual bool HitTest(Vector2 canvasPoint) => WidgetHits.Contains(Transform, canvasPoint);
}

internal static class WidgetHits
{
    /// <summary>Point in the object's rect; skips the matrix inverse for unrotated objects.</summary>
    public static bool Contains(RectTransform t, Vector2 p)
    {
        var m = t.LocalToWorld;
        var r = t.Rect;
        if (m.M12 == 0 && m.M21 == 0)
        {
            if (m.M11 == 0 || m.M22 == 0) return false;
            var x = (p.X - m.M31) / m.M11;
            var y = (p.Y - m.M32) / m.M22;
            return x >= 0 && y >= 0 && x <= r.Width && y <= r.Height;
        }
        return t.ContainsWorldPoint(p);
    }
}
