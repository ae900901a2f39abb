namespace Marlivo.App.UI;

/// <summary>The UI kit: particle effects.</summary>
public static partial class Ui
{
    /// <summary>A particle emitter with a preset's look and motion, drawing <paramref name="texture"/>; place it, then play it.</summary>
    public static ParticleEmitter Particles(SceneObject parent, string name, ParticlePreset preset, string texture)
    {
        var obj = Node(parent, name);
        return obj.AddComponent<ParticleEmitter>(e =>
        {
            e.ApplyPreset(preset);
            e.TextureName = texture;
        });
    }

    /// <summary>One quick burst of <paramref name="count"/> sparkles ("Sparkles") over the parent inset by <paramref name="inset"/>; play it to fire.</summary>
    public static ParticleEmitter SparkleBurst(SceneObject parent, float inset, int count)
    {
        var obj = Node(parent, "Sparkles").Fill(inset, inset, inset, inset);
        return obj.AddComponent<ParticleEmitter>(e =>
        {
            e.ApplyPreset(ParticlePreset.Sparkle);
            e.TextureName = "fx/sparkle";
            e.BurstCount = count;
            e.EmissionRate = 0;
            e.Duration = 0.01f;
            e.SpeedMin = 60;
            e.SpeedMax = 160;
        });
    }

    /// <summary>Rain ("Rain") falling from a strip just above the parent's top edge, a little wider than the parent.</summary>
    public static ParticleEmitter RainFromTop(SceneObject parent)
    {
        var rain = Particles(parent, "Rain", ParticlePreset.Rain, "fx/drop");
        rain.Transform.AnchorMin = new Vector2(0, 0);
        rain.Transform.AnchorMax = new Vector2(1, 0);
        rain.Transform.Pivot = new Vector2(0.5f, 1);
        rain.Transform.SizeDelta = new Vector2(200, 40);
        rain.Transform.AnchoredPosition = Vector2.Zero;
        return rain;
    }
}
