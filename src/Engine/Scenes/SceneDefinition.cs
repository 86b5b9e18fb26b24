namespace Engine.Scenes;

/// <summary>A named scene and the code that composes it: one definition serves the tests, the benchmarks and the window.</summary>
public sealed class SceneDefinition(string name, Action<Scene> build)
{
    public string Name { get; } = name;

    public Action<Scene> Build { get; } = build;
}
