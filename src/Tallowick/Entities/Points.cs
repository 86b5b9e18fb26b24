using Engine.Core;
using Tallowick.Assets;

namespace Tallowick.Entities;

/// <summary>A counter data asset (not a key) clamped to plus or minus <see cref="maxValue"/>.</summary>
public class Points : DataAsset, IContentAsset, IPoints
{
    /// <summary>The expected default value.</summary>
    public int defaultValue;

    /// <summary>The max value for the score.</summary>
    public int maxValue = int.MaxValue;

    public int Value { get; private set; }

    public void AddPoints(int amount) => Value = Clamp((long)Value + amount);

    public void SetPoints(int amount) => Value = Clamp(amount);

    public void Reset() => SetPoints(defaultValue);

    public override void OnLoaded() => Value = defaultValue;

    public virtual void ReadContent(AssetReader reader)
    {
        defaultValue = reader.GetInt("defaultValue", defaultValue);
        maxValue = reader.GetInt("maxValue", maxValue);
        if (maxValue < 0)
        {
            throw reader.Fail("\"maxValue\" must not be negative.");
        }
    }

    // Summing in 64 bits keeps a large addition from wrapping around before it is clamped.
    private int Clamp(long value) => (int)Math.Clamp(value, -(long)maxValue, maxValue);
}
