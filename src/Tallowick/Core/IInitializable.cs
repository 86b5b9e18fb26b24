namespace Tallowick;

/// <summary>A component that an <see cref="Initializer"/> prepares at a chosen point of start-up.</summary>
public interface IInitializable
{
    bool Initialized { get; }

    void Initialize();
}
