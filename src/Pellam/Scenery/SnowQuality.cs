using Engine.Scenes;
using Tallowick.Spawning;
using Tallowick.UI;

/// <summary>The graphics quality sets how thick the snow falls: the lowest level sends a quarter of the flakes, the middle one half.</summary>
public sealed class SnowQuality : Component
{
    public ShapeSpawner? spawner;

    /// <summary>Seconds between flakes at the highest quality.</summary>
    public float fullRate = Snowfall.SpawnSeconds;

    /// <summary>Seconds between flakes at the current quality.</summary>
    public static float RateFor(int level, float fullRate) => fullRate * (1 << (QualityLevels.Highest - Math.Clamp(level, 0, QualityLevels.Highest)));

    protected override void OnCreate()
    {
        QualityLevels.LevelChanged += Apply;
        Apply(QualityLevels.Current);
    }

    protected override void OnStart() => Apply(QualityLevels.Current);

    protected override void OnDestroy() => QualityLevels.LevelChanged -= Apply;

    private void Apply(int level)
    {
        if (spawner is not null)
        {
            spawner.SpawnRate = RateFor(level, fullRate);
        }
    }
}
