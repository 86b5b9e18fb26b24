using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using Tallowick.Scenes;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Scenes;

/// <summary>
/// A started game whose core objects survive scene loads, with scenes that each hold a builder of their own
/// name (and optionally companions); it counts how often each scene was built.
/// </summary>
public sealed class SceneFixture : IDisposable
{
    private readonly Dictionary<string, int> loads = new(StringComparer.Ordinal);

    public SceneFixture()
    {
        Test = new TestWorld();
        Test.World.Scenes.AsyncLoadFrames = 1;
        var core = Test.AddCoreObject();
        Test.World.KeepAcrossLoads(core);
        Test.Host.Step();
        Test.World.Scenes.SceneLoaded += (scene, _) => loads[scene.Name] = Loads(scene.Name) + 1;
    }

    public TestWorld Test { get; }

    public GameWorld World => Test.World;

    public HeadlessHost Host => Test.Host;

    public SceneControls Controls { get; } = new() { Name = "Scene Controls" };

    public int Loads(string scene) => loads.TryGetValue(scene, out var count) ? count : 0;

    /// <summary>Registers a scene with a builder for it; <paramref name="configure"/> may add more to the scene.</summary>
    public void AddScene(string name, Action<SceneBuilder>? builder = null, Action<Scene>? configure = null, params string[] companions) =>
        World.Scenes.Register(name, scene =>
        {
            var made = new SceneBuilder { sceneName = name };
            foreach (var companion in companions)
            {
                made.additiveScenes.Add(new SceneField(companion));
            }

            builder?.Invoke(made);
            scene.CreateObject(name + " Builder").AddComponent(made);
            configure?.Invoke(scene);
        });

    public string[] Registered()
    {
        var names = new string[SceneControls.LoadedScenes.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = SceneControls.LoadedScenes[i].SceneName;
        }

        return names;
    }

    public void Dispose() => Test.Dispose();
}
