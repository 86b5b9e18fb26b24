namespace Tallowick;

/// <summary>The registry of loading tasks, grouped by task key, that loading displays read.</summary>
public static class TaskObserver
{
    public const string LOADING_GENERIC = "Loading";

    private static readonly Dictionary<string, List<ITask>> tasks = new(StringComparer.Ordinal);

    /// <summary>Raised after every registration and every deregistration that removed a task.</summary>
    public static event Action? OnTasksUpdated;

    public static void CheckKey(string key)
    {
        if (!tasks.ContainsKey(key))
        {
            tasks[key] = [];
        }
    }

    public static void RegisterTask(ITask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        CheckKey(task.TaskKey);
        tasks[task.TaskKey].Add(task);
        OnTasksUpdated?.Invoke();
    }

    public static void DeregisterTask(ITask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        CheckKey(task.TaskKey);
        if (tasks[task.TaskKey].Remove(task))
        {
            OnTasksUpdated?.Invoke();
        }
    }

    /// <summary>The message of the first unfinished task under <paramref name="key"/>, or the empty string.</summary>
    public static string GetTaskMessage(string key)
    {
        CheckKey(key);
        var list = tasks[key];
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].CompletedTasks != list[i].TotalTasks)
            {
                return list[i].TaskMessage;
            }
        }

        return string.Empty;
    }

    /// <summary>The fraction (0 to 1) of work done under <paramref name="key"/>; 1 when it has no tasks or they have no work.</summary>
    public static float GetLoadedPercent(string key)
    {
        CheckKey(key);
        var list = tasks[key];
        if (list.Count == 0)
        {
            return 1f;
        }

        long completed = 0;
        long total = 0;
        for (var i = 0; i < list.Count; i++)
        {
            completed += list[i].CompletedTasks;
            total += list[i].TotalTasks;
        }

        // Tasks that have nothing to do (totals of 0) leave nothing to load, rather than 0 / 0.
        if (total <= 0)
        {
            return 1f;
        }

        return (float)Math.Clamp((double)completed / total, 0d, 1d);
    }

    public static int GetTaskCount(string key)
    {
        CheckKey(key);
        return tasks[key].Count;
    }

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static TaskObserver() => SingletonStates.Register(ResetForTests);

    internal static void ResetForTests()
    {
        tasks.Clear();
        OnTasksUpdated = null;
    }
}
