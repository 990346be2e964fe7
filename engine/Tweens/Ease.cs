namespace Engine;

/// <summary>How a tween's progress maps onto its value; every ease starts at 0 and ends at exactly 1.</summary>
public enum Ease
{
    /// <summary>Even progress.</summary>
    Linear,
    /// <summary>Starts slow, speeds up (square).</summary>
    InQuad,
    /// <summary>Starts fast, slows down (square).</summary>
    OutQuad,
    /// <summary>Slow at both ends (square).</summary>
    InOutQuad,
    /// <summary>Starts slow, speeds up (cube).</summary>
    InCubic,
    /// <summary>Starts fast, slows down (cube).</summary>
    OutCubic,
    /// <summary>Slow at both ends (cube).</summary>
    InOutCubic,
    /// <summary>Starts slow, speeds up (quarter sine).</summary>
    InSine,
    /// <summary>Starts fast, slows down (quarter sine).</summary>
    OutSine,
    /// <summary>Slow at both ends (half sine).</summary>
    InOutSine,
    /// <summary>Pulls back a little before it goes.</summary>
    InBack,
    /// <summary>Overshoots a little, then settles.</summary>
    OutBack,
    /// <summary>Bounces to rest at the end.</summary>
    OutBounce,
}

internal static class EaseCurves
{
    private const float Back = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.InBack: return t * t * ((Back + 1f) * t - Back);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((Back + 1f) * u + Back); }
            case Ease.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
