using Engine.Input;
using Engine.Scenes;
using Tallowick.Control.UserInput.CrossPlatform;

/// <summary>
/// Aiming from the player's gamepad: holding the throw button (A, the south button, unless the player
/// changed it) starts a throw where the keyboard's starts, the left stick moves the aim (fully leant as fast
/// as an aim key, less when leant less) as do the aim buttons (the d-pad), and releasing the button throws.
/// It writes the same virtual axes and button as the drag area and the keys. A pad pulled out mid-aim, or a
/// release never seen, calls the throw off rather than throwing.
/// </summary>
public sealed class GamepadThrow : Component, IFrameUpdate
{
    /// <summary>Axis units per second a fully leant stick or a held aim button moves the aim.</summary>
    public float aimSpeed = 0.8f;
    public string fireKey = "Fire1";
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";
    private float x;
    private float y;
    private bool aiming;
    private int pad = -1;

    public void OnFrame()
    {
        var input = World.Input;
        if (!aiming && ControlMap.ButtonDown(input, ControlAction.Throw) && !VirtualInputRegistry.GetButton(fireKey))
        {
            aiming = true;
            pad = input.PlayerGamepad;
            x = KeyboardThrow.START_AIM_X;
            y = KeyboardThrow.START_AIM_Y;
            VirtualInputRegistry.SetButtonDown(fireKey);
        }

        if (!aiming)
        {
            return;
        }

        var throwButton = ControlMap.ButtonOf(ControlAction.Throw);
        if (!input.IsGamepadConnected(pad) || (!input.GetGamepadButton(pad, throwButton) && !input.GetGamepadButtonUp(pad, throwButton)))
        {
            CallOff();
            return;
        }

        var delta = aimSpeed * World.Time.UnscaledDeltaTime;
        var stick = input.GetGamepadStick(pad, GamepadStick.Left);
        x += stick.X * delta;
        y += stick.Y * delta;
        if (input.GetGamepadButton(pad, ControlMap.ButtonOf(ControlAction.AimRight)))
        {
            x += delta;
        }

        if (input.GetGamepadButton(pad, ControlMap.ButtonOf(ControlAction.AimLeft)))
        {
            x -= delta;
        }

        if (input.GetGamepadButton(pad, ControlMap.ButtonOf(ControlAction.AimUp)))
        {
            y += delta;
        }

        if (input.GetGamepadButton(pad, ControlMap.ButtonOf(ControlAction.AimDown)))
        {
            y -= delta;
        }

        var aim = KeyboardThrow.ClampAim(x, y);
        x = aim.X;
        y = aim.Y;
        VirtualInputRegistry.SetAxis(horizontalAxisName, x);
        VirtualInputRegistry.SetAxis(verticalAxisName, y);
        if (!input.GetGamepadButton(pad, throwButton))
        {
            aiming = false;
            VirtualInputRegistry.SetButtonUp(fireKey);
        }
    }

    protected override void OnDisable()
    {
        if (aiming)
        {
            CallOff();
        }
    }

    /// <summary>Lets go with no strength at all, which the thrower takes as no throw.</summary>
    private void CallOff()
    {
        aiming = false;
        VirtualInputRegistry.SetAxis(horizontalAxisName, 0f);
        VirtualInputRegistry.SetAxis(verticalAxisName, 0f);
        VirtualInputRegistry.SetButtonUp(fireKey);
    }
}
