using System.Numerics;
using Engine.Core;
using Tallowick.Assets;
using Tallowick.Control.UserInput.CrossPlatform;

namespace Tallowick.Control.UserInput;

/// <summary>
/// The virtual axes and buttons that on-screen controls set (the throw area, swipe pads, tap buttons),
/// falling back to the engine's input for names no control registered. Switched off like
/// <see cref="StandardInput"/>; the pointer position is always reported.
/// </summary>
public sealed class VirtualUserInput : DataAsset, IInput, IContentAsset
{
    public Vector3 mousePosition => VirtualInputRegistry.MousePosition;

    public float GetAxis(string axis) => InputController.InputEnabled ? VirtualInputRegistry.GetAxis(axis) : 0f;

    public float GetAxisRaw(string axis) => InputController.InputEnabled ? VirtualInputRegistry.GetAxisRaw(axis) : 0f;

    public bool GetButton(string buttonName) => InputController.InputEnabled && VirtualInputRegistry.GetButton(buttonName);

    public bool GetButtonDown(string buttonName) => InputController.InputEnabled && VirtualInputRegistry.GetButtonDown(buttonName);

    public bool GetButtonUp(string buttonName) => InputController.InputEnabled && VirtualInputRegistry.GetButtonUp(buttonName);

    public void ReadContent(AssetReader reader)
    {
    }
}
