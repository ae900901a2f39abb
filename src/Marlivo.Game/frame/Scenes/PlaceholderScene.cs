/*
 * Builds a self-contained sample screen straight from canvas children, without the layout helpers
 * of the game's scenes. Both wheel pictures are optional: a missing wheel is replaced by slices
 * cut from a generated disc, and a missing pointer is left out. The private component at the end
 * turns the wheel object, whichever form it took.
 */
namespace Marlivo;

/// <summary>The host's sample screen (`--scene Placeholder`): the title, a line of accented text and a turning wheel.</summary>
public static class PlaceholderScene
{
    public static void Build(Runtime runtime)
    {
        var canvas = Canvas.Create();
        var background = canvas.CreateChild("Background");
        background.Transform.Stretch();
        background.AddComponent<Picture>(p => { p.Color = GameSetup.Background; p.RaycastTarget = false; });

        var title = canvas.CreateChild("Title");
        title.Transform.Place(new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(960, 200));
        title.AddComponent<Label>(l =>
        {
            l.Text = "Marlivo";
            l.FontSize = 170;
            l.Weight = FontWeight.Black;
            l.Color = Color32.White;
        });

        var sample = canvas.CreateChild("Sample");
        sample.Transform.Place(new Vector2(0.5f, 0), new Vector2(0, 480), new Vector2(960, 90));
        sample.AddComponent<Label>(l =>
        {
            l.Text = "Olá! Ação, coração, você";
            l.FontSize = 60;
            l.Color = Color32.FromHex("#FFD54A");
        });

        var wheelTexture = runtime.Resources.LoadTexture("wheel/wheel");
        var wheel = canvas.CreateChild("Wheel");
        wheel.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 220), new Vector2(820, 820));
        if (wheelTexture is not null)
            wheel.AddComponent<Picture>(p => { p.Sprite = wheelTexture; p.PreserveAspect = true; p.RaycastTarget = false; });
        else
            AddPieces(wheel);
        // Sits on the wheel object itself, so the picture or the child slices turn alike, while
        // the pointer, a child of the canvas, stays still.
        wheel.AddComponent<Spin>(s => s.DegreesPerSecond = 24);

        if (runtime.Resources.LoadTexture("wheel/pointer") is { } pointerTexture)
        {
            var pointer = canvas.CreateChild("Pointer");
            // The wheel's centre is at 220 and its radius is 820 / 2 = 410, so its top edge is at
            // -190; another 30 up puts the pointer at -220.
            pointer.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 220 - 410 - 30), new Vector2(140, 170));
            pointer.AddComponent<Picture>(p => { p.Sprite = pointerTexture; p.PreserveAspect = true; p.RaycastTarget = false; });
        }

        runtime.AddRoot(canvas);
    }

    // Without the wheel picture: six coloured slices cut out of a white disc made at run time.
    private static void AddPieces(SceneObject wheel)
    {
        var disc = Disc(256);
        string[] colours = ["#E84855", "#F9A03F", "#FFD54A", "#3BB273", "#2E86DE", "#8E5CD9"];
        for (var i = 0; i < colours.Length; i++)
        {
            var piece = wheel.CreateChild($"Piece{i}");
            piece.Transform.Stretch();
            // Six slices of 60 degrees close the circle, matching the 1/6 fill below; a different
            // number of colours means changing both.
            piece.Transform.Rotation = i * 60;
            var colour = Color32.FromHex(colours[i]);
            Ui.WheelSlice(piece, disc, colour, 1f / 6f);
        }
    }

    private static Texture Disc(int size)
    {
        var rgba = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance from the pixel's centre to the disc's centre. The clamp below turns it into
            // a one-pixel soft edge: with r = 128, a distance of 127 or less is opaque, 127.5
            // gives alpha 0.5 (stored as 127) and 128 or more is clear.
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            var a = Math.Clamp(r - d, 0f, 1f);
            var i = (y * size + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = (byte)(a * 255);
        }
        return Texture.FromPixels("placeholder-disc", size, size, rgba);
    }

    /// <summary>Turns its object at a steady speed.</summary>
    private sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; }

        /// <summary>
        /// Scaling by the frame time keeps the speed independent of the frame rate: 24 degrees a
        /// second is a full turn in 15 seconds. The remainder keeps the angle below 360, so it does
        /// not grow and lose float precision.
        /// </summary>
        protected override void OnUpdate() => Transform.Rotation = (Transform.Rotation + DegreesPerSecond * DeltaTime) % 360f;
    }
}
