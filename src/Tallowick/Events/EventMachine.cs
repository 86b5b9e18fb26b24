using Tallowick.Assets;

namespace Tallowick.Events;

/// <summary>
/// An event with a memory of named values. Raising it raises, in order, each of its machine events whose
/// condition holds on the memory; its own handlers are never called.
/// </summary>
public class EventMachine : GlobalEvent
{
    /// <summary>All of the machine events that we can invoke.</summary>
    public MachineEvent[] machineEvents = [];

    public readonly Dictionary<string, object?> memory = new(StringComparer.Ordinal);

    /// <summary>The stored value, or a new default of <paramref name="type"/> when there is none (nothing is stored).</summary>
    public object? GetMemory(string key, Type? type)
    {
        if (memory.TryGetValue(key, out var value))
        {
            return value;
        }

        return type is null ? null : DynamicValue.GetDefault(type);
    }

    public void SetMemory(string key, object? value) => memory[key] = value;

    public override void OnAssetLoaded()
    {
        base.OnAssetLoaded();
        memory.Clear();
    }

    /// <summary>
    /// Machine events read in content as objects with "globalEvent", "passValue" and the condition's "key",
    /// "mode", "valueType" and "value".
    /// </summary>
    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        machineEvents = [.. reader.GetObjects("machineEvents", static item =>
        {
            var machineEvent = new MachineEvent();
            item.GetReference<GlobalEvent>("globalEvent", value => machineEvent.globalEvent = value);
            machineEvent.passValue = item.GetBool("passValue", false);
            machineEvent.condition.key = item.GetString("key", string.Empty);
            machineEvent.condition.mode = item.GetEnum("mode", ComparisonMode.Equal);
            machineEvent.condition.value = item.GetDynamicValue("valueType", "value", new DynamicValue());
            return machineEvent;
        })];
        reader.AfterReferences(() => RefuseImmediateLoop(this, reader));
    }

    internal override void AddImmediateRaises(List<GlobalEvent> raised)
    {
        for (var i = 0; i < machineEvents.Length; i++)
        {
            if (machineEvents[i].globalEvent is { } target)
            {
                raised.Add(target);
            }
        }
    }

    protected override void TriggerGlobal(object? obj)
    {
        for (var i = 0; i < machineEvents.Length; i++)
        {
            machineEvents[i].TryInvoke(this, obj);
        }
    }
}
