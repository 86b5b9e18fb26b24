namespace Tallowick.Serialization;

/// <summary>The stored form of a 2-component integer vector.</summary>
public record struct Int2
{
    public int x;
    public int y;

    public Int2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }
}
