/*
 * Pairs each resource name with a function that draws it, and lists the 9-slice borders for the
 * pictures that stretch. Building the list draws nothing itself: a picture is made when the caller
 * invokes its Make. The names in Slices repeat names added in All and have to be changed together
 * with them. For the button, the top and bottom borders add up to 90 in both states (40 + 50 and
 * 46 + 44), so pressing moves the split and keeps the total.
 */
namespace Marlivo.ArtGen;

/// <summary>Every picture the game loads, by resource name (path under content/images without ".png").</summary>
public static class Catalogue
{
    public static List<(string Name, Func<Canvas> Make)> All()
    {
        var list = new List<(string, Func<Canvas>)>();
        foreach (var c in Palette.Categories)
            list.Add(($"categories/{c.Id}", () => Badges.Category(c.Id)));
        // Added by hand on top of the loop; the headers loop below runs over Palette.Categories
        // alone, so these two lines add badges and no headers.
        list.Add(("categories/any", () => Badges.Category("any")));
        list.Add(("categories/coroa", () => Badges.Category("coroa")));
        foreach (var c in Palette.Categories)
            list.Add(($"headers/{c.Id}", () => Headers.Make(c.Id)));

        list.Add(("trophies/bronze", () => Trophies.Cup(Palette.BronzeLight, Palette.Bronze, Palette.BronzeDark, stars: 1)));
        list.Add(("trophies/silver", () => Trophies.Cup(Palette.SilverLight, Palette.Silver, Palette.SilverDark, stars: 2)));
        list.Add(("trophies/gold", () => Trophies.Cup(Palette.GoldLight, Palette.Gold, Palette.GoldDark, stars: 3)));
        list.Add(("trophies/empty", Trophies.Empty));
        list.Add(("trophies/glow", Trophies.Glow));

        list.Add(("powerups/bomb", PowerUps.Bomb));
        list.Add(("powerups/skip", PowerUps.Skip));
        list.Add(("powerups/extra_time", PowerUps.ExtraTime));

        for (int i = 1; i <= Avatars.Count; i++)
        {
            // The lambda runs after the loop has ended, and a for variable is shared by its
            // iterations. Without this copy each avatar would be made with the final i,
            // Avatars.Count + 1.
            int n = i;
            list.Add(($"avatars/avatar_{n:00}", () => Avatars.Make(n)));
        }

        foreach (var name in Icons.Names)
            list.Add(($"icons/{name}", () => Icons.Make(name)));

        list.Add(("ui/panel", Ui.Panel));
        list.Add(("ui/panel_shadow", Ui.PanelShadow));
        list.Add(("ui/button", () => Ui.Button(false)));
        list.Add(("ui/button_pressed", () => Ui.Button(true)));
        list.Add(("ui/pill", Ui.Pill));
        list.Add(("ui/circle", Ui.Circle));
        list.Add(("ui/ring", Ui.Ring));
        list.Add(("ui/bar_bg", Ui.BarBg));
        list.Add(("ui/bar_fill", Ui.BarFill));
        list.Add(("ui/dim", Ui.Dim));
        list.Add(("ui/background", Ui.Background));
        list.Add(("ui/gradient_v", Ui.GradientV));

        list.Add(("wheel/wheel", Wheel.Disc));
        list.Add(("wheel/pointer", Wheel.Pointer));
        list.Add(("wheel/hub", Wheel.Hub));

        list.Add(("fx/confetti", Fx.Confetti));
        list.Add(("fx/sparkle", Fx.Sparkle));
        list.Add(("fx/drop", Fx.Drop));
        list.Add(("fx/soft", Fx.Soft));

        list.Add(("logo/emblem", Logo.Emblem));
        // Receives the same list instance that is returned below, so whatever it adds becomes part
        // of the result.
        Themes.AddTo(list);
        return list;
    }

    /// <summary>9-slice borders (left, top, right, bottom) in pixels of the source picture.</summary>
    public static readonly List<(string Name, int[] Border)> Slices =
    [
        ("ui/panel", [40, 40, 40, 40]),
        ("ui/panel_shadow", [56, 56, 56, 56]),
        ("ui/button", [40, 40, 40, 50]),
        ("ui/button_pressed", [40, 46, 40, 44]),
        ("ui/pill", [32, 31, 32, 31]),
        ("ui/bar_bg", [16, 15, 16, 15]),
        ("ui/bar_fill", [16, 15, 16, 15]),
    ];
}
