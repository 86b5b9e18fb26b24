using Engine.Scenes;
using Tallowick.Pooling;

namespace Tallowick.Tests.Pooling;

/// <summary>Counts the spawns and kills its pooled object was told of, and whether it was active then.</summary>
public sealed class SpawnRecorder : Component, ISpawnable
{
    public int Spawns { get; private set; }

    public int Kills { get; private set; }

    public bool ActiveAtLastKill { get; private set; }

    public void OnSpawn() => Spawns++;

    public void OnKill()
    {
        Kills++;
        ActiveAtLastKill = SceneObject.ActiveInHierarchy;
    }
}
