/*
 * Checks that an input limiter leaves one chosen control usable, through a copy of it, while
 * touches on other controls do nothing. Each test builds a Screen, which owns a fresh world
 * holding a touch router, two buttons and a limiter, and counts clicks by button name. Taps go in
 * through Fingers and the host's frames, so they take the route a player's touch would take before
 * a count changes. Disposing the Screen disposes its world.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Tallowick.Control.UserInput;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Control;

public sealed class InputLimiterTests
{
    /// <summary>
    /// The two points lie hundreds of pixels apart, so a tap on one button cannot land in the
    /// other's touch area.
    /// </summary>
    private static readonly Vector2 Highlighted = new(100, 100);
    private static readonly Vector2 Other = new(400, 700);

    private sealed class Screen : IDisposable
    {
        public Screen(bool startLimiter = true)
        {
            Test.StartGame();
            Test.World.CreateObject("Pointer events").AddComponent<TouchRouter>();
            HighlightedButton = Button("Play", Highlighted);
            OtherButton = Button("Shop", Other);
            Limiter = Test.World.CreateObject("Limiter").AddComponent<InputLimiter>();
            // Stepping one frame lets the limiter start before the test uses it. Passing false
            // leaves it unstarted, so that Limit can be called first.
            if (startLimiter)
            {
                Test.Host.Step();
            }
        }

        public TestWorld Test { get; } = new();

        public TapButton HighlightedButton { get; }

        public TapButton OtherButton { get; }

        public InputLimiter Limiter { get; }

        public Dictionary<string, int> Clicks { get; } = [];

        public void Dispose() => Test.Dispose();

        private TapButton Button(string name, Vector2 position)
        {
            var holder = Test.World.CreateObject(name);
            holder.Transform.Position = position;
            holder.AddComponent<TouchArea>();
            var button = holder.AddComponent<TapButton>();
            // The entry must exist before any tap, because the increment in the listener reads it
            // and would throw on a missing key.
            Clicks[name] = 0;
            button.onClick.AddListener(() => Clicks[name]++);
            return button;
        }
    }

    [Fact]
    public void While_limited_only_the_copy_of_the_chosen_control_can_be_pressed()
    {
        using var screen = new Screen();
        Assert.False(screen.Limiter.SceneObject.ActiveSelf);
        var afterClick = 0;

        var copy = screen.Limiter.Limit(screen.HighlightedButton, () => afterClick++);

        Assert.NotSame(screen.HighlightedButton, copy);
        Assert.Same(screen.Limiter.SceneObject.Transform, copy.Transform.Parent);
        Assert.Equal(Highlighted, copy.Transform.Position);

        Fingers.Tap(screen.Test.Host, Other);
        Assert.Equal(0, screen.Clicks["Shop"]);

        Fingers.Tap(screen.Test.Host, Highlighted);
        Assert.Equal(1, screen.Clicks["Play"]);
        Assert.Equal(1, afterClick);
        Assert.False(screen.Limiter.SceneObject.ActiveSelf);
        Assert.True(copy.IsDestroyed);

        // With the limit over, both originals respond again: Play goes from 1 to 2, while
        // afterClick stays at 1 because the callback belonged to the finished limit only.
        Fingers.Tap(screen.Test.Host, Other);
        Fingers.Tap(screen.Test.Host, Highlighted);
        Assert.Equal(1, screen.Clicks["Shop"]);
        Assert.Equal(2, screen.Clicks["Play"]);
        Assert.Equal(1, afterClick);
    }

    [Fact]
    public void A_control_limited_before_the_limiter_starts_keeps_its_overlay()
    {
        using var screen = new Screen(startLimiter: false);
        screen.Limiter.Limit(screen.HighlightedButton);
        // The limiter's first frame comes after Limit here, so its start-up must not hide an
        // overlay that is already in use, although an idle limiter ends that frame inactive.
        screen.Test.Host.Step();

        Assert.True(screen.Limiter.IsLimiting);
        Fingers.Tap(screen.Test.Host, Other);
        Assert.Equal(0, screen.Clicks["Shop"]);
    }

    [Fact]
    public void A_control_in_the_world_is_copied_to_where_the_camera_shows_it()
    {
        using var screen = new Screen();
        var camera = screen.Test.World.CreateObject("Camera").AddComponent<Camera>();
        var lever = screen.Test.World.CreateObject("Lever");
        lever.Transform.Position = new Vector2(2, 1);
        lever.AddComponent(new TouchArea { space = TouchAreaSpace.World, size = new Vector2(1, 1) });
        var pulled = 0;
        lever.AddComponent<TapButton>().onClick.AddListener(() => pulled++);
        screen.Test.Host.Step();
        var onScreen = camera.WorldToScreen(lever.Transform.Position);

        var copy = screen.Limiter.Limit(lever.GetComponent<TapButton>()!);

        Assert.Equal(onScreen, copy.Transform.Position);
        var area = copy.GetComponent<TouchArea>()!;
        Assert.Equal(TouchAreaSpace.Screen, area.space);
        // One world unit covers 1 / UnitsPerPixel pixels, so at 0.02 units per pixel the one-unit
        // lever needs an area 50 pixels wide.
        Assert.Equal(1f / camera.UnitsPerPixel, area.size.X, 3);
        // An offset of 0.4 of the width stays inside the half-width of 0.5, yet would miss if the
        // copy had kept its world size as pixels.
        Fingers.Tap(screen.Test.Host, onScreen + new Vector2(area.size.X * 0.4f, 0));
        Assert.Equal(1, pulled);
    }
}
