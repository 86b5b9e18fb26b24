/*
 * Checks how keyed animation clips drive scene objects, both when an animator state plays them and
 * when a clip is sampled directly. The played tests put a clip into a controller state, hand the
 * controller to AnimatorFixture and advance it in frames of 0.1 s, so five steps stand half way
 * through a one-second clip. The transforms, colours and component values are then compared with
 * numbers worked out from the keys.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

namespace Engine.Tests.Animation;

public sealed class AnimationClipTests
{
    /// <summary>
    /// Each expected value is 10 times the eased progress at 0.5: EaseInQuad gives 0.25 and so 2.5,
    /// EaseInCubic gives 0.125 and so 1.25, while Step stays on the first key until the next one.
    /// </summary>
    [Theory]
    [InlineData(Easing.Linear, 5f)]
    [InlineData(Easing.EaseInQuad, 2.5f)]
    [InlineData(Easing.EaseOutQuad, 7.5f)]
    [InlineData(Easing.EaseInCubic, 1.25f)]
    [InlineData(Easing.Step, 0f)]
    public void A_position_track_moves_the_transform_along_its_easing(Easing easing, float expectedHalfwayX)
    {
        var clip = new AnimationClip("Slide");
        // The easing is given on the first key because it shapes the segment that leaves that key.
        clip.Track(AnimationProperty.LocalPosition).Key(0f, Vector2.Zero, easing).Key(1f, new Vector2(10f, 4f));
        var controller = new AnimatorController("Test");
        controller.AddState("Slide", clip: clip);
        var fixture = new AnimatorFixture(controller);

        fixture.Step(5);
        Assert.Equal(expectedHalfwayX, fixture.Object.Transform.LocalPosition.X, 4);

        // Runs on to 1.5 s, past the last key, where the value must rest on that key exactly.
        fixture.Step(10);
        Assert.Equal(new Vector2(10f, 4f), fixture.Object.Transform.LocalPosition);
    }

    [Fact]
    public void Tracks_reach_children_by_path_and_colour_renderers()
    {
        var clip = new AnimationClip("Show");
        clip.Track(AnimationProperty.UniformScale, "Body/Head").Key(0f, 0f).Key(1f, 2f);
        clip.Track(AnimationProperty.Alpha, "Body").Key(0f, 0f).Key(1f, 1f);
        clip.Track(AnimationProperty.LocalRotation).Key(0f, 0f, Easing.EaseOutCubic).Key(1f, 90f);
        var gauge = 0f;
        clip.FloatTrack<Gauge>("Body/Head", (g, v) => g.Fill = v).Key(0f, 1f).Key(1f, 0f);
        var controller = new AnimatorController("Test");
        controller.AddState("Show", clip: clip);

        var fixture = new AnimatorFixture(controller);
        var world = fixture.Host.World;
        // The children are created after the fixture's first frame, so the track paths must also
        // find objects that appear once the animator is running.
        var body = world.CreateObject("Body", fixture.Object);
        var sprite = body.AddComponent<SpriteRenderer>();
        var head = world.CreateObject("Head", body);
        var meter = head.AddComponent<Gauge>();
        fixture.Step(5);

        Assert.Equal(new Vector2(1f, 1f), head.Transform.LocalScale);
        Assert.Equal(0.5f, sprite.Color.A, 4);
        Assert.Equal(1f, sprite.Color.R);
        Assert.Equal(90f * EasingFunctions.Evaluate(Easing.EaseOutCubic, 0.5f), fixture.Object.Transform.LocalRotation, 3);
        Assert.Equal(0.5f, meter.Fill, 4);
        Assert.Equal(0f, gauge);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_clips()
    {
        // A single key makes each clip a constant pose, so a value between -4 and 4 can only come
        // from blending.
        var left = new AnimationClip("Left");
        left.Track(AnimationProperty.LocalPositionX).Key(0f, -4f);
        var right = new AnimationClip("Right");
        right.Track(AnimationProperty.LocalPositionX).Key(0f, 4f);
        var controller = new AnimatorController("Test");
        controller.AddTrigger("Go");
        var a = controller.AddState("Left", loop: true, clip: left);
        var b = controller.AddState("Right", loop: true, clip: right);
        a.AddTransition(b).WhenTrigger("Go").Over(0.4f);
        var fixture = new AnimatorFixture(controller);

        fixture.Step();
        Assert.Equal(-4f, fixture.Object.Transform.LocalPosition.X);
        fixture.Animator.SetTrigger("Go");
        // The frame that takes the trigger starts the fade with no weight on the new clip; two
        // more frames reach 0.2 / 0.4, an even mix of -4 and 4.
        fixture.Step();
        Assert.Equal(-4f, fixture.Object.Transform.LocalPosition.X);
        fixture.Step(2);
        Assert.Equal(0f, fixture.Object.Transform.LocalPosition.X, 4);
        fixture.Step(2);
        Assert.Equal(4f, fixture.Object.Transform.LocalPosition.X);
    }

    [Fact]
    public void Sampling_a_clip_directly_applies_it_and_the_length_follows_the_last_key()
    {
        var clip = new AnimationClip("Pulse");
        clip.Track(AnimationProperty.LocalScale).Key(0f, Vector2.One).Key(0.5f, new Vector2(2f, 3f), Easing.EaseOutBack).Key(0.8f, Vector2.One);
        clip.Track(AnimationProperty.Color).Key(0f, Color.White).Key(0.8f, Color.Red);
        var host = new Hosting.HeadlessHost();
        var target = host.World.CreateObject("Target");
        var renderer = target.AddComponent<SpriteRenderer>();

        clip.Sample(target, 0.5f);

        Assert.Equal(0.8f, clip.Length);
        Assert.Equal(new Vector2(2f, 3f), target.Transform.LocalScale);
        // 0.5 s of 0.8 s is 0.625 of the way from white to red, which leaves 1 - 0.625 = 0.375 in
        // green and blue.
        Assert.Equal(new Color(1f, 0.375f, 0.375f), renderer.Color);
    }

    private sealed class Gauge : global::Engine.Scenes.Component
    {
        /// <summary>
        /// Starts outside the track's range of 0 to 1, so a reading of 0.5 shows that the track
        /// wrote it.
        /// </summary>
        public float Fill { get; set; } = -1f;
    }
}
