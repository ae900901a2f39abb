namespace Marlivo.App;

/// <summary>What the players that drive the game through its screens press (the autoplay, the action player).</summary>
internal static class ScreenPresses
{
    /// <summary>Buttons of popups over a screen, pressed first, in this order.</summary>
    public static readonly string[] PopupButtons = ["ContinueButton", "HomeButton", "CloseButton", "OkButton", "LaterButton", "NoButton", "DeclineButton"];

    /// <summary>Presses the first button that closes a popup (not one under an object named <paramref name="keep"/>).</summary>
    public static bool ClearPopup(Runtime runtime, string? keep = null)
    {
        foreach (var name in PopupButtons)
            foreach (var root in runtime.Roots)
                if (FindPressable(root, name, keep) is { } button)
                {
                    button.PressByKey();
                    return true;
                }
        return false;
    }

    public static IPressable? FindPressable(SceneObject obj, string name, string? keep = null)
    {
        if (!obj.ActiveInHierarchy || obj.Name == keep) return null;
        if (obj.Name == name && obj.GetComponent<IPressable>() is { CanPress: true } pressable) return pressable;
        foreach (var child in obj.Children)
            if (FindPressable(child, name, keep) is { } found) return found;
        return null;
    }

    public static bool CanPress(Runtime runtime, string path)
        => runtime.Find(path) is { ActiveInHierarchy: true } obj && obj.GetComponent<IPressable>() is { CanPress: true };

    public static bool Press(Runtime runtime, string path)
    {
        if (!CanPress(runtime, path)) return false;
        runtime.Find(path)!.GetComponent<IPressable>()!.PressByKey();
        return true;
    }

    /// <summary>Presses one of the pressable children of <paramref name="parentPath"/>, drawn with <paramref name="random"/>.</summary>
    public static bool PressAny(Runtime runtime, string parentPath, Random random)
    {
        if (runtime.Find(parentPath) is not { ActiveInHierarchy: true } parent) return false;
        var buttons = parent.Children.Where(c => c.ActiveInHierarchy && c.GetComponent<IPressable>() is { CanPress: true }).ToList();
        if (buttons.Count == 0) return false;
        buttons[random.Next(buttons.Count)].GetComponent<IPressable>()!.PressByKey();
        return true;
    }
}
