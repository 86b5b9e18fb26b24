/*
 * Maps the type names found in content files to asset classes through a table filled in code.
 * CreateDefault builds a registry and passes each built-in type to Register, which checks the name
 * and stores the type with a factory. Readers then look a name up in one of two ways: for its
 * type, when a reference to an asset must be typed, or for a new instance. A name has to be
 * registered before content that uses it is read, because a failed lookup is reported to the
 * caller and nothing is added on demand.
 */
using Engine.Core;
using Tallowick.Context;
using Tallowick.DataBinding;
using Tallowick.Entities;
using Tallowick.Scoring;
using Tallowick.Events;
using Tallowick.Timing;

namespace Tallowick.Assets;

/// <summary>
/// The closed set of asset types that content files may name, each registered in code under a fixed name.
/// A type name in a file is only ever looked up here, never resolved by reflection.
/// </summary>
public sealed class AssetTypeRegistry
{
    /// <summary>
    /// These are the names AssetReader handles itself before it asks the registry, so an asset type
    /// under one of them could not be reached from a named value. Keep the set in step with the
    /// cases in ReadDynamicValue. Comparison is by exact case: "key" is reserved, while "Key" is
    /// free and names an asset type.
    /// </summary>
    private static readonly HashSet<string> ReservedNames = new(StringComparer.Ordinal)
    {
        "bool", "int", "float", "string", "vector2", "vector3", "vector4", "quaternion", "color", "key",
    };

    private readonly Dictionary<string, Registration> registrations = new(StringComparer.Ordinal);

    /// <summary>The framework's own asset types.</summary>
    public static AssetTypeRegistry CreateDefault()
    {
        // Each call fills a separate registry, so types added to one do not appear in another.
        var registry = new AssetTypeRegistry();
        registry.Register<Key>("Key");
        registry.Register<PreferenceSaveData>("PreferenceSaveData");
        registry.Register<PreferenceControl>("PreferenceControl");
        registry.Register<DataDictionary>("DataDictionary");
        registry.Register<Entity>("Entity");
        registry.Register<TemplateConnection>("TemplateConnection");
        registry.Register<EntityFilter>("EntityFilter");
        registry.Register<Points>("Points");
        registry.Register<Score>("Score");
        registry.Register<RechargeableScore>("RechargeableScore");
        registry.Register<KeyScoring>("KeyScoring");
        registry.Register<ComboScoring>("ComboScoring");
        registry.Register<Ranking>("Ranking");
        registry.Register<GlobalEvent>("GlobalEvent");
        registry.Register<CounterEvent>("CounterEvent");
        registry.Register<EventMachine>("EventMachine");
        registry.Register<EventTimeline>("EventTimeline");
        registry.Register<MessagePacket>("MessagePacket");
        registry.Register<FrameClock>("FrameClock");
        // The qualified name keeps this type distinct from System.Threading.Timer.
        registry.Register<Tallowick.Timing.Timer>("Timer");
        registry.Register<Stopwatch>("Stopwatch");
        registry.Register<DateTimeTimer>("DateTimeTimer");
        registry.Register<Localization.Localization>("Localization");
        registry.Register<ContextManager>("ContextManager");
        registry.Register<ContextBasic>("ContextBasic");
        registry.Register<DataBindingDictionary>("DataBindingDictionary");
        registry.Register<UI.PopupBuilder>("PopupBuilder");
        registry.Register<Achievements.ValueAchievement>("ValueAchievement");
        registry.Register<Achievements.PrefsAchievement>("PrefsAchievement");
        registry.Register<Achievements.EntityUnlockAchievement>("EntityUnlockAchievement");
        registry.Register<Onboarding.Tutorial>("Tutorial");
        registry.Register<Scenes.SceneControls>("SceneControls");
        registry.Register<Notifications.RateAppController>("RateAppController");
        registry.Register<ApplicationUtilities>("ApplicationUtilities");
        registry.Register<Backend.BackendManager>("BackendManager");
        registry.Register<Backend.AccountManager>("AccountManager");
        registry.Register<Backend.CloudFunction>("CloudFunction");
        registry.Register<Backend.ServiceAccountProvider>("ServiceAccountProvider");
        registry.Register<Backend.PlayerDataManager>("PlayerDataManager");
        registry.Register<Backend.LeaderboardManager>("LeaderboardManager");
        registry.Register<Backend.OnlineLeaderboardData>("OnlineLeaderboardData");
        registry.Register<Multiplayer.ProfanityFilter>("ProfanityFilter");
        registry.Register<Entities.CoinRewardEntity>("CoinRewardEntity");
        registry.Register<Backend.RemoteConfigManager>("RemoteConfigManager");
        registry.Register<Monetization.AdsCriteria>("AdsCriteria");
        registry.Register<Monetization.AdsCriteriaCollection>("AdsCriteriaCollection");
        registry.Register<Monetization.AdsCriteriaSelector>("AdsCriteriaSelector");
        registry.Register<Monetization.MonetizationTier>("MonetizationTier");
        registry.Register<Monetization.MonetizationProfile>("MonetizationProfile");
        registry.Register<Monetization.IntProfileValue>("IntProfileValue");
        registry.Register<Monetization.BoolProfileValue>("BoolProfileValue");
        registry.Register<Monetization.StringProfileValue>("StringProfileValue");
        registry.Register<Monetization.DebugProfileValue>("DebugProfileValue");
        registry.Register<Monetization.RewardedAdsWatchedProfileValue>("RewardedAdsWatchedProfileValue");
        registry.Register<Monetization.AdNetworkManager>("AdNetworkManager");
        registry.Register<Monetization.OfflineAdsData>("OfflineAdsData");
        return registry;
    }

    /// <summary>
    /// A live view of the table: later registrations show up in it, and registering while
    /// enumerating it breaks the enumeration.
    /// </summary>
    public IEnumerable<string> Names => registrations.Keys;

    public void Register<T>(string typeName) where T : DataAsset, IContentAsset, new()
    {
        // Rejects null, empty and blank names but does not trim, so " Key" and "Key" would be two
        // different names.
        ArgumentException.ThrowIfNullOrWhiteSpace(typeName);
        if (ReservedNames.Contains(typeName))
        {
            throw new ArgumentException($"'{typeName}' names a value type in content and cannot name an asset type.", nameof(typeName));
        }

        // Only the name must be unique; a second name for the same type is accepted. The factory
        // makes a new object on each call, so assets of one type do not share an instance.
        if (!registrations.TryAdd(typeName, new Registration(typeof(T), static () => new T())))
        {
            throw new ArgumentException($"An asset type is already registered as '{typeName}'.", nameof(typeName));
        }

        // Reached only once the name has been accepted, so a rejected registration leaves both the
        // table and DynamicValue untouched.
        DynamicValue.RememberType(typeof(T));
    }

    public bool TryGetType(string typeName, out Type type)
    {
        if (registrations.TryGetValue(typeName, out var registration))
        {
            type = registration.Type;
            return true;
        }

        // The out value is never null, so only the returned false tells an unknown name: "Score"
        // gives its own type and true, "score" gives DataAsset and false.
        type = typeof(DataAsset);
        return false;
    }

    internal bool TryCreate(string typeName, out DataAsset asset)
    {
        if (registrations.TryGetValue(typeName, out var registration))
        {
            asset = registration.Create();
            return true;
        }

        // The null is hidden from the compiler's null checks, so callers must test the result
        // before they use the asset.
        asset = null!;
        return false;
    }

    /// <summary>
    /// Keeping the type beside the factory lets TryGetType answer without creating an asset.
    /// </summary>
    private sealed record Registration(Type Type, Func<DataAsset> Create);
}
