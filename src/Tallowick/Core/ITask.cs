namespace Tallowick;

/// <summary>A unit of loading work whose progress loading screens show, grouped under <see cref="TaskKey"/>.</summary>
public interface ITask
{
    string TaskKey { get; }

    string TaskMessage { get; }

    int TotalTasks { get; }

    int CompletedTasks { get; }
}
