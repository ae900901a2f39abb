/*
 * Creates the picture nodes and the loading ring that the theme scenes share. Raw pictures take no
 * presses, so they can lie over a button without blocking it.
 */
namespace Marlivo.Game.Themes.Scenes;

/// <summary>Pieces shared by the theme scenes.</summary>
internal static class ThemeUi
{
    public static RawPicture Raw(SceneObject parent, string name, bool preserveAspect = false)
    {
        var obj = Ui.Node(parent, name);
        return obj.AddComponent<RawPicture>(r => { r.PreserveAspect = preserveAspect; r.RaycastTarget = false; });
    }

    /// <summary>A ring that turns while something loads.</summary>
    public static SceneObject Spinner(SceneObject parent, string name, float size)
    {
        var obj = Ui.Node(parent, name).At(Anchor.Center, Vector2.Zero, new Vector2(size, size));
        var ring = Ui.Icon(obj, "Ring", "ui/ring", Palette.Accent).Fill();
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.3f;
        obj.AddComponent<Turn>();
        return obj;
    }

    internal sealed class Turn : Component
    {
        /// <summary>
        /// Scaling by DeltaTime keeps the speed at 300 degrees a second, one turn in 1.2 seconds,
        /// at any frame rate; the remainder keeps the angle below 360.
        /// </summary>
        protected override void OnUpdate() => Transform.Rotation = (Transform.Rotation + 300f * DeltaTime) % 360f;
    }
}
