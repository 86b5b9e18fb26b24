/// <summary>
/// The names of the content assets the scenes look up, kept together so a renamed asset is mended in one
/// place; each is looked up with <see cref="GameContent.Find{T}"/>, which logs a name the content lacks.
/// </summary>
public static class GameAssetNames
{
    public const string CONTROLLER = "Game Controller";
    public const string MAP = "Map";
    public const string CONTROLS = "(Scenes) Scene Controls";
    public const string RANKING = "(Ranking) Best Level";
    public const string UTILITIES = "(Application) Utilities";
    public const string RATE_APP = "(Notifications) Rate App";
    public const string COINS = "(Score) Coins";
    public const string BEST_LEVEL = "(Score) Best Level";
    public const string SWISH_STREAK = "(Combo) Swish Streak";
    public const string GIFT_KIND = "(Kind) Gift";
    public const string VEHICLE_KIND = "(Kind) Vehicle";
    public const string ANIMAL_KIND = "(Kind) Animal";
    public const string VEHICLE_CONTEXT = "(Context) Vehicle";
    public const string ANIMAL_CONTEXT = "(Context) Animal";

    /// <summary>The level flow's events the game scene listens to or raises.</summary>
    public const string START_EVENT = "(Game) Start";
    public const string RETRY_LEVEL_EVENT = "(Game) Retry Level";
    public const string NEXT_LEVEL_EVENT = "(Game) Next Level";
    public const string FAIL_EVENT = "(Game) Fail";
    public const string WIN_EVENT = "(Game) Win";
    public const string SHOW_TUTORIAL_EVENT = "(Game) Show Tutorial";
    public const string HIDE_UI_EVENT = "(Game) Hide UI";
    public const string THROW_EVENT = "(Game) Throw";
}
