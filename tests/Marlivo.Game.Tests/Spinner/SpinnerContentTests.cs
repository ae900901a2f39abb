/*
 * Checks the authored content against itself and against the files on disk, so that a mistake in
 * the data shows without playing a game. The constructor registers the content and installs the
 * spinner on a bare headless host; each test then loads settings from its resources. The wheel's
 * angles are compared with the picture's sector order, its entries with the configured categories,
 * and the trophy table with the enum.
 */
using Marlivo.Game.Spinner;
using Marlivo.App.UI.Popups;
using Marlivo.Game.Spinner.Scenes;

namespace Marlivo.Game.Tests.Spinner;

/// <summary>The authored wheel, trophy pictures and rating popup settings.</summary>
public sealed class SpinnerContentTests : IDisposable
{
    /// <summary>The wheel picture's sectors, clockwise from the top, 30° each.</summary>
    private static readonly string[] PictureOrder =
        ["historia", "geografia", "ciencias", "coroa", "esportes", "artes", "musica", "coroa", "cinema", "tecnologia", "natureza", "brasil"];

    private readonly HeadlessHost _host = new();

    public SpinnerContentTests()
    {
        GameContent.Register(_host.Runtime.Resources);
        SpinnerSetup.Install(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Names are stored without folder or extension, so "x" is looked for as images/x.png. A
    /// missing name counts as a missing picture.
    /// </summary>
    private bool PictureExists(string? name)
        => name is not null && File.Exists(_host.Runtime.Resources.PathOf(Path.Combine("images", name + ".png")));

    [Fact]
    public void EveryRestingAngle_SelectsTheSectorThatTheWheelPictureShowsUnderThePointer()
    {
        var entries = SpinnerWheelSettings.Load(_host.Runtime)!.Entries;
        for (var sector = 0; sector < 12; sector++)
        {
            // Turned by −30k degrees (clockwise on screen is positive), sector k comes to the top.
            var angle = -30 * sector;
            // Sector 1 rests at -30 and must select geografia. The crown is on sectors 3 and 7, so
            // its entry has to hold both -90 and -210.
            var selected = entries.FirstOrDefault(e => e.Angles.Contains(angle));
            Assert.True(selected is not null, $"no entry rests at {angle}");
            Assert.Equal(PictureOrder[sector], selected.Id);
        }
        // The loop above would not notice a surplus angle. Here each one must be a multiple of 30
        // above -360, since -360 would be the position of 0 again.
        Assert.All(entries.SelectMany(e => e.Angles), a => Assert.True(a <= 0 && a > -360 && a % 30 == 0, $"angle {a}"));
    }

    [Fact]
    public void EveryCategoryHasOneEntry_TheOthersAreSpecial_AndThePicturesAreThere()
    {
        var wheel = SpinnerWheelSettings.Load(_host.Runtime)!;
        var categories = GameConfigurationLoader.LoadGameConfiguration(_host.Runtime, "GameConfiguration")!.Categories;
        foreach (var category in categories)
        {
            var entry = Assert.Single(wheel.Entries, e => e.Id == category.Id);
            Assert.False(entry.IsSpecialCategory);
            Assert.Equal(category.HeaderColor, entry.ColorRepresentation);
            Assert.Equal(category.Name, entry.Name);
        }
        // Exactly one entry may have an id that no category has. It must be marked special and be
        // the sole member of both lists.
        var special = Assert.Single(wheel.Entries, e => categories.All(c => c.Id != e.Id));
        Assert.True(special.IsSpecialCategory);
        Assert.Equal([special], wheel.SkipCategories);
        Assert.Equal([special], wheel.OpenWhenCategoryIs);
        Assert.All(wheel.Entries, e =>
        {
            Assert.True(PictureExists(e.ImageName), e.ImageName);
            Assert.True(PictureExists(e.BtnImageName), e.BtnImageName);
            Assert.True(PictureExists(e.BackgroundImageName), e.BackgroundImageName);
        });
    }

    [Fact]
    public void TheTrophyTable_HoldsEveryType_AndTheRatingPopupOpensAnHttpsStorePage()
    {
        var trophies = TrophySettings.Load(_host.Runtime)!;
        // Goes through the enum itself, so a trophy type added later without a table entry fails
        // here.
        foreach (var type in Enum.GetValues<TrophyType>()) Assert.NotNull(trophies.GetBy(type));
        // A type missing from the table throws instead of giving null.
        Assert.Throws<KeyNotFoundException>(() => new TrophySettings().GetBy(TrophyType.Gold));

        var rating = _host.Runtime.Resources.Load<RatingPopupSettings>(nameof(RatingPopupSettings))!;
        Assert.True(Uri.TryCreate(rating.Url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps, rating.Url);
        Assert.False(string.IsNullOrWhiteSpace(rating.Text));
    }
}
