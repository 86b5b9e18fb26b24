using System.Collections;

namespace Tallowick;

/// <summary>One step of a sequence; the sequence runs queued steps by priority.</summary>
public interface ISequenced
{
    /// <summary>Queue order: a larger value runs sooner.</summary>
    int Priority { get; }

    /// <summary>The step has finished.</summary>
    bool Complete { get; }

    /// <summary>Called just before the step's task is started.</summary>
    void BeforeTask();

    /// <summary>Asks a running step to finish early.</summary>
    void SkipTask();

    /// <summary>The step's work as a waiting routine; the caller starts it.</summary>
    IEnumerator StartTask();
}
