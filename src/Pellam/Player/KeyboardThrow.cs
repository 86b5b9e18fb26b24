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

        x = Math.Clamp(x, -1f, 1f);
        y = Math.Clamp(y, ThrowInput.MIN_VERTICAL, 1f);
        VirtualInputRegistry.SetAxis(horizontalAxisName, x);
        VirtualInputRegistry.SetAxis(verticalAxisName, y);
        if (input.GetKeyUp(KeyCode.Space))
        {
            aiming = false;
            VirtualInputRegistry.SetButtonUp(fireKey);
        }
    }
}
