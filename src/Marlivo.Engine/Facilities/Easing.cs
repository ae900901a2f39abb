/*
 * Turns normalised time into eased progress with stateless formulas; Evaluate clamps its input
 * first, so time past either end gives the curve's end value.
 */
namespace Marlivo.Engine.Facilities;

public enum Ease
{
    Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, OutBack, OutElastic, OutBounce,
    /// <summary>3t² − 2t³.</summary>
    SmoothStep,
    /// <summary>6t⁵ − 15t⁴ + 10t³ (flat start and end, used by the wheel's spin).</summary>
    SmootherStep,
}

/// <summary>Easing curves from normalised time in [0, 1] to progress (0 at the start, 1 at the end; some overshoot).</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // Both halves meet at t = 0.5, where 2 * 0.25 and 1 - 1 / 2 each give 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - Sq(-2 * t + 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - Cube(1 - t);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - Cube(-2 * t + 2) / 2;
            case Ease.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1;
                // Overshoots before settling: t = 0.5 gives 1 - 0.338 + 0.425, about 1.087.
                return 1 + c3 * Cube(t - 1) + c1 * Sq(t - 1);
            }
            case Ease.OutElastic:
            {
                if (t <= 0) return 0;
                // The formula below would end at about 1.0005, so the exact end value is returned
                // instead.
                if (t >= 1) return 1;
                const float c4 = 2 * MathF.PI / 3;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * c4) + 1;
            }
            case Ease.OutBounce: return Bounce(t);
            case Ease.SmoothStep: return t * t * (3 - 2 * t);
            case Ease.SmootherStep: return t * t * t * (t * (6 * t - 15) + 10);
            // Covers Linear and undefined enum values.
            default: return t;
        }
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// Four parabolas that join at 1. Each later branch shifts t to its own low point and adds that
    /// point's height: at t = 2 / 2.75 the shifted square gives 0.25, plus 0.75 makes 1. Changing
    /// one constant alone breaks the joins.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
