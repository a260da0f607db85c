namespace Orvek.Engine.Tweening;

/// <summary>The shape of each <see cref="Ease"/> over progress 0..1.</summary>
public static class EaseCurve
{
    /// <summary>Eased progress for linear progress <paramref name="p"/>; 0 gives 0 and 1 gives 1 exactly.</summary>
    public static float Evaluate(Ease ease, float p)
    {
        switch (ease)
        {
            case Ease.Linear:
                return p;
            case Ease.InQuad:
                return p * p;
            case Ease.InOutQuad:
                if (p < 0.5f)
                {
                    return 2f * p * p;
                }

                var q = -2f * p + 2f;
                return 1f - q * q * 0.5f;
            default:
                var r = 1f - p;
                return 1f - r * r;
        }
    }
}
