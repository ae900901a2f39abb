namespace Marlivo.Engine.Drawing;

/// <summary>
/// The primitives of one frame in drawing order (first is at the back), plus the canvas-to-window transform.
/// The widget pass refills it every frame (<c>WidgetSystem</c>); the window host draws it and the headless host only builds it.
/// Commands live in one reusable array of structs, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands;
    private int _count;
    private RectF[] _clips = new RectF[8];
    private int _clipDepth;

    /// <summary>An empty list with room for <paramref name="capacity"/> commands before it grows.</summary>
    public DrawList(int capacity = 1024) => _commands = new DrawCommand[Math.Max(16, capacity)];

    /// <summary>The canvas reference size in canvas units (1080 x 1920).</summary>
    public Vector2 CanvasSize { get; set; } = new(1080, 1920);

    /// <summary>The window size in pixels that the transform was computed for.</summary>
    public Vector2 WindowSize { get; set; } = new(540, 960);

    /// <summary>Window pixels per canvas unit (uniform; the canvas is letterboxed).</summary>
    public float Scale { get; set; } = 0.5f;

    /// <summary>Window pixel position of the canvas's top-left corner (letterbox bars' size).</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Number of commands this frame.</summary>
    public int Count => _count;

    /// <summary>The commands this frame, back to front.</summary>
    public ReadOnlySpan<DrawCommand> Commands => new(_commands, 0, _count);

    /// <summary>The command at an index (by reference; no copy).</summary>
    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _commands[index];
        }
    }

    /// <summary>Canvas point to window pixels.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => canvas * Scale + Offset;

    /// <summary>Window pixels to canvas point.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => Scale > 0 ? (window - Offset) / Scale : Vector2.Zero;

    /// <summary>Sets <see cref="Scale"/> and <see cref="Offset"/> for a window: the canvas at the largest uniform scale that fits, centred.</summary>
    public void SetWindow(Vector2 windowSize)
    {
        WindowSize = windowSize;
        var scale = MathF.Min(windowSize.X / CanvasSize.X, windowSize.Y / CanvasSize.Y);
        if (!(scale > 0)) scale = 0;
        Scale = scale;
        Offset = (windowSize - CanvasSize * scale) / 2;
    }

    /// <summary>
    /// A fingerprint of the picture this list draws: two frames with the same fingerprint look the same, so a host can
    /// let the window rest while it stays put. Texts count by their characters and pictures by identity and version.
    /// </summary>
    public int ContentHash()
    {
        var h = new HashCode();
        h.Add(WindowSize);
        h.Add(_count);
        for (var i = 0; i < _count; i++)
        {
            ref readonly var c = ref _commands[i];
            h.Add((int)c.Kind | (c.HasOuterClip ? 0x100 : 0) | (c.Clockwise ? 0x200 : 0) | ((int)c.FillOrigin << 10) | ((int)c.Weight << 13));
            h.Add(c.Color.R | c.Color.G << 8 | c.Color.B << 16 | c.Color.A << 24);
            h.Add(c.Dest.X); h.Add(c.Dest.Y); h.Add(c.Dest.Width); h.Add(c.Dest.Height);
            h.Add(c.Origin); h.Add(c.Rotation); h.Add(c.CornerRadius); h.Add(c.FillAmount);
            if (c.Texture is { } texture)
            {
                h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(texture));
                h.Add(texture.Version);
                h.Add(c.Source.X); h.Add(c.Source.Y); h.Add(c.Source.Width); h.Add(c.Source.Height);
            }
            if (c.Text is not null)
            {
                h.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.TextSpan));
                h.Add(c.FontSize);
            }
        }
        return h.ToHashCode();
    }

    /// <summary>Empties the list for a new frame (keeps its storage).</summary>
    public void Clear()
    {
        // Drop references so textures and texts of closed screens can be collected; only the used part is touched.
        Array.Clear(_commands, 0, _count);
        _count = 0;
        _clipDepth = 0;
    }

    /// <summary>Appends a slot and returns it by reference for the caller to fill (all fields default).</summary>
    public ref DrawCommand Add(DrawKind kind)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    /// <summary>Textured quad with the placement rule of <see cref="DrawCommand"/>.</summary>
    public void AddQuad(Texture texture, RectF source, RectF dest, Vector2 origin, float rotation, Color32 tint)
    {
        ref var c = ref AddPlaced(DrawKind.Quad, dest, origin, rotation, tint);
        c.Texture = texture;
        c.Source = source;
    }

    /// <summary>Solid rectangle, optionally rounded.</summary>
    public void AddRect(RectF dest, Vector2 origin, float rotation, Color32 color, float cornerRadius = 0)
    {
        ref var c = ref AddPlaced(DrawKind.Rect, dest, origin, rotation, color);
        c.CornerRadius = cornerRadius;
    }

    /// <summary>Textured quad revealed as a pie of <paramref name="fillAmount"/> of a turn.</summary>
    public void AddRadialQuad(Texture texture, RectF source, RectF dest, Vector2 origin, float rotation, Color32 tint,
        float fillAmount, RadialOrigin fillOrigin, bool clockwise)
    {
        ref var c = ref AddPlaced(DrawKind.RadialQuad, dest, origin, rotation, tint);
        c.Texture = texture;
        c.Source = source;
        c.FillAmount = Math.Clamp(fillAmount, 0f, 1f);
        c.FillOrigin = fillOrigin;
        c.Clockwise = clockwise;
    }

    /// <summary>One line of text: chars [start, start + length) of <paramref name="text"/>.</summary>
    public void AddText(string text, int start, int length, float fontSize, RectF dest, Vector2 origin, float rotation, Color32 color,
        FontWeight weight = FontWeight.Regular)
    {
        ref var c = ref AddPlaced(DrawKind.Text, dest, origin, rotation, color);
        c.Text = text;
        c.TextStart = start;
        c.TextLength = length;
        c.FontSize = fontSize;
        c.Weight = weight;
    }

    /// <summary>A slot with the placement every drawn primitive shares.</summary>
    private ref DrawCommand AddPlaced(DrawKind kind, RectF dest, Vector2 origin, float rotation, Color32 color)
    {
        ref var c = ref Add(kind);
        c.Dest = dest;
        c.Origin = origin;
        c.Rotation = rotation;
        c.Color = color;
        return ref c;
    }

    /// <summary>The clip in force (canvas units), if any.</summary>
    public bool TryGetClip(out RectF clip)
    {
        clip = _clipDepth > 0 ? _clips[_clipDepth - 1] : default;
        return _clipDepth > 0;
    }

    /// <summary>Starts clipping to a canvas rect, intersected with the clip already in force.</summary>
    public void PushScissor(RectF rect)
    {
        if (_clipDepth > 0) rect = Intersect(rect, _clips[_clipDepth - 1]);
        if (_clipDepth == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipDepth++] = rect;
        ref var c = ref Add(DrawKind.PushScissor);
        c.Dest = rect;
    }

    /// <summary>Ends the innermost clip; the command carries the enclosing clip to restore, if one is open.</summary>
    public void PopScissor()
    {
        if (_clipDepth == 0) throw new InvalidOperationException("no scissor to pop");
        _clipDepth--;
        ref var c = ref Add(DrawKind.PopScissor);
        if (_clipDepth > 0)
        {
            c.HasOuterClip = true;
            c.Dest = _clips[_clipDepth - 1];
        }
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var r = MathF.Min(a.Right, b.Right);
        var bottom = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, bottom - y));
    }
}
