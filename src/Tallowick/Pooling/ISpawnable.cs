namespace Tallowick.Pooling;

/// <summary>A component of a pooled object that is told when its object is handed out and when it returns.</summary>
public interface ISpawnable
{
    void OnSpawn();

    void OnKill();
}
