/*
 * Guards the per-frame input path against garbage. It sets up the touch router, several controls
 * and four input sources, and a FrameProbe reads all the sources inside each frame while a
 * scripted finger drags and the Escape key is pressed. After a warm-up, the bytes allocated on
 * this thread over 200 frames must be exactly zero.
 */
using System.Numerics;
using Engine.Input;
using Tallowick.Control.UserInput;
using Tallowick.Control.UserInput.CrossPlatform;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Control;

public sealed class InputAllocationTests
{
    [Fact]
    public void Reading_every_source_and_routing_a_drag_allocates_nothing_per_frame()
    {
        using var test = new TestWorld();
        test.StartGame();
        test.World.CreateObject("Pointer events").AddComponent<TouchRouter>();
        var controls = test.World.CreateObject("Controls");
        controls.AddComponent(new TouchArea { fullScreen = true });
        controls.AddComponent<SwipePad>();
        controls.AddComponent<DoubleTapButton>().inputName = "Fire1";
        controls.AddComponent<ControlCapture>();
        var bot = controls.AddComponent<InputBehaviour>();
        IInput[] sources = [new StandardInput(), new VirtualUserInput(), new AccelerometerInput(), bot];
        var total = 0f;
        var reader = new FrameProbe
        {
            OnFrameRun = _ =>
            {
                for (var i = 0; i < sources.Length; i++)
                {
                    var source = sources[i];
                    // The accelerometer source is read through its own axis name; the others share
                    // "Horizontal".
                    var axis = source is AccelerometerInput ? AccelerometerInput.X_AXIS : "Horizontal";
                    total += source.GetAxis(axis) + source.GetAxisRaw(axis);
                    total += source.GetButton("Fire1") || source.GetButtonDown("Fire1") || source.GetButtonUp("Fire1") ? 1 : 0;
                }
            },
        };
        controls.AddComponent(reader);
        // Registered with both the virtual registry and the bot, so that their reads of Fire1 find
        // a button.
        VirtualInputRegistry.RegisterVirtualButton(new VirtualButton("Fire1"));
        bot.RegisterButton("Fire1");
        var position = new Vector2(100, 100);
        test.Host.Input.AddTouch(new Touch(0, position, Vector2.Zero, TouchPhase.Began));
        test.Host.Step(3);

        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // The x movement alternates between 4 and -4 and cancels out every two frames,
                // while y grows by 1 a frame, so the finger keeps moving without drifting
                // sideways.
                var delta = new Vector2(i % 2 == 0 ? 4 : -4, 1);
                position += delta;
                test.Host.Input.AddTouch(new Touch(0, position, delta, TouchPhase.Moved));
                test.Host.Input.PressKey(KeyCode.Escape);
                test.Host.Step();
                test.Host.Input.ReleaseKey(KeyCode.Escape);
            }
        }

        // One-time costs such as compiling methods and growing lists fall into these frames and
        // stay out of the measurement.
        Frames(50);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Checked first, because frames that failed early could also allocate nothing.
        Assert.Equal(0, test.Count(Engine.Logging.LogLevel.Error));
        Assert.Equal(0, allocated);
        Assert.True(float.IsFinite(total));
    }
}
