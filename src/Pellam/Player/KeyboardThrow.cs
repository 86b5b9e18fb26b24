using Engine.Input;
using Engine.Scenes;
using Tallowick.Control.UserInput.CrossPlatform;

/// <summary>
/// Aiming from the keyboard: holding space starts a throw, the arrow keys move the aim, and releasing
/// space throws. It writes the same virtual axes and button the drag area does.
/// </summary>
public sealed class KeyboardThrow : Component, IFrameUpdate
{
    /// <summary>Axis units per second the arrows move the aim.</summary>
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
        if (input.GetKeyDown(KeyCode.Space))
        {
            aiming = true;
            x = 0.35f;
            y = 0.55f;
            VirtualInputRegistry.SetButtonDown(fireKey);
        }

        if (!aiming)
        {
            return;
        }

        var delta = aimSpeed * World.Time.UnscaledDeltaTime;
        if (input.GetKey(KeyCode.Right))
        {
            x += delta;
        }

        if (input.GetKey(KeyCode.Left))
        {
            x -= delta;
        }

        if (input.GetKey(KeyCode.Up))
        {
            y += delta;
        }

        if (input.GetKey(KeyCode.Down))
        {
            y -= delta;
        }

        // Clamped by length like a drag, so no corner throws harder than the longest drag.
        var aim = ClampAim(x, y);
        x = aim.X;
        y = aim.Y;
        VirtualInputRegistry.SetAxis(horizontalAxisName, x);
        VirtualInputRegistry.SetAxis(verticalAxisName, y);
        if (input.GetKeyUp(KeyCode.Space))
        {
            aiming = false;
            VirtualInputRegistry.SetButtonUp(fireKey);
        }
    }
}
