using System.Collections;
using Engine.Core;
using Engine.Logging;
using Tallowick.Assets;
using Tallowick.Timing;

namespace Tallowick.Onboarding;

/// <summary>
/// A sequence of steps (popups, reveals, events) that plays a limited number of times; completed plays
/// are counted in the stored settings under "Tutorial" + ID.
/// </summary>
public class Tutorial : Key
{
    public const string PREFS_PREFIX = "Tutorial";
    public const int DefaultShowAmount = 1;

    /// <summary>If we should hide instead of showing: play only once the count has reached the amount.</summary>
    public bool inversePlay;

    /// <summary>The amount of times to show this tutorial.</summary>
    public int showAmount = DefaultShowAmount;

    /// <summary>The sequence that we show, as authored.</summary>
    public DataAsset[] sequenceObjects = [];

    /// <summary>The resolved steps.</summary>
    public readonly List<ISequenced> sequence = [];

    private ISequenced? current;
    private Engine.Routines.RoutineHandle run;

    /// <summary>A run of the sequence is under way.</summary>
    public bool IsPlaying => run.IsRunning;

    /// <summary>The step being played.</summary>
    public ISequenced? Current => current;

    /// <summary>Completed plays so far.</summary>
    public int PlayCount => Load(PREFS_PREFIX, 0);

    public override void Initialize()
    {
        base.Initialize();
        ResolveSequence();
    }

    /// <summary>Turns the authored objects into steps; one that is not a step is logged and left out.</summary>
    public void ResolveSequence()
    {
        sequence.Clear();
        for (var i = 0; i < sequenceObjects.Length; i++)
        {
            if (sequenceObjects[i] is ISequenced step)
            {
                sequence.Add(step);
            }
            else
            {
                Log.Error("Cannot convert " + (sequenceObjects[i]?.Name ?? "null") + " to a sequence step in " + AssetName);
            }
        }
    }

    /// <summary>Plays when forced, or while the play count is below the amount (at or above it with inverse play); true when it plays.</summary>
    public bool Play(bool forcePlay)
    {
        // One run at a time, forced or not: a second would show every step twice and count two plays.
        if (IsPlaying)
        {
            return false;
        }

        var count = PlayCount;
        var below = count < showAmount;
        if (!forcePlay && below == inversePlay)
        {
            return false;
        }

        run = ApplicationRoutines.Start(PlaySequence());
        return true;
    }

    /// <summary>Asks the current step to finish early.</summary>
    public void Skip() => current?.SkipTask();

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        inversePlay = reader.GetBool(nameof(inversePlay), inversePlay);
        showAmount = reader.GetInt(nameof(showAmount), showAmount);
        reader.GetReferences<DataAsset>(nameof(sequenceObjects), value => sequenceObjects = value);
    }

    private IEnumerator PlaySequence()
    {
        if (debug)
        {
            Log.Info("Starting tutorial " + AssetName);
        }

        for (var i = 0; i < sequence.Count; i++)
        {
            sequence[i].BeforeTask();
        }

        for (var i = 0; i < sequence.Count; i++)
        {
            current = sequence[i];
            yield return current.StartTask();
        }

        current = null;
        if (debug)
        {
            Log.Info("Ending tutorial " + AssetName);
        }

        Save(PREFS_PREFIX, PlayCount + 1);
    }
}
