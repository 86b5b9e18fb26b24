using System.Globalization;
using Engine.Scenes;
using Tallowick.Context;
using Tallowick.Scoring;

namespace Tallowick.Backend.Analytics;

/// <summary>
/// Reports the end of a game: the chosen character and equipment, the level reached and the currency. The
/// tracker's parameters read <see cref="character"/>, <see cref="equipment"/>, <see cref="level"/> and
/// <see cref="currency"/>, which <see cref="OnEndGame"/> fills just before sending.
/// </summary>
public sealed class EndGameAnalyticsEvent : Component
{
    public AnalyticsEventTracker? endGameAnalyticsEventTracker;
    public ContextManager? characterSelectionContext;
    public ContextManager? vehicleSelectionContext;
    public Score? currencyScore;
    public Score? levelScore;

    public string? character;
    public string? equipment;
    public string? level;
    public int currency;

    public void OnEndGame()
    {
        character = NameOf(characterSelectionContext);
        equipment = NameOf(vehicleSelectionContext);
        level = levelScore?.Value.ToString(CultureInfo.InvariantCulture);
        currency = currencyScore?.Value ?? 0;
        endGameAnalyticsEventTracker?.TriggerEvent();
    }

    private static string? NameOf(ContextManager? context) => context?.Context switch
    {
        Key key => key.Name,
        Engine.Core.DataAsset asset => asset.Name,
        _ => null,
    };
}
