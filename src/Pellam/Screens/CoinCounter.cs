using Engine.UI;
using Tallowick.Scoring;

/// <summary>Makes a text a coin counter that counts up (or down) to the balance whenever it changes.</summary>
public static class CoinCounter
{
    /// <summary>Seconds a change takes to count through.</summary>
    public const float CountSeconds = 0.8f;

    public static ScoreDisplay? Attach(UiText text, Score? coins)
    {
        if (coins is null)
        {
            return null;
        }

        var display = text.SceneObject.AddComponent<ScoreDisplay>();
        display.display = text;
        display.emptyStringWhenZero = false;
        display.animate = true;
        display.animationTime = CountSeconds;
        display.score = coins;
        return display;
    }
}
