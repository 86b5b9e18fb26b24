using System.Globalization;
using Tallowick.Assets;

namespace Tallowick.Monetization;

/// <summary>A named persistent value that monetisation tiers test, stored under "MonetizationProfileValue" + ID.</summary>
public abstract class BaseProfileValue : StateKey, ISaveData
{
    public const string PREFS_PREFIX = "MonetizationProfileValue";

    public bool hasSaveData;

    private string? cachedPrefsKey;

    static BaseProfileValue()
    {
        SingletonStates.Register(static () => OnValueChanged = null);
    }

    /// <summary>Raised after any profile value changed.</summary>
    public static event Action? OnValueChanged;

    public bool HasSaveData => hasSaveData;

    public string PrefsKey => cachedPrefsKey ??= PREFS_PREFIX + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The current value as tier conditions compare it.</summary>
    public abstract object? CurrentValueObject { get; }

    public abstract void GetSaveData(IDictionary<string, SaveDataKeyValuePair> data);

    public abstract void SetSaveData(IDictionary<string, SaveDataKeyValuePair> data);

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        hasSaveData = reader.GetBool(nameof(hasSaveData), hasSaveData);
        cachedPrefsKey = null;
    }

    protected static void RaiseValueChanged() => OnValueChanged?.Invoke();
}
