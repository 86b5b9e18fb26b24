namespace Tallowick.Events;

/// <summary>One rule of an event machine: when its condition holds on the machine's memory, its event triggers.</summary>
[Serializable]
public sealed class MachineEvent
{
    public GlobalEvent? globalEvent;

    /// <summary>Pass the memory value that was checked when the machine was raised without an argument.</summary>
    public bool passValue;

    /// <summary>The memory key, the comparison and the value to compare with.</summary>
    public Condition condition = new();

    /// <summary>Triggers <see cref="globalEvent"/> globally when the condition holds; returns whether it held.</summary>
    public bool TryInvoke(EventMachine machine, object? value)
    {
        if (!Holds(machine, out var check))
        {
            return false;
        }

        var argument = ArgumentFor(value, check);
        if (argument is null)
        {
            globalEvent?.InvokeGlobal();
        }
        else
        {
            globalEvent?.InvokeGlobal(argument);
        }

        return true;
    }

    /// <summary>As <see cref="TryInvoke"/>, but raises the event on <paramref name="agent"/>'s handlers alone.</summary>
    public bool TryInvokeOn(EventAgent agent, EventMachine machine, object? value)
    {
        ArgumentNullException.ThrowIfNull(agent);
        if (!Holds(machine, out var check))
        {
            return false;
        }

        if (globalEvent is null)
        {
            return true;
        }

        var argument = ArgumentFor(value, check);
        if (argument is null)
        {
            agent.InvokeEvent(globalEvent);
        }
        else
        {
            agent.InvokeEvent(globalEvent, argument);
        }

        return true;
    }

    private bool Holds(EventMachine machine, out object? check)
    {
        ArgumentNullException.ThrowIfNull(machine);
        check = machine.GetMemory(condition.key, condition.ValueType);
        return condition.Compare(check);
    }

    private object? ArgumentFor(object? value, object? check) => value ?? (passValue ? check : null);
}
