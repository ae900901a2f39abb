/*
 * Builds the two widget trees that the benchmarks draw: a dense grid of cards and a lighter page
 * like a home screen. Each Build method first gets its textures from BenchArt, then adds a canvas
 * to the runtime as a root and hangs the widgets under it, mostly through StressScene.Add. It
 * starts its looping tweens along the way and returns the canvas. Positions are written for an
 * area of 1080 by 1920 units, with each child placed relative to its parent.
 */
using System.Numerics;
using Marlivo.Engine;
using Marlivo.Engine.Drawing;
using Marlivo.Engine.Facilities;
using Marlivo.Engine.Widgets;

namespace Marlivo.Bench;

/// <summary>Pictures the benchmark scenes use: the bundled artwork when present, else small pictures made here.</summary>
internal static class BenchArt
{
    /// <summary>
    /// The size and border arguments shape the made picture alone; loaded artwork comes back as it
    /// is. Without artwork each call makes a new texture, so the scenes call this once per name,
    /// outside their loops, and share the result between widgets.
    /// </summary>
    public static Texture Get(Runtime runtime, string name, int size = 64, float border = 0)
    {
        // The console level is raised just for the lookup, so a missing picture, which is expected
        // here, adds no lower-level console messages; the earlier level is put back before the
        // result is looked at.
        var previous = Log.MinimumConsoleLevel;
        Log.MinimumConsoleLevel = LogLevel.Error;
        var texture = runtime.Resources.LoadTexture(name);
        Log.MinimumConsoleLevel = previous;
        if (texture is not null) return texture;
        // Four bytes per pixel, so the loop steps by 4 and fills one opaque colour. A 64 by 64
        // picture takes 64 × 64 × 4 = 16,384 bytes.
        var pixels = new byte[size * size * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 90; pixels[i + 1] = 120; pixels[i + 2] = 200; pixels[i + 3] = 255;
        }
        var made = Texture.FromPixels(name, size, size, pixels);
        // The same border on all four sides gives the made picture slice borders too, so that
        // widgets which set SliceScale have something to slice.
        made.Borders = new SliceBorders(border, border, border, border);
        return made;
    }
}

/// <summary>
/// 1,000 widgets: 100 cards of 6 pictures (nine-sliced panel, icon, bar track, filled bar, radial badge, button),
/// 3 labels and 1 button, with looping tweens on 100 icons. The window benchmark draws the same scene.
/// </summary>
public static class StressScene
{
    internal static readonly Color32 Ink = Color32.FromHex("#2B2D5C");

    /// <summary>
    /// Keep this a multiple of the 10 columns, because the row count comes from an integer
    /// division. With 95 cards the height would be shared by 9 rows, and cards 90 to 94 would start
    /// at y = 1920, below the canvas area.
    /// </summary>
    public const int Cards = 100;

    public static SceneObject Build(Runtime runtime)
    {
        var panel = BenchArt.Get(runtime, "ui/panel", 128, 40);
        var button = BenchArt.Get(runtime, "ui/button", 128, 40);
        var barBg = BenchArt.Get(runtime, "ui/bar_bg", 64, 16);
        var barFill = BenchArt.Get(runtime, "ui/bar_fill", 64, 16);
        var icon = BenchArt.Get(runtime, "icons/coin");

        var canvas = runtime.AddRoot(Canvas.Create("StressCanvas"));
        const int columns = 10;
        // With 100 cards this is 1080 / 10 = 108 wide and 1920 / 10 = 192 high. The offsets inside
        // a card are written for that size, for example the button that ends at 144 + 40 = 184.
        var cellSize = new Vector2(1080f / columns, 1920f / (Cards / columns));
        for (var i = 0; i < Cards; i++)
        {
            var cell = new SceneObject($"Card{i}");
            // The remainder gives the column and the integer quotient the row, both worked out
            // before the multiplication. Card 37 is in column 7, row 3, and so starts at (756,
            // 576).
            cell.Transform.Place(Vector2.Zero, new Vector2(i % columns * cellSize.X, i / columns * cellSize.Y), cellSize);
            Add(cell, "Background", new Vector2(2, 2), cellSize - new Vector2(4), new Picture { Sprite = panel, SliceScale = 0.25f });
            var iconObj = Add(cell, "Icon", new Vector2(8, 8), new Vector2(40, 40), new Picture { Sprite = icon, PreserveAspect = true });
            Add(cell, "BarTrack", new Vector2(6, 120), new Vector2(cellSize.X - 12, 14), new Picture { Sprite = barBg, SliceScale = 0.4f });
            // Uses the same rectangle as the track. The fill runs from 0.1 in the first column to
            // 1.0 in the last, so no bar is empty and the widths differ along a row.
            Add(cell, "BarFill", new Vector2(6, 120), new Vector2(cellSize.X - 12, 14), new Picture { Sprite = barFill, FillMethod = FillMethod.Horizontal, FillAmount = (i % 10 + 1) / 10f });
            Add(cell, "Badge", new Vector2(cellSize.X - 40, 8), new Vector2(32, 32), new Picture { Sprite = icon, FillMethod = FillMethod.Radial360, FillAmount = 0.7f });
            Add(cell, "Title", new Vector2(52, 8), new Vector2(cellSize.X - 56, 20), new Label { Color = Ink, Text = $"Carta {i}", FontSize = 16, Weight = FontWeight.Bold });
            Add(cell, "Subtitle", new Vector2(6, 52), new Vector2(cellSize.X - 12, 60), new Label { Color = Ink, Text = "Perguntas de ciências e história", FontSize = 12, Wrap = true });
            var buttonObj = Add(cell, "Play", new Vector2(6, 144), new Vector2(cellSize.X - 12, 40), new Picture { Sprite = button, SliceScale = 0.3f });
            // The Button component goes on the object that already holds the picture, while its
            // caption is a child object placed relative to it.
            buttonObj.AddComponent<Button>(b => b.PressedOffset = 4);
            Add(buttonObj, "Text", Vector2.Zero, new Vector2(cellSize.X - 12, 40), new Label { Color = Ink, Text = "Jogar", FontSize = 16, ShrinkToFit = true, MinFontSize = 10 });
            canvas.AddChild(cell);
            // The third argument runs from 0.6 to 1.2 in steps of 0.1. It repeats after 7 cards
            // while a row has 10, so neighbouring rows do not show the same pattern.
            Tween.Scale(iconObj.Transform, 1.2f, 0.6f + i % 7 * 0.1f, Ease.InOutQuad).SetLoops(-1, LoopMode.Yoyo);
        }
        return canvas;
    }

    /// <summary>
    /// Places a new object, gives it its widget and only then attaches it, so the parent receives a
    /// child that is already set up. Pass a new component on each call; textures may be shared. The
    /// object is returned so that callers can add more components or children.
    /// </summary>
    internal static SceneObject Add(SceneObject parent, string name, Vector2 topLeft, Vector2 size, Component widget)
    {
        var obj = new SceneObject(name);
        obj.Transform.Place(Vector2.Zero, topLeft, size);
        obj.AddComponent(widget);
        parent.AddChild(obj);
        return obj;
    }
}

/// <summary>About 40 widgets, like the home screen: header, category buttons in a layout, a coin pill, a bar, tabs, one pulsing button.</summary>
public static class TypicalScene
{
    private static readonly Color32 Ink = StressScene.Ink;

    /// <summary>
    /// Uses the same texture names and helper as StressScene, but has one running tween instead of
    /// 100, so little of the picture changes from frame to frame.
    /// </summary>
    public static SceneObject Build(Runtime runtime)
    {
        var panel = BenchArt.Get(runtime, "ui/panel", 128, 40);
        var button = BenchArt.Get(runtime, "ui/button", 128, 40);
        var pill = BenchArt.Get(runtime, "ui/pill", 64, 31);
        var icon = BenchArt.Get(runtime, "icons/coin");
        var canvas = runtime.AddRoot(Canvas.Create("HomeCanvas"));
        var background = new SceneObject("Background");
        background.Transform.Stretch();
        background.AddComponent(new Picture { Color = Color32.FromHex("#2B2D5C") });
        canvas.AddChild(background);

        var header = StressScene.Add(canvas, "Header", new Vector2(40, 40), new Vector2(1000, 220), new Picture { Sprite = panel });
        StressScene.Add(header, "Avatar", new Vector2(30, 30), new Vector2(160, 160), new Picture { Sprite = icon, PreserveAspect = true });
        StressScene.Add(header, "Name", new Vector2(220, 40), new Vector2(500, 60), new Label { Color = Ink, Text = "Jogadora", FontSize = 48, Alignment = TextAlign.Left });
        var coins = StressScene.Add(header, "Coins", new Vector2(720, 40), new Vector2(250, 80), new Picture { Sprite = pill });
        StressScene.Add(coins, "Icon", new Vector2(10, 10), new Vector2(60, 60), new Picture { Sprite = icon });
        StressScene.Add(coins, "Amount", new Vector2(80, 10), new Vector2(160, 60), new Label { Color = Ink, Text = "1.250", FontSize = 40 });
        StressScene.Add(header, "BarTrack", new Vector2(220, 130), new Vector2(600, 30), new Picture { Sprite = pill });
        StressScene.Add(header, "BarFill", new Vector2(220, 130), new Vector2(600, 30), new Picture { Sprite = pill, FillMethod = FillMethod.Horizontal, FillAmount = 0.6f });
        StressScene.Add(header, "Level", new Vector2(830, 120), new Vector2(150, 50), new Label { Color = Ink, Text = "Nível 7", FontSize = 32 });

        // The four buttons and the three gaps between them need 4 × 190 + 3 × 30 = 850 of the 900
        // units of height. Change the button height, count or spacing together with the height of
        // this list.
        var list = StressScene.Add(canvas, "Categories", new Vector2(90, 330), new Vector2(900, 900), new VerticalLayout { Spacing = 30, ControlChildWidth = true });
        for (var i = 0; i < 4; i++)
        {
            // The position is left at zero because the parent's layout arranges the buttons.
            var b = StressScene.Add(list, $"Category{i}", Vector2.Zero, new Vector2(900, 190), new Picture { Sprite = button });
            b.AddComponent<Button>(x => x.PressedOffset = 4);
            StressScene.Add(b, "Icon", new Vector2(30, 35), new Vector2(120, 120), new Picture { Sprite = icon });
            StressScene.Add(b, "Text", new Vector2(180, 40), new Vector2(680, 110), new Label { Color = Ink, Text = "Ciências e natureza", FontSize = 56, ShrinkToFit = true });
        }

        var play = StressScene.Add(canvas, "Play", new Vector2(240, 1300), new Vector2(600, 200), new Picture { Sprite = button });
        play.AddComponent<Button>();
        StressScene.Add(play, "Text", Vector2.Zero, new Vector2(600, 200), new Label { Color = Ink, Text = "JOGAR", FontSize = 90, Weight = FontWeight.Black });
        Tween.Scale(play.Transform, 1.05f, 0.8f, Ease.InOutQuad).SetLoops(-1, LoopMode.Yoyo);

        // The padding leaves 1040 by 180 units for the tabs, at most 260 by 180 each. Their
        // contents reach 240 across and 170 down, so they rely on the layout to enlarge the
        // nominal 100 by 100 size.
        var tabs = StressScene.Add(canvas, "Tabs", new Vector2(0, 1700), new Vector2(1080, 220), new HorizontalLayout { ControlChildWidth = true, ControlChildHeight = true, Padding = new Padding(20) });
        // Add takes a single component, so the panel picture joins the layout on the same object
        // in a second step.
        tabs.AddComponent(new Picture { Sprite = panel });
        for (var i = 0; i < 4; i++)
        {
            var tab = StressScene.Add(tabs, $"Tab{i}", Vector2.Zero, new Vector2(100, 100), new Picture { Sprite = button, Color = Color32.FromHex("#FFFFFFC0") });
            tab.AddComponent<Button>();
            StressScene.Add(tab, "Icon", new Vector2(80, 20), new Vector2(90, 90), new Picture { Sprite = icon });
            StressScene.Add(tab, "Text", new Vector2(10, 120), new Vector2(230, 50), new Label { Color = Ink, Text = "Loja", FontSize = 36 });
        }
        return canvas;
    }
}
