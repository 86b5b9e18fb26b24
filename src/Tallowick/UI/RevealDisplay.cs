using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.Scenes;

namespace Tallowick.UI;

/// <summary>
/// Plays a list of sequence steps one after another: every step gets ready, then after a start delay
/// each step's task runs to its end before the next begins. The whole reveal can be stopped or skipped.
/// It is itself a sequence step, so a reveal can be queued like a popup.
/// </summary>
public sealed class RevealDisplay : CacheBehaviour, ISequenced
{
    /// <summary>If we should activate this object when reveal is called.</summary>
    public bool activateOnReveal;

    /// <summary>All of the sequence objects to trigger: each is a step itself or carries one on its object.</summary>
    public Component?[] sequenceObjects = [];

    /// <summary>Invoked when we start revealing objects.</summary>
    public CallbackList onStartReveal = new();

    /// <summary>Invoked when we finish revealing objects.</summary>
    public CallbackList onEndReveal = new();

    /// <summary>Queue order when the reveal itself is queued as a step.</summary>
    public int priority;

    private readonly List<ISequenced> sequence = [];
    private ISequenced? current;
    private IEnumerator? enumerator;
    private RoutineHandle revealRoutine;
    private RoutineHandle stepRoutine;
    private WaitUntil? stepEnded;

    /// <summary>The steps found among <see cref="sequenceObjects"/>, in order.</summary>
    public IReadOnlyList<ISequenced> Sequence => sequence;

    /// <summary>The step running now, or null.</summary>
    public ISequenced? Current => current;

    /// <summary>A reveal is under way.</summary>
    public bool IsRevealing => enumerator is not null;

    public int Priority => priority;

    public bool Complete => enumerator is null;

    /// <summary>Finds the steps among <see cref="sequenceObjects"/> again.</summary>
    public void RebuildSequence()
    {
        sequence.Clear();
        for (var i = 0; i < sequenceObjects.Length; i++)
        {
            var candidate = sequenceObjects[i];
            if (candidate is null || candidate.IsDestroyed)
            {
                continue;
            }

            var step = candidate as ISequenced ?? FindStep(candidate.SceneObject);
            if (step is not null && !ReferenceEquals(step, this))
            {
                sequence.Add(step);
            }
        }
    }

    /// <summary>Starts revealing, after <paramref name="startDelay"/> seconds of game time; a reveal under way starts over.</summary>
    public void PlaySequence(float startDelay)
    {
        if (activateOnReveal)
        {
            SceneObject.SetActive(true);
        }

        if (enumerator is not null)
        {
            StopSequence();
        }

        var routine = Reveal(startDelay);
        enumerator = routine;
        var handle = StartRoutine(routine);
        if (enumerator == routine)
        {
            // Not started at all when the object is off: then there is no reveal under way.
            revealRoutine = handle;
            if (!handle.IsRunning)
            {
                enumerator = null;
            }
        }
    }

    /// <summary>Forgets the reveal and stops every routine of this component, the steps' tasks included.</summary>
    public void StopSequence()
    {
        enumerator = null;
        current = null;
        revealRoutine = default;
        stepRoutine = default;
        StopAllRoutines();
    }

    /// <summary>Asks the running step to finish early.</summary>
    public void SkipCurrent() => current?.SkipTask();

    /// <summary>Skips every remaining step at once: each is started and told to skip, and the reveal ends now.</summary>
    public void SkipAll()
    {
        var routine = enumerator;
        if (routine is null)
        {
            return;
        }

        while (enumerator == routine)
        {
            current?.SkipTask();
            if (!routine.MoveNext())
            {
                break;
            }
        }

        // The scheduler still holds the finished reveal; it is let go without running it again.
        if (revealRoutine.IsRunning)
        {
            StopRoutine(revealRoutine);
        }

        revealRoutine = default;
        if (enumerator == routine)
        {
            enumerator = null;
        }
    }

    public void BeforeTask()
    {
    }

    public void SkipTask() => SkipAll();

    public IEnumerator StartTask()
    {
        PlaySequence(0f);
        while (enumerator is not null)
        {
            yield return null;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        enumerator = null;
        current = null;
        revealRoutine = default;
        stepRoutine = default;
        stepEnded = new WaitUntil(StepEnded);
        RebuildSequence();
    }

    protected override void OnDisable()
    {
        // Routines owned by this component end with its object; so does the reveal.
        enumerator = null;
        current = null;
    }

    private IEnumerator Reveal(float startDelay)
    {
        for (var i = 0; i < sequence.Count; i++)
        {
            sequence[i].BeforeTask();
        }

        yield return new WaitForSeconds(startDelay);
        onStartReveal.Invoke();
        for (var i = 0; i < sequence.Count; i++)
        {
            current = sequence[i];
            stepRoutine = SceneObject.ActiveInHierarchy ? StartRoutine(current.StartTask()) : default;
            if (stepRoutine.IsRunning)
            {
                yield return stepEnded ??= new WaitUntil(StepEnded);
            }
        }

        current = null;
        enumerator = null;
        onEndReveal.Invoke();
    }

    private bool StepEnded() => !stepRoutine.IsRunning;

    private ISequenced? FindStep(SceneObject sceneObject)
    {
        for (var i = 0; i < sceneObject.ComponentCount; i++)
        {
            if (sceneObject.GetComponentAt(i) is ISequenced step && !ReferenceEquals(step, this) && !sceneObject.GetComponentAt(i).IsDestroyed)
            {
                return step;
            }
        }

        return null;
    }
}
