namespace Tallowick.DataBinding;

/// <summary>Calls a list of methods with the board's value under <see cref="key"/> at the chosen point of its life.</summary>
public sealed class BindCallbackList : CacheBehaviour
{
    /// <summary>The key to bind to.</summary>
    public string key = "BindedEvent";

    /// <summary>Method that we want to use to play the event.</summary>
    public InitializeMethod triggerMethod = InitializeMethod.None;

    /// <summary>The actual event to invoke.</summary>
    public BindEventHandler bindEvent = new();

    /// <summary>Calls the methods with the value under <see cref="key"/>.</summary>
    public void InvokeWithBindData() => bindEvent.Invoke(DataBindingManager.Get(key));

    protected override void OnCreate()
    {
        bindEvent.Initialize();
        if (triggerMethod == InitializeMethod.WhenLoaded)
        {
            InvokeWithBindData();
        }
    }

    protected override void OnStart()
    {
        if (triggerMethod == InitializeMethod.WhenStarted)
        {
            InvokeWithBindData();
        }
    }

    protected override void OnEnable()
    {
        if (triggerMethod == InitializeMethod.WhenEnabled)
        {
            InvokeWithBindData();
        }
    }
}
