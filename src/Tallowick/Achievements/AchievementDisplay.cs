using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.Achievements;

/// <summary>Shows one achievement: icon, name, description, progress and the button that collects its reward.</summary>
public class AchievementDisplay : Component
{
    public const string LockedParameter = "Locked";

    /// <summary>The achievement that we want to show.</summary>
    public BaseAchievement? achievement;

    /// <summary>The image to display the icon.</summary>
    public UiImage? icon;

    /// <summary>Locked sprite if we want to show one.</summary>
    public Sprite? lockedSprite;

    /// <summary>The name text to display.</summary>
    public UiText? nameDisplay;

    /// <summary>The description text to display.</summary>
    public UiText? description;

    /// <summary>The progress text to display.</summary>
    public UiText? progressText;

    /// <summary>Progress slider to display.</summary>
    public Slider? progressSlider;

    /// <summary>Button to collect achievement reward.</summary>
    public Button? rewardCollectButton;

    /// <summary>Icon to indicate the reward has been collected.</summary>
    public SceneObject? rewardCollectedIcon;

    /// <summary>Told whether the reward can be collected now.</summary>
    public CallbackList<bool> onRewardCollectable = new();

    private Animator? animator;
    private Action? collect;

    public void Initialize(BaseAchievement shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        achievement = shown;
        if (nameDisplay is not null)
        {
            nameDisplay.Text = shown.Name;
        }

        if (description is not null)
        {
            description.Text = shown.DescriptionText;
        }

        if (icon is not null)
        {
            icon.Sprite = lockedSprite is not null && !shown.Completed ? lockedSprite : shown.icon;
        }

        animator?.SetBool(LockedParameter, !shown.Completed);
        if (progressText is not null)
        {
            progressText.Text = shown.ProgressDisplayText;
        }

        if (progressSlider is not null)
        {
            progressSlider.Value = shown.Progress;
        }

        if (rewardCollectButton is null)
        {
            return;
        }

        var collectable = shown.Completed && !shown.RewardCollected;
        rewardCollectedIcon?.SetActive(shown.RewardCollected);
        rewardCollectButton.SceneObject.SetActive(!shown.RewardCollected);
        rewardCollectButton.Interactable = collectable;
        onRewardCollectable.Invoke(collectable);

        // One handler however often the display is initialised.
        collect ??= CollectReward;
        rewardCollectButton.OnClick.RemoveListener(collect);
        rewardCollectButton.OnClick.AddListener(collect);
    }

    protected override void OnCreate() => animator = GetComponent<Animator>();

    protected override void OnEnable()
    {
        if (achievement is not null)
        {
            Initialize(achievement);
        }
    }

    private void CollectReward()
    {
        if (achievement is null || !achievement.CollectAchievementReward())
        {
            return;
        }

        rewardCollectButton?.SceneObject.SetActive(false);
        rewardCollectedIcon?.SetActive(true);
    }
}
