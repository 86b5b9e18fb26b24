namespace Tallowick;

/// <summary>A counter that points can be added to or set on: what coin spending and point rewards work on.</summary>
public interface IPoints
{
    int Value { get; }

    void AddPoints(int points);

    void SetPoints(int points);
}
