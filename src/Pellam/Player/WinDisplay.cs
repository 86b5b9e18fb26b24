using Engine.Animation;
using Engine.Scenes;
using Engine.UI;

/// <summary>
/// The success message of a passed level, on the success panel: when the panel shows, it picks the played
/// basket's message for the level score (wrapping around), translated and upper-cased, and tells the panel's
/// animator the score, which pops the message and makes a perfect one dance.
/// </summary>
public sealed class WinDisplay : Component
{
    public const string SCORE_PARAMETER = "Score";
    public const string POP_STATE = "Pop";

    public UiText? successText;
    public Animator? animator;

    /// <summary>Turns the text keys into the player's language; set by the builder.</summary>
    public Translator translator = Translator.Keys;

    private char[] buffer = new char[BUFFER_LENGTH];

    private const int BUFFER_LENGTH = 32;

    protected override void OnCreate() => animator ??= GetComponent<Animator>();

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the message for the running game's level score as it stands now.</summary>
    public void Refresh()
    {
        if (GameController.Current is not { } game || MapGenerator.RegisteredInstance?.currentPart?.Basket is not { } basket)
        {
            return;
        }

        var levelScore = game.LevelScore;
        var key = basket.GetSuccessMessage(levelScore);
        if (successText is not null && key.Length > 0)
        {
            // Upper-cased into a kept buffer, so a passed level's message costs no garbage.
            var message = translator.Translate(key);
            if (buffer.Length < message.Length)
            {
                buffer = new char[message.Length];
            }

            var length = message.AsSpan().ToUpperInvariant(buffer);
            successText.SetText(buffer.AsSpan(0, length));
        }

        if (animator is not null)
        {
            animator.SetInteger(SCORE_PARAMETER, levelScore);
            animator.SetBool(SuccessAnimations.CALM_PARAMETER, AccessibilityOptions.ReduceMotion);
            animator.Play(POP_STATE);
        }
    }
}
