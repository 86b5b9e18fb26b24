/*
 * Journals the lifecycle hooks in call order, so that tests can compare a whole sequence at once.
 * Probes that are given the same list interleave their entries and are told apart by label. Frames
 * and physics steps are counted instead.
 */
using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>Records every lifecycle call into a shared journal.</summary>
public sealed class LifecycleProbe : Component, IFrameUpdate, IAfterFrameUpdate, IPhysicsStepUpdate
{
    public List<string> journal = [];
    public string label = "probe";

    public int Frames { get; private set; }

    public int PhysicsSteps { get; private set; }

    protected override void OnCreate() => journal.Add(label + ":created");

    protected override void OnEnable() => journal.Add(label + ":enabled");

    protected override void OnStart() => journal.Add(label + ":started");

    protected override void OnDisable() => journal.Add(label + ":disabled");

    protected override void OnDestroy() => journal.Add(label + ":destroyed");

    public void OnFrame()
    {
        Frames++;
        // Only the first frame is journalled, so an expected sequence doesn't depend on how many
        // frames ran.
        if (Frames == 1)
        {
            journal.Add(label + ":frame");
        }
    }

    public void OnAfterFrame()
    {
    }

    public void OnPhysicsStep() => PhysicsSteps++;
}
