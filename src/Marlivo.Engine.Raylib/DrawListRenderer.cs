using System.Numerics;
using Marlivo.Engine.Drawing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Marlivo.Engine.Raylib;

/// <summary>Draws a frame's draw list with raylib: canvas units to window pixels, textures from the cache, text in the bundled font.</summary>
public sealed class DrawListRenderer
{
    private readonly TextureCache _textures;
    private readonly FontSet _fonts;
    // Box-local points of one radial fill: the centre, then the swept part of the outline.
    private readonly Vector2[] _fan = new Vector2[8];

    public DrawListRenderer(TextureCache textures, FontSet fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>Colour of the bars around a letterboxed canvas and of the canvas before anything is drawn.</summary>
    public Color Background { get; set; } = new(0x1B, 0x15, 0x38, 255);

    /// <summary>Clears the window and draws every command; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawList list)
    {
        _textures.Preload(list);
        RL.ClearBackground(Background);
        var scale = list.Scale;
        var offset = list.Offset;
        var commands = list.Commands;
        var clipped = false;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(in c, scale, offset);
                    break;
                case DrawKind.Rect:
                    DrawRect(in c, scale, offset);
                    break;
                case DrawKind.RadialQuad:
                    DrawRadial(in c, scale, offset);
                    break;
                case DrawKind.Text:
                    if (c.Color.A == 0) break;
                    _fonts[c.Weight].Draw(c.TextSpan, new Vector2(c.Dest.X, c.Dest.Y) * scale + offset, c.Origin * scale, c.Rotation,
                        c.FontSize * scale, ToColor(c.Color));
                    break;
                case DrawKind.PushScissor:
                    if (clipped) RL.EndScissorMode();
                    BeginScissor(c.Dest, scale, offset);
                    clipped = true;
                    break;
                case DrawKind.PopScissor:
                    if (clipped) RL.EndScissorMode();
                    clipped = c.HasOuterClip;
                    if (clipped) BeginScissor(c.Dest, scale, offset);
                    break;
            }
        }
        if (clipped) RL.EndScissorMode();
    }

    public static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    private void DrawQuad(in DrawCommand c, float scale, Vector2 offset)
    {
        if (c.Texture is null || c.Color.A == 0) return;
        var tex = _textures.Get(c.Texture);
        var dest = new Rectangle(c.Dest.X * scale + offset.X, c.Dest.Y * scale + offset.Y, c.Dest.Width * scale, c.Dest.Height * scale);
        var source = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
        RL.DrawTexturePro(tex, source, dest, c.Origin * scale, c.Rotation, ToColor(c.Color));
    }

    private static void DrawRect(in DrawCommand c, float scale, Vector2 offset)
    {
        if (c.Color.A == 0) return;
        var color = ToColor(c.Color);
        var w = c.Dest.Width * scale;
        var h = c.Dest.Height * scale;
        var pos = new Vector2(c.Dest.X, c.Dest.Y) * scale + offset;
        var radius = c.CornerRadius * scale;
        if (radius <= 0.5f)
        {
            RL.DrawRectanglePro(new Rectangle(pos.X, pos.Y, w, h), c.Origin * scale, c.Rotation, color);
            return;
        }
        var roundness = Math.Clamp(radius / (MathF.Min(w, h) / 2), 0f, 1f);
        var segments = Math.Clamp((int)(radius / 2), 4, 16);
        if (c.Rotation == 0)
        {
            var o = c.Origin * scale;
            RL.DrawRectangleRounded(new Rectangle(pos.X - o.X, pos.Y - o.Y, w, h), roundness, segments, color);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(pos.X, pos.Y, 0);
        Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        RL.DrawRectangleRounded(new Rectangle(-c.Origin.X * scale, -c.Origin.Y * scale, w, h), roundness, segments, color);
        Rlgl.PopMatrix();
    }

    private static void BeginScissor(RectF r, float scale, Vector2 offset)
    {
        var x0 = (int)MathF.Floor(r.X * scale + offset.X);
        var y0 = (int)MathF.Floor(r.Y * scale + offset.Y);
        var x1 = (int)MathF.Ceiling(r.Right * scale + offset.X);
        var y1 = (int)MathF.Ceiling(r.Bottom * scale + offset.Y);
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// A pie cut out of a textured quad: triangles from the box centre to the outline, split at the box corners so the
    /// outline between two points is a straight edge and the texture maps without distortion.
    /// </summary>
    private void DrawRadial(in DrawCommand c, float scale, Vector2 offset)
    {
        if (c.Texture is null || c.Color.A == 0 || c.FillAmount <= 0) return;
        var w = c.Dest.Width;
        var h = c.Dest.Height;
        if (w <= 0 || h <= 0) return;
        var count = RadialOutline(w, h, c.FillAmount, c.FillOrigin, c.Clockwise, _fan);
        var tex = _textures.Get(c.Texture);
        float tw = tex.Width, th = tex.Height;
        var color = ToColor(c.Color);
        var centre = new Vector2(w / 2, h / 2);
        Rlgl.CheckRenderBatchLimit(count * 3);
        // Begin first: switching the batch to triangles resets its texture to the default one.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var mid = Project(in c, centre, scale, offset);
        var prev = Project(in c, _fan[0], scale, offset);
        for (var i = 1; i < count; i++)
        {
            var next = Project(in c, _fan[i], scale, offset);
            // raylib culls back faces: each triangle goes counter-clockwise on screen (negative cross with y down),
            // whatever the sweep direction or a mirrored scale.
            var cross = (prev.Pos.X - mid.Pos.X) * (next.Pos.Y - mid.Pos.Y) - (prev.Pos.Y - mid.Pos.Y) * (next.Pos.X - mid.Pos.X);
            Emit(mid);
            if (cross <= 0) { Emit(prev); Emit(next); }
            else { Emit(next); Emit(prev); }
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Emit(in (Vector2 Pos, Vector2 Uv) v)
        {
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(v.Pos.X, v.Pos.Y);
        }

        (Vector2 Pos, Vector2 Uv) Project(in DrawCommand cmd, Vector2 local, float s, Vector2 o)
        {
            var uv = new Vector2((cmd.Source.X + local.X / w * cmd.Source.Width) / tw, (cmd.Source.Y + local.Y / h * cmd.Source.Height) / th);
            return (cmd.BoxToCanvas(local) * s + o, uv);
        }
    }

    /// <summary>
    /// Points of the swept outline of a w x h box (box-local, y down), from the start direction over
    /// <paramref name="amount"/> of a turn: the first point, every corner passed, the last point. Returns how many.
    /// </summary>
    public static int RadialOutline(float w, float h, float amount, RadialOrigin origin, bool clockwise, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        // Angles on screen with y down: 0 points right, +90 down; growing angles turn clockwise.
        var start = origin switch
        {
            RadialOrigin.Right => 0f,
            RadialOrigin.Bottom => MathF.PI / 2,
            RadialOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2,
        };
        var sweep = amount * MathF.Tau * (clockwise ? 1 : -1);
        var hw = w / 2;
        var hh = h / 2;
        var corner = MathF.Atan2(hh, hw);
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];

        var n = 0;
        points[n++] = OnBox(start);
        // Corners passed, in sweep order; each corner direction appears once per turn.
        var from = MathF.Min(start, start + sweep);
        var to = MathF.Max(start, start + sweep);
        Span<float> passed = stackalloc float[5];
        var k = 0;
        for (var turn = -1; turn <= 1; turn++)
            foreach (var a in corners)
            {
                var angle = a + turn * MathF.Tau;
                if (angle > from + 1e-5f && angle < to - 1e-5f && k < passed.Length) passed[k++] = angle;
            }
        passed[..k].Sort();
        if (!clockwise) passed[..k].Reverse();
        foreach (var a in passed[..k]) points[n++] = OnBox(a);
        points[n++] = OnBox(start + sweep);
        return n;

        Vector2 OnBox(float angle)
        {
            var (s, cos) = MathF.SinCos(angle);
            var tx = MathF.Abs(cos) > 1e-6f ? hw / MathF.Abs(cos) : float.MaxValue;
            var ty = MathF.Abs(s) > 1e-6f ? hh / MathF.Abs(s) : float.MaxValue;
            var t = MathF.Min(tx, ty);
            return new Vector2(hw + cos * t, hh + s * t);
        }
    }
}
