using System.Collections;

namespace Tallowick.Events;

/// <summary>A routine that has nothing to wait for: it ends as soon as it is started.</summary>
internal sealed class CompletedRoutine : IEnumerator
{
    public static readonly CompletedRoutine Instance = new();

    public object? Current => null;

    public bool MoveNext() => false;

    public void Reset()
    {
    }
}
