/*
 * Chooses one lifecycle callback by initializeMethod and from it calls Run, which hands the work
 * to Key so that it waits for the keys. The work then loads the template connections and lets each
 * apply its own tags.
 */
using Engine.Scenes;
using Tallowick.Assets;

namespace Tallowick.Entities;

/// <summary>Once keys are ready, runs the tags of every template connection on its template.</summary>
public sealed class TagRunner : Component
{
    /// <summary>The selected initialize method.</summary>
    public InitializeMethod initializeMethod = InitializeMethod.WhenLoaded;

    public void Run() => Key.InvokeOnKeysReady(RunAllTags);

    protected override void OnCreate()
    {
        if (initializeMethod == InitializeMethod.WhenLoaded)
        {
            Run();
        }
    }

    protected override void OnEnable()
    {
        // Unlike the other two moments this one can recur, so tags are applied again on each
        // enabling.
        if (initializeMethod == InitializeMethod.WhenEnabled)
        {
            Run();
        }
    }

    protected override void OnStart()
    {
        if (initializeMethod == InitializeMethod.WhenStarted)
        {
            Run();
        }
    }

    private static void RunAllTags() =>
        Key.InvokeOnKeysReady(static () =>
        {
            foreach (var connection in AssetManager.LoadAll<TemplateConnection>())
            {
                // A connection without a template only logs a warning here, and the loop goes on.
                connection.RunTags();
            }
        });
}
