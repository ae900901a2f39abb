/*
 * Builds an effect from a template, centres it on a target object and adds it to a given parent or
 * the canvas found at runtime.
 */
namespace Marlivo.Module;

/// <summary>Places an effect over an object, unrotated, at the top of the scene's canvas.</summary>
public static class Effects
{
    public static SceneObject? Spawn(ObjectTemplate template, SceneObject at, SceneObject? parent, SceneObject? above = null)
    {
        parent ??= at.Runtime?.FindComponent<Marlivo.Engine.Widgets.Canvas>()?.Object;
        if (parent is null) return null;
        var effect = template.Build();
        var centre = at.Transform.WorldCenter;
        effect.Transform.Place(Vector2.Zero, Vector2.Zero, effect.Transform.SizeDelta);
        effect.Transform.Pivot = new Vector2(0.5f, 0.5f);
        effect.Transform.AnchoredPosition = centre;
        effect.Transform.Rotation = 0;
        parent.AddChild(effect);
        // Sibling indexes compare only under one parent, hence the check: with `above` at index 2,
        // the effect moves to 3.
        if (above is not null && ReferenceEquals(above.Parent, parent)) effect.SetSiblingIndex(above.SiblingIndex + 1);
        return effect;
    }
}
