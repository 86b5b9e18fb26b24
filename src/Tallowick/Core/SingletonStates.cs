namespace Tallowick;

/// <summary>
/// The resets of the framework's static state, so tests that start many worlds can clear it: every type that
/// keeps static state registers its reset from its static constructor (singletons once per closed type), so a
/// type only ever used after the last reset has nothing to clear and a new one cannot be left out.
/// </summary>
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
