using System.Collections;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Timing;
using Tallowick.UI;

namespace Tallowick.Scenes;

/// <summary>
/// A loading screen: shown while any task is registered under its key, hidden a moment after the last one
/// ends, with an optional bar for the progress and a text for the current task's message. Showing it by hand
/// counts as a task of its own until it is hidden.
/// </summary>
public sealed class LoadingDisplay : DisplayBehaviour, ITask, IFrameUpdate
{
    public const float DefaultHideDelay = 0.5f;

    /// <summary>Key for the task type.</summary>
    public string key = TaskObserver.LOADING_GENERIC;

    /// <summary>The delay before hiding, this is important to we dont trigger a hide between task frames.</summary>
    public float hideDelay = DefaultHideDelay;

    /// <summary>Text to show loading information.</summary>
    public UiText? displayText;

    /// <summary>Slider to show loaded percent.</summary>
    public Slider? displayBar;

    private Action? checkTasks;
    private RoutineHandle hideRoutine;
    private bool countedAsTask;

    public int TotalTasks { get; set; }

    public int CompletedTasks { get; set; }

    /// <summary>The key it waits on, so a display shown by hand counts among the tasks it shows for.</summary>
    public string TaskKey => key;

    public string TaskMessage => string.Empty;

    /// <summary>A hide after the last task is waiting.</summary>
    public bool HidePending => hideRoutine.IsRunning;

    /// <summary>Shows the display and counts it as pending work until <see cref="Hide"/>.</summary>
    public override void Show()
    {
        if (countedAsTask)
        {
            return;
        }

        countedAsTask = true;
        TaskObserver.RegisterTask(this);
    }

    /// <summary>Withdraws the work <see cref="Show"/> added; the display hides once no other task remains.</summary>
    public override void Hide()
    {
        if (!countedAsTask)
        {
            return;
        }

        countedAsTask = false;
        TaskObserver.DeregisterTask(this);
    }

    /// <summary>Shows while the key has tasks; with none left, hides after <see cref="hideDelay"/>.</summary>
    public void CheckTasks()
    {
        ApplicationRoutines.Stop(hideRoutine);
        hideRoutine = default;
        if (TaskObserver.GetTaskCount(key) <= 0)
        {
            hideRoutine = ApplicationRoutines.Start(HideAfterDelay());
        }
        else
        {
            base.Show();
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        hideRoutine = default;
        countedAsTask = false;
        checkTasks ??= CheckTasks;
        TaskObserver.OnTasksUpdated += checkTasks;
        CheckTasks();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        TaskObserver.OnTasksUpdated -= checkTasks;
        ApplicationRoutines.Stop(hideRoutine);
        hideRoutine = default;

        // A display removed while shown by hand must not keep every other loading display up.
        Hide();
    }

    void IFrameUpdate.OnFrame()
    {
        var busy = TaskObserver.GetTaskCount(key) > 0;
        if (displayBar is not null)
        {
            var percent = TaskObserver.GetLoadedPercent(key);
            displayBar.Value = float.IsNaN(percent) ? 0f : percent;
            displayBar.SceneObject.SetActive(busy);
        }

        if (displayText is not null)
        {
            // The text only changes (and re-lays out) when the message does.
            displayText.Text = TaskObserver.GetTaskMessage(key);
            displayText.SceneObject.SetActive(busy);
        }
    }

    private IEnumerator HideAfterDelay()
    {
        yield return new WaitForRealSeconds(hideDelay);
        hideRoutine = default;
        if (!IsDestroyed && SceneObject is { IsDestroyed: false })
        {
            base.Hide();
        }
    }
}
