using System.Numerics;
using Engine.Core;
using Tallowick.Assets;

namespace Tallowick.Control.UserInput;

/// <summary>
/// The engine's own named axes and buttons (keys, mouse; "Horizontal", "Fire1", ...). While input is
/// switched off (<see cref="InputController.InputEnabled"/>) axes read 0 and buttons false; the pointer
/// position is always reported.
/// </summary>
public sealed class StandardInput : DataAsset, IInput, IContentAsset
{
    public Vector3 mousePosition
    {
        get
        {
            var world = GameWorld.Current;
            return world is null ? Vector3.Zero : new Vector3(world.Input.MousePosition, 0f);
        }
    }

    public float GetAxis(string axis) => InputController.InputEnabled && GameWorld.Current is { } world ? world.Input.Axes.GetAxis(axis) : 0f;

    public float GetAxisRaw(string axis) => InputController.InputEnabled && GameWorld.Current is { } world ? world.Input.Axes.GetAxisRaw(axis) : 0f;

    public bool GetButton(string buttonName) => InputController.InputEnabled && GameWorld.Current is { } world && world.Input.Axes.GetButton(buttonName);

    public bool GetButtonDown(string buttonName) => InputController.InputEnabled && GameWorld.Current is { } world && world.Input.Axes.GetButtonDown(buttonName);

    public bool GetButtonUp(string buttonName) => InputController.InputEnabled && GameWorld.Current is { } world && world.Input.Axes.GetButtonUp(buttonName);

    public void ReadContent(AssetReader reader)
    {
    }
}
