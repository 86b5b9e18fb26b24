namespace Tallowick;

/// <summary>The static state of every closed singleton type, so tests that start many worlds can clear it.</summary>
internal static class SingletonStates
{
    private static readonly List<Action> Resets = [];

    public static void Register(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        lock (Resets)
        {
            for (var i = 0; i < Resets.Count; i++)
            {
                Resets[i]();
            }
        }
    }
}
