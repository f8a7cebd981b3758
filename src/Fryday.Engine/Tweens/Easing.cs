namespace Fryday.Engine.Tweens;

/// <summary>The easing formulas behind <see cref="Ease"/>. Pure functions; callable at any time from any thread.</summary>
public static class Easing
{
    const float BackC1 = 1.70158f;
    const float BackC3 = BackC1 + 1f;
    const float ElasticC4 = 2f * MathF.PI / 3f;
    const float BounceN1 = 7.5625f;
    const float BounceD1 = 2.75f;

    /// <summary>
    /// The curve at time fraction <paramref name="t"/>. Times outside [0, 1] are clamped, and the ends are
    /// exactly 0 and 1 so a finished tween lands on its target. Back and elastic curves overshoot in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // also NaN
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + BackC3 * u * u * u + BackC1 * u * u;
            }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
            {
                if (t < 0.5f) return 2f * t * t;
                float u = -2f * t + 2f;
                return 1f - u * u / 2f;
            }
            case Ease.OutBounce: return OutBounce(t);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f;
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            default: return t;
        }
    }

    static float OutBounce(float t)
    {
        if (t < 1f / BounceD1) return BounceN1 * t * t;
        if (t < 2f / BounceD1) { t -= 1.5f / BounceD1; return BounceN1 * t * t + 0.75f; }
        if (t < 2.5f / BounceD1) { t -= 2.25f / BounceD1; return BounceN1 * t * t + 0.9375f; }
        t -= 2.625f / BounceD1;
        return BounceN1 * t * t + 0.984375f;
    }
}
