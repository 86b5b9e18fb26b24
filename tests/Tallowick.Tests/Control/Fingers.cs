using System.Numerics;
using Engine.Hosting;
using Engine.Input;

namespace Tallowick.Tests.Control;

/// <summary>Scripted touches on the headless host: each call reports one touch phase in the next frame and runs it.</summary>
internal static class Fingers
{
    public static void Down(HeadlessHost host, Vector2 position, int finger = 0) => Run(host, new Touch(finger, position, Vector2.Zero, TouchPhase.Began));

    public static void Move(HeadlessHost host, Vector2 position, Vector2 delta, int finger = 0) => Run(host, new Touch(finger, position, delta, TouchPhase.Moved));

    public static void Up(HeadlessHost host, Vector2 position, int finger = 0) => Run(host, new Touch(finger, position, Vector2.Zero, TouchPhase.Ended));

    /// <summary>Down, then up <paramref name="holdFrames"/> frames later at the same place.</summary>
    public static void Tap(HeadlessHost host, Vector2 position, int holdFrames = 1)
    {
        Down(host, position);
        host.Step(holdFrames - 1);
        Up(host, position);
    }

    private static void Run(HeadlessHost host, Touch touch)
    {
        host.Input.AddTouch(touch);
        host.Step();
    }
}
