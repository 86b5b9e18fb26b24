using Engine.Scenes;

namespace Tallowick.Control.UserInput;

/// <summary>
/// Switches input off while enabled: blocking panels carry one (or call <see cref="Open"/> and
/// <see cref="Close"/>). Blocks nest: input comes back only when the last one closes.
/// </summary>
public sealed class InputBlock : Component
{
    /// <summary>If we should control the event system.</summary>
    public bool controlEventSystem;

    private static int blockCount;
    private static int eventSystemBlockCount;

    // What this block counted when it opened, so changing the field while open cannot unbalance the counts.
    private bool countedEventSystem;

    static InputBlock()
    {
        SingletonStates.Register(static () =>
        {
            blockCount = 0;
            eventSystemBlockCount = 0;
        });
    }

    public static int BlockCount => blockCount;

    public static int EventSystemBlockCount => eventSystemBlockCount;

    /// <summary>Opens a block; with <paramref name="controlEventSystem"/> it also holds the event system off.</summary>
    public static void Open(bool controlEventSystem)
    {
        blockCount++;
        InputController.InputEnabled = false;
        if (controlEventSystem)
        {
            eventSystemBlockCount++;
            InputController.ApplySystemState();
        }
    }

    /// <summary>Closes a block opened with the same <paramref name="controlEventSystem"/>; a close without an open is ignored.</summary>
    public static void Close(bool controlEventSystem)
    {
        if (blockCount > 0)
        {
            blockCount--;
            if (blockCount == 0)
            {
                InputController.InputEnabled = true;
            }
        }

        if (controlEventSystem && eventSystemBlockCount > 0)
        {
            eventSystemBlockCount--;
            if (eventSystemBlockCount == 0)
            {
                InputController.ApplySystemState();
            }
        }
    }

    protected override void OnEnable()
    {
        countedEventSystem = controlEventSystem;
        Open(countedEventSystem);
    }

    protected override void OnDisable() => Close(countedEventSystem);
}
