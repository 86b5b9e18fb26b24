namespace Tallowick.Serialization;

/// <summary>The stored form of a 3-component integer vector.</summary>
public record struct Int3
{
    public int x;
    public int y;
    public int z;

    public Int3(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }
}
