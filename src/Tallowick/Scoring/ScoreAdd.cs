using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.Scoring;

/// <summary>Adds a fixed number of points to a score when it first starts, or whenever the scene calls <see cref="Add"/>.</summary>
public sealed class ScoreAdd : Component
{
    public const int DefaultPoints = 100;

    /// <summary>If we should add score on start.</summary>
    public bool addOnStart = true;

    /// <summary>The score to increment.</summary>
    public Score? score;

    /// <summary>The amount to increment.</summary>
    public int points = DefaultPoints;

    /// <summary>The points multiplier.</summary>
    public int multiplier = 1;

    public void Add()
    {
        if (score is null)
        {
            Log.Warning($"'{SceneObject.Name}' has no score to add points to.");
            return;
        }

        score.AddPoints((int)Math.Clamp((long)multiplier * points, int.MinValue, int.MaxValue));
    }

    protected override void OnStart()
    {
        if (addOnStart)
        {
            Add();
        }
    }
}
