using System.Numerics;
using Engine.Core;

namespace Tallowick.Control.UserInput.CrossPlatform;

/// <summary>
/// The process-wide registry of named virtual axes and buttons that on-screen controls feed. Reads of a
/// name it does not hold fall through to the engine's own input axes and buttons (which reject names
/// they do not know either). Writes to a name it does not hold register it first: whoever writes a
/// name owns it from then on.
/// </summary>
public static class VirtualInputRegistry
{
    private static readonly Dictionary<string, VirtualAxis> Axes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, VirtualButton> Buttons = new(StringComparer.Ordinal);
    private static Vector3 virtualMousePosition;
    private static bool hasVirtualMousePosition;

    static VirtualInputRegistry()
    {
        SingletonStates.Register(Reset);
    }

    /// <summary>The frame reads and writes are stamped with: the running world's frame count.</summary>
    public static long CurrentFrame => GameWorld.Current?.Time.FrameCount ?? 0;

    /// <summary>
    /// The pointer position: the one set by <see cref="SetVirtualMousePosition"/>, or else the engine's
    /// mouse, in screen pixels (y down from the top-left, as the engine reports it).
    /// </summary>
    public static Vector3 MousePosition
    {
        get
        {
            if (hasVirtualMousePosition)
            {
                return virtualMousePosition;
            }

            var world = GameWorld.Current;
            return world is null ? Vector3.Zero : new Vector3(world.Input.MousePosition, 0f);
        }
    }

    public static bool AxisExists(string name) => Axes.ContainsKey(name);

    public static bool ButtonExists(string name) => Buttons.ContainsKey(name);

    /// <summary>Registers an axis; a second axis of the same name is a wiring error.</summary>
    public static void RegisterVirtualAxis(VirtualAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        if (!Axes.TryAdd(axis.Name, axis))
        {
            throw new InvalidOperationException("There is already a virtual axis named " + axis.Name + " registered.");
        }
    }

    /// <summary>Registers a button; a second button of the same name is a wiring error.</summary>
    public static void RegisterVirtualButton(VirtualButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!Buttons.TryAdd(button.Name, button))
        {
            throw new InvalidOperationException("There is already a virtual button named " + button.Name + " registered.");
        }
    }

    public static void UnRegisterVirtualAxis(string name) => Axes.Remove(name);

    public static void UnRegisterVirtualButton(string name) => Buttons.Remove(name);

    /// <summary>The registered axis of that name, or null.</summary>
    public static VirtualAxis? VirtualAxisReference(string name) => Axes.GetValueOrDefault(name);

    /// <summary>The registered button of that name, or null.</summary>
    public static VirtualButton? VirtualButtonReference(string name) => Buttons.GetValueOrDefault(name);

    /// <summary>The registered axis of that name, registering a new one when there is none.</summary>
    public static VirtualAxis GetOrRegisterAxis(string name)
    {
        if (!Axes.TryGetValue(name, out var axis))
        {
            axis = new VirtualAxis(name);
            Axes.Add(name, axis);
        }

        return axis;
    }

    /// <summary>The registered button of that name, registering a new one when there is none.</summary>
    public static VirtualButton GetOrRegisterButton(string name)
    {
        if (!Buttons.TryGetValue(name, out var button))
        {
            button = new VirtualButton(name);
            Buttons.Add(name, button);
        }

        return button;
    }

    public static float GetAxis(string name) =>
        Axes.TryGetValue(name, out var axis) ? axis.Value : GameWorld.Current?.Input.Axes.GetAxis(name) ?? 0f;

    public static float GetAxisRaw(string name) =>
        Axes.TryGetValue(name, out var axis) ? axis.RawValue : GameWorld.Current?.Input.Axes.GetAxisRaw(name) ?? 0f;

    public static bool GetButton(string name) =>
        Buttons.TryGetValue(name, out var button) ? button.GetButton : GameWorld.Current?.Input.Axes.GetButton(name) ?? false;

    public static bool GetButtonDown(string name) =>
        Buttons.TryGetValue(name, out var button) ? button.GetButtonDown : GameWorld.Current?.Input.Axes.GetButtonDown(name) ?? false;

    public static bool GetButtonUp(string name) =>
        Buttons.TryGetValue(name, out var button) ? button.GetButtonUp : GameWorld.Current?.Input.Axes.GetButtonUp(name) ?? false;

    public static void SetButtonDown(string name) => GetOrRegisterButton(name).Pressed();

    public static void SetButtonUp(string name) => GetOrRegisterButton(name).Released();

    public static void SetAxis(string name, float value) => GetOrRegisterAxis(name).Update(value);

    public static void SetAxisPositive(string name) => GetOrRegisterAxis(name).SetPositive();

    public static void SetAxisZero(string name) => GetOrRegisterAxis(name).SetZero();

    public static void SetAxisNegative(string name) => GetOrRegisterAxis(name).SetNegative();

    /// <summary>Makes <see cref="MousePosition"/> report this position instead of the engine's mouse.</summary>
    public static void SetVirtualMousePosition(Vector3 position)
    {
        virtualMousePosition = position;
        hasVirtualMousePosition = true;
    }

    /// <summary>Hands the pointer back to the engine's mouse.</summary>
    public static void ClearVirtualMousePosition() => hasVirtualMousePosition = false;

    /// <summary>Forgets every axis, button and virtual pointer position (a fresh start for a new world).</summary>
    public static void Reset()
    {
        Axes.Clear();
        Buttons.Clear();
        virtualMousePosition = Vector3.Zero;
        hasVirtualMousePosition = false;
    }
}
