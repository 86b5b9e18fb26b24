using Engine.Scenes;

/// <summary>Plays the reward effect when an achievement's reward is collected, so it outlives its panel.</summary>
public sealed class AchievementRewardClaim : Component
{
    /// <summary>The effect, moved to the top of its scene and switched on.</summary>
    public Transform? rewardEffect;

    public void ClaimReward()
    {
        if (rewardEffect is null)
        {
            return;
        }

        rewardEffect.SetParent(null);
        rewardEffect.SceneObject.SetActive(true);
    }
}
