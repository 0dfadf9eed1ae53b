using System;

namespace Mofurin.Engine.Tweening;

/// <summary>The standard easing curves.</summary>
public enum Ease
{
    linear,
    easeInQuad, easeOutQuad, easeInOutQuad,
    easeInCubic, easeOutCubic, easeInOutCubic,
    easeInSine, easeOutSine, easeInOutSine,
    easeInExpo, easeOutExpo, easeInOutExpo,
    easeInBack, easeOutBack, easeInOutBack,
    easeInBounce, easeOutBounce, easeInOutBounce,
}

/// <summary>Curve values for progress t in [0, 1]; every curve gives exactly 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    const float C1 = 1.70158f;
    const float C2 = C1 * 1.525f;
    const float C3 = C1 + 1f;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.linear: return t;
            case Ease.easeInQuad: return t * t;
            case Ease.easeOutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.easeInOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.easeInCubic: return t * t * t;
            case Ease.easeOutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.easeInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.easeInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.easeOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.easeInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.easeInExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.easeOutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.easeInOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.easeInBack: return C3 * t * t * t - C1 * t * t;
            case Ease.easeOutBack: return 1f + C3 * MathF.Pow(t - 1f, 3f) + C1 * MathF.Pow(t - 1f, 2f);
            case Ease.easeInOutBack:
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((C2 + 1f) * 2f * t - C2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((C2 + 1f) * (t * 2f - 2f) + C2) + 2f) / 2f;
            case Ease.easeInBounce: return 1f - BounceOut(1f - t);
            case Ease.easeOutBounce: return BounceOut(t);
            case Ease.easeInOutBounce:
                return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    static float BounceOut(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    /// <summary>A damped spring that starts and ends at 0: the shape of a punch.</summary>
    public static float Punch(float amplitude, float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        const float period = 0.3f;
        return amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin(t * (2f * MathF.PI) / period);
    }
}
