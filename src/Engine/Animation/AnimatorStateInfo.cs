namespace Engine.Animation;

/// <summary>A snapshot of the state a layer plays: its name, how far it is, its length and speed.</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;

    public bool IsValid => Name is not null;
}
