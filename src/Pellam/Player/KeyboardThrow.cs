using Engine.Input;
using Engine.Scenes;
using Tallowick.Control.UserInput.CrossPlatform;

/// <summary>
/// Aiming from the keyboard: holding the throw key (space unless the player changed it) starts a throw, the
/// aim keys (the arrows) move the aim, and releasing the throw key throws. It writes the same virtual axes
/// and button the drag area does; a throw another device is aiming is left to it.
/// </summary>
public sealed class KeyboardThrow : Component, IFrameUpdate
{
    /// <summary>Where a throw from keys or a gamepad starts, in axis units: up and a little to the right.</summary>
    public const float START_AIM_X = 0.35f;
    public const float START_AIM_Y = 0.55f;

    /// <summary>Axis units per second the aim keys move the aim.</summary>
    public float aimSpeed = 0.8f;
    public string fireKey = "Fire1";
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";
    private float x;
    private float y;
    private bool aiming;

    /// <summary>The aim kept within the longest throw (by its length, direction kept) and above the least vertical value.</summary>
    public static System.Numerics.Vector2 ClampAim(float x, float y)
    {
        var aim = new System.Numerics.Vector2(x, Math.Max(y, ThrowInput.MIN_VERTICAL));
        var length = aim.Length();
        if (length > ThrowInput.MAX_THROW_LENGTH)
        {
            aim *= ThrowInput.MAX_THROW_LENGTH / length;
        }

        return aim;
    }

    public void OnFrame()
    {
        var input = World.Input;
        if (!aiming && ControlMap.KeyDown(input, ControlAction.Throw) && !VirtualInputRegistry.GetButton(fireKey))
        {
            aiming = true;
            x = START_AIM_X;
            y = START_AIM_Y;
            VirtualInputRegistry.SetButtonDown(fireKey);
        }

        if (!aiming)
        {
            return;
        }

        var delta = aimSpeed * World.Time.UnscaledDeltaTime;
        if (ControlMap.KeyHeld(input, ControlAction.AimRight))
        {
            x += delta;
        }

        if (ControlMap.KeyHeld(input, ControlAction.AimLeft))
        {
            x -= delta;
        }

        if (ControlMap.KeyHeld(input, ControlAction.AimUp))
        {
            y += delta;
        }

        if (ControlMap.KeyHeld(input, ControlAction.AimDown))
        {
            y -= delta;
        }

        // Clamped by length like a drag, so no corner throws harder than the longest drag.
        var aim = ClampAim(x, y);
        x = aim.X;
        y = aim.Y;
        VirtualInputRegistry.SetAxis(horizontalAxisName, x);
        VirtualInputRegistry.SetAxis(verticalAxisName, y);
        if (ControlMap.KeyUp(input, ControlAction.Throw) || !ControlMap.KeyHeld(input, ControlAction.Throw))
        {
            aiming = false;
            VirtualInputRegistry.SetButtonUp(fireKey);
        }
    }
}
