using System.Collections;

namespace Tallowick.UI;

/// <summary>
/// The queued popup step shared by builders and achievements: shows its data and lets the queue move on
/// once the popup is switched off. A type with no popup in the scene is logged and skipped, so it cannot
/// hold every later popup. Written out as a routine of its own, so a step shown again reuses it.
/// </summary>
public sealed class PopupShowing : IEnumerator
{
    private IPopupData? data;
    private ISequenced? step;
    private Popup? popup;
    private float waited;
    private Stage stage = Stage.Done;

    private enum Stage
    {
        Finding,
        WaitingForListener,
        WaitingForOther,
        Showing,
        Done,
    }

    /// <summary>Started and not yet finished: a routine still runs it.</summary>
    public bool IsRunning => stage != Stage.Done;

    public object? Current => null;

    /// <summary>
    /// The step for <paramref name="shown"/> from <paramref name="kept"/>, restarted; a new one (kept from then
    /// on) when there is none yet or the kept one still runs.
    /// </summary>
    public static PopupShowing Reuse(ref PopupShowing? kept, IPopupData shown, ISequenced sequenced)
    {
        if (kept is null || kept.IsRunning)
        {
            kept = new PopupShowing();
        }

        return kept.Restart(shown, sequenced);
    }

    /// <summary>Makes this the step for <paramref name="shown"/>, from the start; returns itself to be run as a routine.</summary>
    public PopupShowing Restart(IPopupData shown, ISequenced sequenced)
    {
        ArgumentNullException.ThrowIfNull(shown);
        data = shown;
        step = sequenced;
        popup = null;

        // A popup asked for while its scene is still loading (an achievement completed at start-up) waits
        // for the scene a while rather than being lost; data that names no type can never be shown by one.
        waited = shown.PopupType is null ? Popup.MISSING_POPUP_WAIT_SECONDS : 0f;
        stage = Stage.Finding;
        return this;
    }

    public bool MoveNext()
    {
        switch (stage)
        {
            case Stage.Finding:
                if (!Popup.TryGetPopup(data!.PopupType, out popup) && waited < Popup.MISSING_POPUP_WAIT_SECONDS)
                {
                    waited += Engine.Core.GameWorld.Current?.Time.UnscaledDeltaTime ?? Popup.MISSING_POPUP_WAIT_SECONDS;
                    return true;
                }

                if (popup is null)
                {
                    Popup.ShowPopup(data);
                    PopupBuilder.LogMissingType(data.PopupType, "'" + (data.Title ?? "a popup") + "'");
                    return Finish();
                }

                stage = Stage.WaitingForListener;
                goto case Stage.WaitingForListener;

            case Stage.WaitingForListener:
                // A popup made this frame listens from its first start on; asking it earlier would show
                // nothing and then wait for it to switch itself off.
                if (!popup!.IsDestroyed && !popup.Subscribed)
                {
                    return true;
                }

                stage = Stage.WaitingForOther;
                goto case Stage.WaitingForOther;

            case Stage.WaitingForOther:
                // A popup of this type opened directly is left to finish: showing now would replace its content.
                if (!popup!.IsDestroyed && popup.SceneObject.ActiveSelf)
                {
                    return true;
                }

                Popup.ShowPopup(data!);
                stage = Stage.Showing;
                goto case Stage.Showing;

            case Stage.Showing:
                if (!popup!.IsDestroyed && popup.SceneObject.ActiveSelf)
                {
                    return true;
                }

                return Finish();

            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException("A popup step is started again with Restart.");

    private bool Finish()
    {
        // Done before the queue moves on: the next step may be this one again, restarted from inside.
        var finished = step;
        stage = Stage.Done;
        data = null;
        step = null;
        popup = null;
        SequenceManager.Instance?.StartNext(finished!);
        return false;
    }
}
