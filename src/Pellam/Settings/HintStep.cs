using System.Collections;
using Tallowick;

/// <summary>A tutorial's step that shows a hint panel and ends once the panel is hidden (or gone with its scene).</summary>
public sealed class HintStep : ISequenced
{
    private readonly Action show;
    private readonly Func<bool> showing;

    public HintStep(Action show, Func<bool> showing)
    {
        this.show = show;
        this.showing = showing;
    }

    public int Priority => 1;

    public bool Complete { get; private set; }

    public void BeforeTask() => Complete = false;

    public void SkipTask()
    {
    }

    public IEnumerator StartTask()
    {
        show();
        while (showing())
        {
            yield return null;
        }

        Complete = true;
    }
}
