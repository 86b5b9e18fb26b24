using Tallowick.Assets;

namespace Tallowick.Monetization;

/// <summary>
/// The player's monetisation profile: which tier the player is in, worked out from the profile values once
/// every key is ready and again whenever a profile value changes. It stores nothing of its own.
/// </summary>
public sealed class MonetizationProfile : StateKey
{
    private static bool initialized;

    public MonetizationProfileSettings monetizationProfileSettings = new();

    /// <summary>Every profile value key, gathered once keys are ready.</summary>
    public BaseProfileValue[] profileValues = [];

    static MonetizationProfile()
    {
        SingletonStates.Register(static () => initialized = false);
    }

    public static bool Initialized => initialized;

    public MonetizationTier? Tier { get; private set; }

    public override void Initialize()
    {
        base.Initialize();
        InvokeOnKeysReady(() =>
        {
            profileValues = FindAll<BaseProfileValue>();
            UpdateTier();
            BaseProfileValue.OnValueChanged -= UpdateTier;
            BaseProfileValue.OnValueChanged += UpdateTier;
        });
        initialized = true;
    }

    public override void Load()
    {
    }

    public override void Save()
    {
    }

    /// <summary>"tiers": tier names in priority order, the last one the fallback.</summary>
    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        reader.GetReferences<MonetizationTier>("tiers", value => monetizationProfileSettings.tiers = value);
        reader.AfterReferences(() =>
        {
            if (monetizationProfileSettings.tiers.Length == 0)
            {
                throw reader.Fail("it needs at least one tier.");
            }
        });
    }

    private void UpdateTier() => Tier = monetizationProfileSettings.GetTier(profileValues);
}
