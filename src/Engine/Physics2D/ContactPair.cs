namespace Engine.Physics2D;

/// <summary>Two colliders that touch: through how many Aether contacts, and which of this step's events reports them.</summary>
internal struct ContactPair
{
    public int Touching;
    public long BeganStep;
    public long StayedStep;
    public int EventIndex;
}
