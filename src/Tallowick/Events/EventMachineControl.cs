using Engine.Scenes;

namespace Tallowick.Events;

/// <summary>Edits one value of an event machine's memory from callback lists, then raises the machine.</summary>
public sealed class EventMachineControl : Component
{
    public const string DefaultKey = "Key";

    /// <summary>The event machine that we are controlling.</summary>
    public EventMachine? machine;

    /// <summary>The key for the value we edit inside the machine.</summary>
    public string key = DefaultKey;

    /// <summary>If we should try invoke the global event after changing values.</summary>
    public bool triggerEvent = true;

    public void SetInt(int value) => Write(value);

    public void IncrementInt(int amount) => Write(Stored(0) + amount);

    public void SetFloat(float value) => Write(value);

    public void IncrementFloat(float amount) => Write(Stored(0f) + amount);

    public void SetBool(bool value) => Write(value);

    public void ToggleBool() => Write(!Stored(false));

    private T Stored<T>(T absent) where T : struct =>
        machine is not null && machine.memory.TryGetValue(key, out var value) && value is T stored ? stored : absent;

    private void Write(object value)
    {
        if (machine is null)
        {
            return;
        }

        machine.memory[key] = value;
        if (triggerEvent)
        {
            machine.InvokeGlobal();
        }
    }
}
