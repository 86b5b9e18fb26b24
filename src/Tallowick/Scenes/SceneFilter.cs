using Engine.Scenes;

namespace Tallowick.Scenes;

/// <summary>Shows or removes its object depending on whether any of the listed scenes is present.</summary>
public sealed class SceneFilter : Component
{
    /// <summary>What to do when the filter passes true.</summary>
    public StateMethod filterPassAction = StateMethod.Disable;

    /// <summary>All the scenes that we want to show this object in.</summary>
    public SceneField[] filter = [];

    private Action? check;

    /// <summary>Whether any listed scene has a registered builder.</summary>
    public bool Passes()
    {
        for (var i = 0; i < filter.Length; i++)
        {
            if (filter[i] is { } scene && SceneControls.IsLoaded(scene.SceneName))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Applies <see cref="filterPassAction"/> for the scenes present now.</summary>
    public void Check()
    {
        if (IsDestroyed || SceneObject is not { IsDestroyed: false, DestroyPending: false })
        {
            return;
        }

        switch (filterPassAction)
        {
            case StateMethod.Disable:
                SceneObject.SetActive(Passes());
                break;
            case StateMethod.Destroy:
                if (!Passes())
                {
                    World.Destroy(SceneObject);
                }

                break;
        }
    }

    protected override void OnCreate()
    {
        check ??= Check;
        SceneControls.onSceneRegistered += check;
    }

    protected override void OnStart() => Check();

    protected override void OnDestroy() => SceneControls.onSceneRegistered -= check;
}
