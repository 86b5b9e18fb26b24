/*
 * Checks the values an animation curve returns between, at and beyond its keys, and the order in
 * which it stores them. The curves are built and evaluated directly, without an animator or a
 * world.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 10f)]
    public void A_linear_curve_interpolates_and_clamps(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 10f).Evaluate(time), 4);

    /// <summary>
    /// Time 1.25 lies 0.25 past a span of 1: Loop reads it as 0.25, PingPong runs back to 0.75, and
    /// Clamp stays at 1.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Loop, 1.25f, 2.5f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 7.5f)]
    [InlineData(CurveWrapMode.Clamp, 1.25f, 10f)]
    public void Wrap_modes_repeat_the_keyed_span(CurveWrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 10f);
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Flat_tangents_give_an_s_curve_and_an_infinite_tangent_holds()
    {
        var smooth = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 4);
        // With flat tangents the cubic gives 3t² - 2t³, about 0.156 at 0.25, below the straight
        // line.
        Assert.True(smooth.Evaluate(0.25f) < 0.25f);

        var stepped = new AnimationCurve(new Keyframe(0f, 2f, 0f, float.PositiveInfinity), new Keyframe(1f, 8f));
        Assert.Equal(2f, stepped.Evaluate(0.99f));
        Assert.Equal(8f, stepped.Evaluate(1f));
    }

    [Fact]
    public void Keys_at_the_same_time_keep_their_order_so_a_curve_rebuilt_from_its_keys_is_the_same()
    {
        // A jump: at time 1 the value leaps from 0 to 5. Enough keys that an unstable sort would reorder them.
        var keys = new List<Keyframe>();
        for (var i = 0; i < 20; i++)
        {
            // Even values share time 1 and odd ones time 2, so only insertion order can separate
            // them; the key at time 0 is added last and must still sort to the front.
            keys.Add(new Keyframe(i % 2 == 0 ? 1f : 2f, i));
        }

        keys.Add(new Keyframe(0f, -1f));
        var curve = new AnimationCurve([.. keys]);
        var rebuilt = new AnimationCurve(curve.Keys);

        Assert.Equal(curve.Keys, rebuilt.Keys);
        Assert.Equal([-1f, 0f, 2f], [curve[0].Value, curve[1].Value, curve[2].Value]);
    }
}
