namespace Vollmire.Engine.Tweens;

public enum Ease
{
    /// <summary>The default: <see cref="OutQuad"/> for tweens, <see cref="Linear"/> for sequences.</summary>
    Default = 0,
    Linear,
    InQuad,
    OutQuad,
    InCubic,
    InExpo,
    OutExpo,
    InOutSine,
    OutCirc,
    OutBack,
}

public static class Eases
{
    public const float BackOvershoot = 1.70158f;

    /// <summary>The eased progress for a linear progress <paramref name="t"/> in [0, 1]; every ease maps 0 to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.Default:
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InCubic: return t * t * t;
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.OutCirc:
                {
                    var u = t - 1f;
                    return MathF.Sqrt(1f - u * u);
                }
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f;
                }
            default: return t;
        }
    }
}
