/*
 * Opens the game's real window through the executable, has it save a screenshot and judges the
 * picture by its pixels. The tests all go through Screenshot, which checks the display, exit code,
 * error output, picture size and number of colours, then returns the decoded image for closer
 * checks. The pixel loops rely on that image holding three bytes per pixel, row by row. One test
 * also has a second X client resize the window while the program runs.
 */
using StbImageSharp;

namespace Marlivo.Desktop.Tests;

/// <summary>The real window under the display the tests run on (Xvfb in CI).</summary>
public class WindowSmokeTests
{
    [Fact]
    public void TheFirstScreen_Runs90Frames_AndTheScreenshotIsNotBlank()
    {
        var image = RunWindow();
        // The fractions 0 to 1 cover the whole picture, 540 by 960 or 518,400 pixels, so the limit
        // of 1000 asks for only about 0.2% of it.
        var bright = Count(image, 0, 1, 0, 1, (r, g, b) => r > 200 && g > 200 && b > 200);
        Assert.True(bright > 1000, $"{bright} bright pixels: no text or pictures on the first screen");
    }

    [Fact]
    public void TheSampleScreen_ShowsTheTitle_AndTheAccentedText()
    {
        var image = RunWindow("--scene", "Placeholder");
        // The title is white on the dark background in the top part of the screen.
        var white = Count(image, 0.15, 0.85, 0.13, 0.24, (r, g, b) => r > 220 && g > 220 && b > 220);
        Assert.True(white > 1500, $"{white} bright pixels where the title should be");
        // "Olá! Ação, coração, você" is drawn in yellow below it (its glyphs are checked by the font coverage tests).
        var yellow = Count(image, 0.1, 0.9, 0.24, 0.29, (r, g, b) => r > 200 && g > 160 && b < 140);
        // The upper limit on blue is what separates yellow from white: a white pixel passes the
        // red and green tests but fails b < 140.
        Assert.True(yellow > 500, $"{yellow} yellow pixels where the sample text should be");
    }

    /// <summary>
    /// Uses a fixed seed so that the run's random choices repeat. The temporary folder is gone on
    /// return, but the image has been decoded into memory by then.
    /// </summary>
    private static ImageResult RunWindow(params string[] extra)
    {
        using var temp = new TempFolder();
        return Screenshot(temp, (shot, data) => Executable.Run(TimeSpan.FromMinutes(2), ["--frames", "90", "--seed", "3", "--screenshot", shot, "--data-dir", data, .. extra]));
    }

    internal static void NeedDisplay()
    {
        // Fails the test instead of skipping it, so a missing display cannot pass unnoticed.
        // Either variable is enough, and systems other than Linux are not checked.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Assert.Fail("DISPLAY is not set: the window test needs a display; run the tests with `bash tools/test.sh`, which gives them a virtual display (xvfb-run -a)");
    }

    /// <summary>Runs the window through <paramref name="run"/> (screenshot path, data folder) and checks the picture is not blank.</summary>
    internal static ImageResult Screenshot(TempFolder temp, Func<string, string, Executable.Result> run, int width = 540, int height = 960)
    {
        // Comes before the run, so a missing display is reported with the way to get one and not
        // as a bare exit code.
        NeedDisplay();
        var shot = temp["shot.png"];
        var r = run(shot, temp["data"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.DoesNotContain("[ERROR]", r.StdErr);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{r}");

        // Asking for RedGreenBlue gives three bytes per pixel even if the file has an alpha
        // channel; the index steps of 3 here and in the other loops depend on it.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (image.Width, image.Height));
        var colours = new HashSet<int>();
        // Packs each pixel into one int so the set can count distinct colours: red 255, green 128,
        // blue 0 becomes 0xFF8000.
        for (var i = 0; i < image.Data.Length; i += 3)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: the window looks blank");
        return image;
    }

    [Fact]
    public void TheWindow_OpensAtTheSizeAndPlaceItHad_AndKeepsThem()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp["data"]);
        var settingsFile = Path.Combine(temp["data"], "settings.json");
        // The size differs from the 540 by 960 that Screenshot expects by default, so a window
        // that ignored these settings would fail its size check.
        var before = new Marlivo.Engine.SettingsStore(settingsFile);
        before.SetInt("window_width", 600);
        before.SetInt("window_height", 1000);
        before.SetInt("window_x", 30);
        before.SetInt("window_y", 20);

        Screenshot(temp, (shot, data) => Executable.Run(TimeSpan.FromMinutes(2), "--frames", "30", "--screenshot", shot, "--data-dir", data), 600, 1000);

        // A new store reads the file as the program left it; the one above was filled before the
        // run.
        var after = new Marlivo.Engine.SettingsStore(settingsFile);
        Assert.Equal((600, 1000, 30, 20), (after.GetInt("window_width"), after.GetInt("window_height"), after.GetInt("window_x"), after.GetInt("window_y")));
    }

    /// <summary>
    /// Each side is raised on its own: 100 by 100 grows to 405 by 720, while 1270 by 400 keeps its
    /// width and only the height becomes 720.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 405, 720)]
    [InlineData(1270, 400, 1270, 720)]
    public async Task AWindowMadeSmallerThanReadable_GoesBackToTheSmallestSize_WithTheGameCentred(int width, int height, int expectedWidth, int expectedHeight)
    {
        using var temp = new TempFolder();
        // Set by the callback while the program runs, as the resize must happen beside it; once
        // Screenshot has returned, the task can be awaited for whether the window was found.
        Task<bool>? resize = null;
        // The first start shows "Como jogar": a white popup in the middle of the game's column.
        var image = Screenshot(temp, (shot, data) => Executable.RunWatched(TimeSpan.FromMinutes(2),
            pid => resize = Task.Run(() => X11Windows.MoveResize(pid, 0, 0, width, height, TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(1.5))),
            "--frames", "150", "--screenshot", shot, "--data-dir", data), expectedWidth, expectedHeight);
        Assert.True(await resize!, "the game's window was not found on the display");

        // Starting from opposite ends lets the first near-white pixel set both edges. With no such
        // pixel left stays above right, and the check below fails.
        var (left, right) = (image.Width, 0);
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var i = (y * image.Width + x) * 3;
            if (image.Data[i] < 240 || image.Data[i + 1] < 240 || image.Data[i + 2] < 240) continue;
            left = Math.Min(left, x);
            right = Math.Max(right, x);
        }
        Assert.True(right > left, "no popup on the screen");
        // For a width of 405 the centre is 202.5, so a popup spanning 40..364 has its middle at
        // 202 and passes.
        var middle = (left + right) / 2.0;
        Assert.True(Math.Abs(middle - image.Width / 2.0) < 12, $"the game's popup spans {left}..{right} of {image.Width}: not centred");
    }

    /// <summary>
    /// The bounds are fractions of the picture, cut to whole pixels, with the end excluded: at a
    /// height of 960, 0.13 to 0.24 covers rows 124 to 229.
    /// </summary>
    internal static int Count(ImageResult image, double x0, double x1, double y0, double y1, Func<int, int, int, bool> match)
    {
        var n = 0;
        for (var y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y++)
        for (var x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x++)
        {
            var i = (y * image.Width + x) * 3;
            if (match(image.Data[i], image.Data[i + 1], image.Data[i + 2])) n++;
        }
        return n;
    }
}
