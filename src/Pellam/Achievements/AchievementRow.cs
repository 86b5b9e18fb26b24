using Engine.Scenes;
using Engine.UI;
using Tallowick.Achievements;
using Tallowick.Scoring;

/// <summary>One line of the achievements screen: name, description, progress bar and the reward button.</summary>
public sealed class AchievementRow : Component
{
    public BaseAchievement? achievement;
    public Score? coins;
    public UiText? nameText;
    public UiText? descriptionText;
    public UiText? progressText;
    public UiImage? progressBar;
    public Button? collectButton;
    public SceneObject? collectedMark;

    /// <summary>Turns the text keys into the player's language; set by the builder.</summary>
    public Translator translator = Translator.Keys;

    /// <summary>Pays the reward into the coins once; nothing when it is not completed or already collected.</summary>
    public void Collect()
    {
        if (achievement is null || !achievement.CollectAchievementReward())
        {
            return;
        }

        coins?.AddPoints(achievement.reward);
        Refresh();
    }

    public void Refresh()
    {
        if (achievement is null)
        {
            return;
        }

        if (nameText is not null)
        {
            nameText.Text = translator.Translate(achievement.Name);
        }

        if (descriptionText is not null)
        {
            descriptionText.Text = achievement.DescriptionText;
        }

        if (progressText is not null)
        {
            progressText.Text = achievement.ProgressDisplayText;
        }

        if (progressBar is not null)
        {
            progressBar.FillAmount = achievement.Progress;
        }

        var collectable = achievement.Completed && !achievement.RewardCollected;
        if (collectButton is not null)
        {
            collectButton.SceneObject.SetActive(!achievement.RewardCollected);
            collectButton.Interactable = collectable;
        }

        collectedMark?.SetActive(achievement.RewardCollected);
    }

    protected override void OnEnable() => Refresh();

    protected override void OnCreate() => Tallowick.Localization.Localization.OnLanguageChanged += Refresh;

    protected override void OnDestroy() => Tallowick.Localization.Localization.OnLanguageChanged -= Refresh;
}
