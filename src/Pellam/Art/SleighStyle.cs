/// <summary>The looks a vehicle can have.</summary>
public enum SleighStyle
{
    Classic,
    Wooden,
    Rocket,
}
