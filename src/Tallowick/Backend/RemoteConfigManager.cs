using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Tallowick.Assets;
using Tallowick.Assets.Downloads;

namespace Tallowick.Backend;

/// <summary>
/// Mirrors the service's remote configuration into <see cref="dataDictionary"/>, whose entries are the keys
/// and their shipped defaults. Once per process, when the backend is ready, the values are fetched and
/// activated, even after a failed fetch (the defaults then stay), and <see cref="OnActivate"/> runs. A run
/// without the service activates the defaults at once, so listeners always get their turn.
/// </summary>
public sealed class RemoteConfigManager : BackendAsset<RemoteConfigManager>, IContentAsset
{
    public const string CONFIG_PATH = "config";
    public const string VALUES_MEMBER = "values";

    /// <summary>The remote keys and their defaults; a data-binding dictionary also puts the values on the board.</summary>
    public DataDictionary? dataDictionary;

    private static readonly CallbackList onActivate = new();
    private static Dictionary<string, JsonNode?> defaults = new(StringComparer.Ordinal);
    private static Dictionary<string, JsonNode?> active = new(StringComparer.Ordinal);
    private static bool initialized;

    static RemoteConfigManager()
    {
        SingletonStates.Register(static () =>
        {
            onActivate.RemoveAllListeners();
            defaults = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            active = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            initialized = false;
            IsActivated = false;
        });
    }

    /// <summary>The remote values are active.</summary>
    public static CallbackList OnActivate => onActivate;

    /// <summary>Activation happened in this process.</summary>
    public static bool IsActivated { get; private set; }

    /// <summary>Adds <paramref name="callback"/> to <see cref="OnActivate"/> and runs it at once when already active; null is ignored.</summary>
    public static void RegisterOnActivateEvent(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        onActivate.AddListener(callback);
        if (IsActivated)
        {
            callback();
        }
    }

    public static void UnregisterOnActivateEvent(Action? callback)
    {
        if (callback is not null)
        {
            onActivate.RemoveListener(callback);
        }
    }

    /// <summary>The value of <paramref name="key"/> as text: a remote text as it is, any other value as its JSON; "" when there is none.</summary>
    public static string GetString(string key) => Find(key) switch
    {
        null => string.Empty,
        JsonValue value when value.TryGetValue<string>(out var text) => text,
        var node => node.ToJsonString(),
    };

    /// <summary>The value of <paramref name="key"/> as a 64-bit integer; a fraction or a text that is not one fails with a <see cref="FormatException"/>.</summary>
    public static long GetLong(string key)
    {
        var node = Find(key);
        if (node is JsonValue value)
        {
            if (value.TryGetValue<long>(out var number))
            {
                return number;
            }

            if (value.TryGetValue<string>(out var text) && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number))
            {
                return number;
            }
        }

        throw new FormatException("The remote value of " + key + " (" + Describe(node) + ") is not an integer.");
    }

    public static double GetDouble(string key)
    {
        var node = Find(key);
        if (node is JsonValue value)
        {
            if (value.TryGetValue<double>(out var number))
            {
                return number;
            }

            if (value.TryGetValue<string>(out var text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && double.IsFinite(number))
            {
                return number;
            }
        }

        throw new FormatException("The remote value of " + key + " (" + Describe(node) + ") is not a number.");
    }

    public static bool GetBool(string key)
    {
        var node = Find(key);
        if (node is JsonValue value)
        {
            if (value.TryGetValue<bool>(out var flag))
            {
                return flag;
            }

            if (value.TryGetValue<string>(out var text))
            {
                switch (text.Trim().ToLowerInvariant())
                {
                    case "true" or "1" or "yes" or "on":
                        return true;
                    case "false" or "0" or "no" or "off":
                        return false;
                }
            }
        }

        throw new FormatException("The remote value of " + key + " (" + Describe(node) + ") is not a bool.");
    }

    /// <summary>Installs the dictionary's values as the defaults and, once the backend is ready, fetches and activates; called at start-up.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        InstallDefaults();
        if (ApplicationManager.Instance is { } host)
        {
            host.StartRoutine(FetchWhenReady());
        }
        else
        {
            Activate(null);
        }
    }

    /// <summary>Writes every key's active value into the dictionary with the key's declared type; a value that does not convert is logged and the key keeps its value.</summary>
    public void UpdateDataDictionary()
    {
        if (dataDictionary is null)
        {
            return;
        }

        foreach (var key in dataDictionary.Keys)
        {
            try
            {
                var type = dataDictionary.GetType(key);
                object? value;
                if (type == typeof(float))
                {
                    value = (float)GetDouble(key);
                }
                else if (type == typeof(int))
                {
                    value = checked((int)GetLong(key));
                }
                else if (type == typeof(bool))
                {
                    value = GetBool(key);
                }
                else if (type == typeof(string))
                {
                    value = GetString(key);
                }
                else
                {
                    continue;
                }

                if (!Equals(dataDictionary.Get<object?>(key, null), value))
                {
                    dataDictionary.Set(key, value);
                }
            }
            catch (Exception exception) when (exception is FormatException or OverflowException or InvalidCastException)
            {
                Engine.Logging.Log.Error(exception.Message);
            }
        }
    }

    public void ReadContent(AssetReader reader)
    {
        reader.GetReference<DataDictionary>(nameof(dataDictionary), value => dataDictionary = value);
        debug = reader.GetBool("debug", debug);
    }

    /// <summary>Takes the fetched values, or keeps the defaults when <paramref name="fetched"/> is null, and announces activation.</summary>
    internal void Activate(JsonObject? fetched)
    {
        if (IsActivated)
        {
            return;
        }

        var values = new Dictionary<string, JsonNode?>(defaults, StringComparer.Ordinal);
        if (fetched is not null)
        {
            foreach (var (key, value) in fetched)
            {
                values[key] = value?.DeepClone();
            }
        }

        active = values;
        IsActivated = true;
        UpdateDataDictionary();
        onActivate.Invoke();
    }

    private void InstallDefaults()
    {
        var map = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        if (dataDictionary is not null)
        {
            foreach (var key in dataDictionary.Keys)
            {
                var value = dataDictionary.Get<object?>(key, null);
                map[key] = value switch
                {
                    null => null,
                    string text => JsonValue.Create(text),
                    bool flag => JsonValue.Create(flag),
                    int number => JsonValue.Create((long)number),
                    float number => JsonValue.Create((double)number),
                    _ => null,
                };
            }
        }

        defaults = map;
        active = new Dictionary<string, JsonNode?>(map, StringComparer.Ordinal);
    }

    private IEnumerator FetchWhenReady()
    {
        // The address may still be on its way (a service starting beside the game); without one, the defaults win.
        while (!BackendManager.IsReady && BackendManager.ServiceAddress is null && BackendManager.PendingServiceAddress is { IsCompleted: false })
        {
            yield return null;
        }

        // One frame for the backend's own start-up to use an address that just arrived.
        yield return null;
        if (!BackendManager.IsReady || BackendManager.Connection is not { } connection)
        {
            Log("No service for this run: the shipped remote values are active.");
            Activate(null);
            yield break;
        }

        var address = new Uri(connection.ServiceAddress, CONFIG_PATH).AbsoluteUri;
        var fetch = Download.GetAsync(address, new DownloadLimits { Total = connection.Options.RequestTimeout, Stall = connection.Options.AttemptTimeout }, BackendManager.Stopping);
        while (!fetch.IsCompleted)
        {
            yield return null;
        }

        JsonObject? fetched = null;
        var result = fetch.Result;
        if (!result.IsSuccess)
        {
            Log("FetchAsync encountered an error: " + result.Error);
        }
        else
        {
            try
            {
                fetched = JsonNode.Parse(result.Bytes)?[VALUES_MEMBER] as JsonObject;
                if (fetched is null)
                {
                    Log("FetchAsync encountered an error: the answer holds no values.");
                }
            }
            catch (JsonException exception)
            {
                Log("FetchAsync encountered an error: " + exception.Message);
            }
        }

        Activate(fetched);
    }

    private static JsonNode? Find(string key) => active.TryGetValue(key, out var node) ? node : null;

    private static string Describe(JsonNode? node) => node?.ToJsonString() ?? "none";
}
