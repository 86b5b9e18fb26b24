namespace Tallowick.UI;

/// <summary>Something with health that health displays show (found on a parent of the display).</summary>
public interface IHealthSource
{
    int Health { get; }

    int MaxHealth { get; }
}
