/*
 * Turns linear progress into eased progress with pure functions that share no state. Evaluate
 * clamps its input and picks a formula by the enum value. The in-out forms run an "in" shape at
 * double speed up to 0.5 and an "out" shape after it, each at half height. The three bounce forms
 * all derive from BounceOut by mirroring and scaling.
 */
namespace Engine.Animation;

/// <summary>The easing curves: each maps 0 to 0 and 1 to 1; back and elastic overshoot in between.</summary>
public static class EasingFunctions
{
    // The classic overshoot amounts of the back and elastic curves.
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// About 2.595. The in-out curve halves its height, and this larger amount makes the halved dip
    /// about 0.1 again, the same depth as in EaseInBack.
    /// </summary>
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Multiplied by t * 10 the sine repeats every 3 units, which is 0.3 of the tween.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    /// <summary>
    /// Here the argument runs at 20 * t, so one wave of 4.5 units takes 0.225 of the tween.
    /// </summary>
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;
    private const float ElasticDecay = 10f;

    // Bounce: four parabolic hops whose spans and heights are those of the well-known curve.
    private const float BounceStrength = 7.5625f;
    /// <summary>
    /// BounceStrength is this number squared, so an offset of x / 2.75 from a hop's centre adds
    /// exactly x * x to its height.
    /// </summary>
    private const float BounceDivisor = 2.75f;

    /// <summary>The eased value at <paramref name="t"/>, which is clamped to 0..1.</summary>
    public static float Evaluate(Easing easing, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (easing)
        {
            case Easing.Linear:
                return t;
            case Easing.EaseInQuad:
                return t * t;
            case Easing.EaseOutQuad:
                return 1f - (1f - t) * (1f - t);
            case Easing.EaseInOutQuad:
                // At t = 0.75 the second half gives 1 - 0.5 * 0.5 / 2 = 0.875, mirroring the 0.125
                // at t = 0.25.
                return t < 0.5f ? 2f * t * t : 1f - Square(-2f * t + 2f) / 2f;
            case Easing.EaseInCubic:
                return t * t * t;
            case Easing.EaseOutCubic:
                return 1f - Cube(1f - t);
            case Easing.EaseInOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Easing.EaseInBack:
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Easing.EaseOutBack:
                return 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Square(t - 1f);
            case Easing.EaseInOutBack:
                return t < 0.5f
                    ? Square(2f * t) * ((BackInOutOvershoot + 1f) * 2f * t - BackInOutOvershoot) / 2f
                    : (Square(2f * t - 2f) * ((BackInOutOvershoot + 1f) * (t * 2f - 2f) + BackInOutOvershoot) + 2f) / 2f;
            case Easing.EaseInElastic:
                // The ends are returned as they are because the decay only shrinks to 2^-10: at t
                // = 0 the formula would give about -0.0005 instead of 0.
                return t is 0f or 1f ? t : -MathF.Pow(2f, ElasticDecay * t - ElasticDecay) * MathF.Sin((t * 10f - 10.75f) * ElasticPeriod);
            case Easing.EaseOutElastic:
                return t is 0f or 1f ? t : MathF.Pow(2f, -ElasticDecay * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f;
            case Easing.EaseInOutElastic:
                if (t is 0f or 1f)
                {
                    return t;
                }

                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - ElasticDecay) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod)) / 2f
                    : MathF.Pow(2f, -20f * t + ElasticDecay) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f + 1f;
            case Easing.EaseInBounce:
                return 1f - BounceOut(1f - t);
            case Easing.EaseOutBounce:
                return BounceOut(t);
            case Easing.EaseInOutBounce:
                // At t = 0.25 this is (1 - BounceOut(0.5)) / 2 = (1 - 0.765625) / 2, about 0.117.
                return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            case Easing.Step:
                return t < 1f ? 0f : 1f;
            // A value outside the enum eases like Linear.
            default:
                return t;
        }
    }

    private static float BounceOut(float t)
    {
        if (t < 1f / BounceDivisor)
        {
            return BounceStrength * t * t;
        }

        if (t < 2f / BounceDivisor)
        {
            // Centres the second hop on 1.5 / 2.75. Its edges lie 0.5 / 2.75 away, so they reach
            // 0.25 + 0.75 = 1 and meet the neighbouring hops without a jump.
            t -= 1.5f / BounceDivisor;
            return BounceStrength * t * t + 0.75f;
        }

        if (t < 2.5f / BounceDivisor)
        {
            t -= 2.25f / BounceDivisor;
            return BounceStrength * t * t + 0.9375f;
        }

        // The last hop ends at t = 1 with 0.125 * 0.125 + 0.984375, exactly 1.
        t -= 2.625f / BounceDivisor;
        return BounceStrength * t * t + 0.984375f;
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;
}
