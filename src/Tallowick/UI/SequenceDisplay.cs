using System.Collections;
using Engine.Routines;

namespace Tallowick.UI;

/// <summary>A panel that is one step of a sequence: it shows itself and counts as done after <see cref="showTime"/>.</summary>
public class SequenceDisplay : DisplayBehaviour, ISequenced
{
    public const float DefaultShowTime = 0.5f;

    /// <summary>Queue order: a larger value runs sooner.</summary>
    public int priority;

    /// <summary>The time to show this object, in seconds of game time.</summary>
    public float showTime = DefaultShowTime;

    public bool Complete { get; private set; }

    public int Priority => priority;

    /// <summary>Switches the object off, ready to be shown by its step.</summary>
    public void BeforeTask() => SceneObject.SetActive(false);

    /// <summary>Steps run their full time; there is nothing to cut short.</summary>
    public void SkipTask()
    {
    }

    public IEnumerator StartTask()
    {
        Complete = false;
        Show();
        yield return new WaitForSeconds(showTime);
        Complete = true;
    }
}
