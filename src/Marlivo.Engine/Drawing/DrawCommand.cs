namespace Marlivo.Engine.Drawing;

/// <summary>What a <see cref="DrawCommand"/> draws.</summary>
public enum DrawKind : byte
{
    /// <summary>A textured quad: <see cref="DrawCommand.Texture"/>, <see cref="DrawCommand.Source"/>, placement, tint.</summary>
    Quad,
    /// <summary>A solid rectangle in <see cref="DrawCommand.Color"/>, rounded when <see cref="DrawCommand.CornerRadius"/> is above zero.</summary>
    Rect,
    /// <summary>A textured quad revealed as a pie: the part swept from <see cref="DrawCommand.FillOrigin"/> over
    /// <see cref="DrawCommand.FillAmount"/> of a full turn around the quad's centre, in the direction of <see cref="DrawCommand.Clockwise"/>.</summary>
    RadialQuad,
    /// <summary>One laid-out line of text: <see cref="DrawCommand.Text"/> from <see cref="DrawCommand.TextStart"/> for <see cref="DrawCommand.TextLength"/> chars.</summary>
    Text,
    /// <summary>Starts clipping to <see cref="DrawCommand.Dest"/> (axis-aligned canvas rect, already intersected with any enclosing clip).</summary>
    PushScissor,
    /// <summary>Ends the innermost clip. When <see cref="DrawCommand.HasOuterClip"/> is set the enclosing clip
    /// <see cref="DrawCommand.Dest"/> must be applied again; otherwise drawing is unclipped.</summary>
    PopScissor,
}

/// <summary>Which face of the bundled font a text command uses.</summary>
public enum FontWeight : byte
{
    /// <summary>The regular face.</summary>
    Regular,
    /// <summary>The bold face.</summary>
    Bold,
    /// <summary>The heaviest face (titles, big numbers).</summary>
    Black,
}

/// <summary>Where a radial fill starts (the 360° sweep begins pointing that way from the centre).</summary>
public enum RadialOrigin : byte
{
    /// <summary>Straight down from the centre.</summary>
    Bottom,
    /// <summary>To the right of the centre.</summary>
    Right,
    /// <summary>Straight up from the centre.</summary>
    Top,
    /// <summary>To the left of the centre.</summary>
    Left,
}

/// <summary>
/// One primitive of a frame, in canvas units (1080 x 1920 reference; x right, y down). The window host maps canvas
/// units to window pixels with <see cref="DrawList.Scale"/> and <see cref="DrawList.Offset"/>.
/// Placement of quads, rects and text follows one rule: the point <see cref="Origin"/> (measured from the top-left
/// of the unrotated destination box, in canvas units) is put at (<see cref="Dest"/>.X, <see cref="Dest"/>.Y), and the
/// box of size <see cref="Dest"/>.Width x <see cref="Dest"/>.Height is rotated clockwise by <see cref="Rotation"/> degrees around it.
/// With Origin = 0 and Rotation = 0, Dest is simply the box. (This is the convention of DrawTexturePro / DrawRectanglePro.)
/// Origin may lie outside the box: pieces of a nine-sliced picture share their object's pivot.
/// Fields that a kind does not use are left at their defaults.
/// </summary>
public struct DrawCommand
{
    /// <summary>What to draw; tells which of the other fields matter.</summary>
    public DrawKind Kind;

    /// <summary>For <see cref="DrawKind.PopScissor"/>: an enclosing clip is still open and <see cref="Dest"/> holds it.</summary>
    public bool HasOuterClip;

    /// <summary>For <see cref="DrawKind.RadialQuad"/>: the sweep runs clockwise on screen.</summary>
    public bool Clockwise;

    /// <summary>For <see cref="DrawKind.RadialQuad"/>: where the sweep starts.</summary>
    public RadialOrigin FillOrigin;

    /// <summary>For <see cref="DrawKind.Text"/>: the font face (hosts without that face use the regular one).</summary>
    public FontWeight Weight;

    /// <summary>Tint (multiplied with the texture for quads), fill colour for rects, glyph colour for text.
    /// Group fades are already multiplied into its alpha.</summary>
    public Color32 Color;

    /// <summary>The picture of <see cref="DrawKind.Quad"/> and <see cref="DrawKind.RadialQuad"/>; null otherwise.
    /// A texture with <see cref="Engine.Texture.Pixels"/> was made at run time: upload again when its Version changes.</summary>
    public Texture? Texture;

    /// <summary>Source rectangle in texels of <see cref="Texture"/> (origin at the top-left of the picture).</summary>
    public RectF Source;

    /// <summary>Destination: X, Y is where <see cref="Origin"/> lands; Width, Height is the box size (canvas units).
    /// For scissor commands it is the axis-aligned clip rect itself.</summary>
    public RectF Dest;

    /// <summary>Rotation and placement point, measured from the top-left of the unrotated box (canvas units).</summary>
    public Vector2 Origin;

    /// <summary>Clockwise rotation on screen, in degrees, around <see cref="Origin"/>.</summary>
    public float Rotation;

    /// <summary>For <see cref="DrawKind.Rect"/>: corner radius in canvas units (0 for sharp corners).</summary>
    public float CornerRadius;

    /// <summary>For <see cref="DrawKind.RadialQuad"/>: the revealed fraction of a full turn, in [0, 1].</summary>
    public float FillAmount;

    /// <summary>For <see cref="DrawKind.Text"/>: the string the line comes from (a reference; never built per frame).</summary>
    public string? Text;

    /// <summary>For <see cref="DrawKind.Text"/>: index of the line's first char in <see cref="Text"/>.</summary>
    public int TextStart;

    /// <summary>For <see cref="DrawKind.Text"/>: number of chars of the line.</summary>
    public int TextLength;

    /// <summary>For <see cref="DrawKind.Text"/>: glyph size (line height of the font) in canvas units.
    /// Dest is the line's box (top-left of the first glyph at Dest.X, Dest.Y when unrotated); Width is the measured width.</summary>
    public float FontSize;

    /// <summary>The chars of a text command's line.</summary>
    public readonly ReadOnlySpan<char> TextSpan => Text is null ? default : Text.AsSpan(TextStart, TextLength);

    /// <summary>The canvas point that an unrotated, unscaled box-local point maps to (rotation about the origin).</summary>
    public readonly Vector2 BoxToCanvas(Vector2 boxPoint)
    {
        var d = boxPoint - Origin;
        if (Rotation != 0)
        {
            var rad = Rotation * (MathF.PI / 180f);
            var (s, c) = MathF.SinCos(rad);
            d = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
        return new Vector2(Dest.X, Dest.Y) + d;
    }
}
