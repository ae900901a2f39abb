/*
 * Times two ways of drawing the same scene and judges the engine by the ratio of its mean frame
 * time to that of bare raylib calls. Run opens the window and a temporary data folder, then
 * Measure builds the scene, warms up both paths and times them in turn. BareScene is built from
 * the draw list that the engine's warm-up frames leave behind, so the engine has to render before
 * it is constructed. From then on it replays that one snapshot, while the engine updates and lays
 * out anew each frame. Both paths use the host's window, textures and fonts, so the host has to
 * outlive them.
 */
using System.Diagnostics;
using System.Numerics;
using Marlivo.Engine;
using Marlivo.Engine.Drawing;
using Marlivo.Engine.Raylib;
using Marlivo.Engine.Widgets;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Marlivo.Bench;

/// <summary>
/// The stress scene drawn in a real window, through the engine (update, layout, draw list, renderer) and as the same
/// primitives through bare raylib calls, in alternating blocks so both see the same machine state. No frame cap.
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Frames counts per side, so 600 in blocks of 60 gives ten rounds. Keep it a multiple of
    /// Block: 630 would run eleven rounds and collect 660 samples while the report still said 630.
    /// </summary>
    private const int Frames = 600, Block = 60, Warmup = 60;

    public static int Run(string[] args)
    {
        Log.MinimumConsoleLevel = LogLevel.Warning;
        var content = ResourceStore.FindContentRoot();
        RaylibHost host;
        try
        {
            // With a frame cap, EndDrawing would wait out the rest of each frame and pull the
            // ratio towards 1. The fixed size matters because BareScene works out its pixel
            // positions only once.
            host = new RaylibHost(new RaylibHostOptions
            {
                FontPath = Path.Combine(content, "fonts", "Lato-Regular.ttf"),
                TargetFps = 0,
                Resizable = false,
                Title = "Marlivo bench",
            });
        }
        catch (StartupException ex)
        {
            Console.Error.WriteLine($"window bench: {ex.Message}");
            return 1;
        }
        using (host)
        {
            var dataDir = Path.Combine(Path.GetTempPath(), "marlivo-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dataDir);
            try
            {
                return Measure(host, content, dataDir);
            }
            finally
            {
                // An IOException here leaves the folder behind instead of replacing the result of
                // the measurement.
                try { Directory.Delete(dataDir, true); } catch (IOException) { }
            }
        }
    }

    private static int Measure(RaylibHost host, string content, string dataDir)
    {
        // Game time moves by the same step however long a frame really takes, so a slow machine
        // simulates the same scene as a fast one.
        var clock = new ManualClock(1f / 60f);
        var runtime = new Runtime(new EngineServices
        {
            Clock = clock,
            Resources = new ResourceStore(content),
            Settings = SettingsStore.InMemory(),
            DataDirectory = dataDir,
            Audio = new SilentAudio(),
            TextMeasurer = host.TextMeasurer,
            Platform = new DesktopPlatform { LaunchProcesses = false },
        });
        var widgets = WidgetSystem.Install(runtime);
        var root = StressScene.Build(runtime);
        var counts = $"{CountWidgets(root)} widgets";
        // Over the scene, so hover hit-testing runs every frame as in the headless benchmark.
        runtime.Input.PointerPosition = new Vector2(270, 480);

        // The order matters: the window size is set before the frame that lays out against it, and
        // Render refreshes the draw list that the renderer then draws. EndDrawing lies inside the
        // timed span here and in BareScene.Frame, so both sides pay for presenting the frame.
        void EngineFrame()
        {
            runtime.Input.WindowSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
            runtime.Frame();
            widgets.Render(runtime);
            RL.BeginDrawing();
            host.Renderer.Draw(widgets.DrawList);
            RL.EndDrawing();
        }

        for (var i = 0; i < Warmup; i++) EngineFrame();
        // Converting the draw list happens here, outside the timed loops, so its cost falls on
        // neither side.
        var bare = new BareScene(widgets.DrawList, host);
        for (var i = 0; i < Warmup; i++) bare.Frame();

        var engineTimes = new List<double>(Frames);
        var bareTimes = new List<double>(Frames);
        var watch = new Stopwatch();
        for (var done = 0; done < Frames; done += Block)
        {
            for (var i = 0; i < Block; i++)
            {
                watch.Restart();
                EngineFrame();
                // The elapsed time is read before Add runs, so storing a sample is not part of
                // that sample.
                engineTimes.Add(watch.Elapsed.TotalMilliseconds);
            }
            for (var i = 0; i < Block; i++)
            {
                watch.Restart();
                bare.Frame();
                bareTimes.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        runtime.Shutdown();

        var engineMean = engineTimes.Average();
        var bareMean = bareTimes.Average();
        // Means are compared, not p99 values. For example, 2.2 ms against 2.0 ms gives 1.1 and
        // passes, while 2.4 ms gives 1.2 and fails.
        var ratio = engineMean / bareMean;
        Console.WriteLine($"window bench: stress scene ({counts}), {widgets.DrawList.Count} draw commands, " +
                          $"{RL.GetScreenWidth()}x{RL.GetScreenHeight()} window, {Frames} frames each in blocks of {Block}, no frame cap");
        Console.WriteLine($"  engine   mean {engineMean,7:0.000} ms   p99 {P99(engineTimes),7:0.000} ms");
        Console.WriteLine($"  bare     mean {bareMean,7:0.000} ms   p99 {P99(bareTimes),7:0.000} ms");
        var goals = new Goals("window");
        Console.WriteLine($"  ratio engine/bare {ratio:0.000} (target <= 1.15): {goals.Check("engine/bare frame time <= 1.15", ratio <= 1.15)}");
        return goals.Finish();
    }

    /// <summary>
    /// Counts matching components, not objects, through the whole tree including the root: an
    /// object carrying two of them adds two. The number is only printed.
    /// </summary>
    private static int CountWidgets(SceneObject obj)
    {
        var n = 0;
        foreach (var c in obj.Components) if (c is Graphic or Button or Slider) n++;
        foreach (var child in obj.Children) n += CountWidgets(child);
        return n;
    }

    /// <summary>
    /// Nearest-rank percentile on a sorted copy. With 600 samples the rank is 594, so index 593 is
    /// returned and six slower frames lie above it. The list must hold at least one value.
    /// </summary>
    private static double P99(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
    }

    /// <summary>One frame's primitives, turned into plain raylib arguments once and drawn with raylib's own calls.</summary>
    private sealed class BareScene
    {
        private enum Op : byte { Texture, Rect, Rounded, Radial, Text, Scissor, EndScissor }

        /// <summary>
        /// One shape serves all operations, so some fields change meaning. For EndScissor, a
        /// Roundness above 0 says that an outer clip has to be restored, and Dest holds that clip.
        /// </summary>
        private readonly record struct Item(Op Op, Texture2D Texture, Rectangle Source, Rectangle Dest, Vector2 Origin,
            float Rotation, Color Color, float Roundness, string? Text, float FontSize, Vector2[]? Fan, Vector2[]? Uv, Font Font = default);

        private readonly Item[] _items;
        private readonly Color _background = new(0x1B, 0x15, 0x38, 255);

        public BareScene(DrawList list, RaylibHost host)
        {
            var s = list.Scale;
            var o = list.Offset;
            var items = new List<Item>();
            foreach (var c in list.Commands)
            {
                // Canvas units become window pixels: positions take scale and offset, sizes only
                // the scale. With scale 2 and offset 10, X 5 and width 20 become 20 and 40.
                var dest = new Rectangle(c.Dest.X * s + o.X, c.Dest.Y * s + o.Y, c.Dest.Width * s, c.Dest.Height * s);
                var color = new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                switch (c.Kind)
                {
                    case DrawKind.Quad:
                        items.Add(new Item(Op.Texture, host.Textures.Get(c.Texture!), new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height),
                            dest, c.Origin * s, c.Rotation, color, 0, null, 0, null, null));
                        break;
                    case DrawKind.Rect:
                        var radius = c.CornerRadius * s;
                        // raylib wants roundness as a fraction of half the shorter side. A 100x40
                        // box with radius 10 gives 10 / 20 = 0.5, and radius 30 gives 1.5, clamped
                        // to 1. Radii up to half a pixel are drawn as plain rectangles.
                        items.Add(radius > 0.5f
                            ? new Item(Op.Rounded, default, default, dest, c.Origin * s, c.Rotation, color,
                                Math.Clamp(radius / (MathF.Min(dest.Width, dest.Height) / 2), 0f, 1f), null, 0, null, null)
                            : new Item(Op.Rect, default, default, dest, c.Origin * s, c.Rotation, color, 0, null, 0, null, null));
                        break;
                    case DrawKind.RadialQuad:
                    {
                        Span<Vector2> outline = stackalloc Vector2[8];
                        var n = DrawListRenderer.RadialOutline(c.Dest.Width, c.Dest.Height, c.FillAmount, c.FillOrigin, c.Clockwise, outline);
                        var tex = host.Textures.Get(c.Texture!);
                        // Index 0 is the centre and 1 to n are the outline points, with uv kept in
                        // step.
                        var fan = new Vector2[n + 1];
                        var uv = new Vector2[n + 1];
                        var centre = new Vector2(c.Dest.Width / 2, c.Dest.Height / 2);
                        for (var i = 0; i <= n; i++)
                        {
                            var local = i == 0 ? centre : outline[i - 1];
                            fan[i] = c.BoxToCanvas(local) * s + o;
                            // The point's share of the box picks a spot in the source rectangle,
                            // then is divided by the texture size. With local X 10 in a box 40
                            // wide, source X 64, width 32 and a texture 128 wide, this is (64 + 8)
                            // / 128 = 0.5625.
                            uv[i] = new Vector2((c.Source.X + local.X / c.Dest.Width * c.Source.Width) / tex.Width,
                                (c.Source.Y + local.Y / c.Dest.Height * c.Source.Height) / tex.Height);
                        }
                        // Counter-clockwise on screen, as raylib culls the other side.
                        var cross = (fan[1].X - fan[0].X) * (fan[2].Y - fan[0].Y) - (fan[1].Y - fan[0].Y) * (fan[2].X - fan[0].X);
                        // Y grows downwards, so a positive cross product means clockwise: from
                        // centre (0,0), points (1,0) then (0,1) give 1. Reversing from index 1
                        // keeps the centre first, and both arrays must turn together to keep their
                        // pairs.
                        if (n >= 2 && cross > 0)
                        {
                            Array.Reverse(fan, 1, n);
                            Array.Reverse(uv, 1, n);
                        }
                        items.Add(new Item(Op.Radial, tex, default, dest, default, 0, color, 0, null, 0, fan, uv));
                        break;
                    }
                    case DrawKind.Text:
                        // The span is copied into a string because the item outlives the draw
                        // command it came from.
                        items.Add(new Item(Op.Text, default, default, dest, c.Origin * s, c.Rotation, color, 0, c.TextSpan.ToString(),
                            c.FontSize * s, null, null, host.Fonts[c.Weight].Font));
                        break;
                    case DrawKind.PushScissor:
                        items.Add(new Item(Op.Scissor, default, default, dest, default, 0, default, 0, null, 0, null, null));
                        break;
                    case DrawKind.PopScissor:
                        items.Add(new Item(Op.EndScissor, default, default, c.HasOuterClip ? dest : default, default, 0, default,
                            c.HasOuterClip ? 1 : 0, null, 0, null, null));
                        break;
                }
            }
            _items = items.ToArray();
        }

        public void Frame()
        {
            RL.BeginDrawing();
            RL.ClearBackground(_background);
            // Items are drawn in list order, since later ones paint over earlier ones and scissor
            // items affect what follows. The ref avoids copying this large struct for each item.
            foreach (ref readonly var it in _items.AsSpan())
            {
                switch (it.Op)
                {
                    case Op.Texture:
                        RL.DrawTexturePro(it.Texture, it.Source, it.Dest, it.Origin, it.Rotation, it.Color);
                        break;
                    case Op.Rect:
                        RL.DrawRectanglePro(it.Dest, it.Origin, it.Rotation, it.Color);
                        break;
                    case Op.Rounded:
                        // This call takes no origin, so the origin is subtracted from the position
                        // by hand.
                        RL.DrawRectangleRounded(new Rectangle(it.Dest.X - it.Origin.X, it.Dest.Y - it.Origin.Y, it.Dest.Width, it.Dest.Height),
                            it.Roundness, 8, it.Color);
                        break;
                    case Op.Radial:
                        Rlgl.Begin(DrawMode.Triangles);
                        Rlgl.SetTexture(it.Texture.Id);
                        Rlgl.Color4ub(it.Color.R, it.Color.G, it.Color.B, it.Color.A);
                        // Each step joins the centre to two neighbouring outline points, so five
                        // entries make three triangles and fewer than three draw nothing.
                        for (var i = 2; i < it.Fan!.Length; i++)
                        {
                            Vertex(it, 0);
                            Vertex(it, i - 1);
                            Vertex(it, i);
                        }
                        Rlgl.End();
                        Rlgl.SetTexture(0);
                        break;
                    case Op.Text:
                        RL.DrawTextPro(it.Font, it.Text!, new Vector2(it.Dest.X, it.Dest.Y), it.Origin, it.Rotation, it.FontSize, 0, it.Color);
                        break;
                    case Op.Scissor:
                        // raylib holds a single scissor rectangle, not a stack, so a nested clip
                        // replaces the current one.
                        RL.EndScissorMode();
                        RL.BeginScissorMode((int)it.Dest.X, (int)it.Dest.Y, (int)it.Dest.Width, (int)it.Dest.Height);
                        break;
                    case Op.EndScissor:
                        RL.EndScissorMode();
                        // Ending the mode drops clipping altogether, so the enclosing clip has to
                        // be started again if there was one.
                        if (it.Roundness > 0) RL.BeginScissorMode((int)it.Dest.X, (int)it.Dest.Y, (int)it.Dest.Width, (int)it.Dest.Height);
                        break;
                }
            }
            RL.EndDrawing();
        }

        /// <summary>
        /// The texture coordinate goes first because rlgl attaches the current one to the next
        /// vertex submitted.
        /// </summary>
        private static void Vertex(in Item it, int i)
        {
            Rlgl.TexCoord2f(it.Uv![i].X, it.Uv[i].Y);
            Rlgl.Vertex2f(it.Fan![i].X, it.Fan[i].Y);
        }
    }
}
