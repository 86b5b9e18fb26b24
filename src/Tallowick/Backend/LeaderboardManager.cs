using System.Text.Json;
using Engine.Core;
using Tallowick.Assets;
using Tallowick.Backend.Data;
using Tallowick.Backend.Response;

namespace Tallowick.Backend;

/// <summary>
/// The player's bests and prizes. Prizes won in closed seasons arrive with each "app_start"; each is given once,
/// marked given on the device and in the cloud save ("AcknowledgedPrizes"), and only then acknowledged to the
/// service, so a prize is never given twice: not after a relaunch, not when two sign-ins deliver it together.
/// </summary>
public sealed class LeaderboardManager : BackendAsset<LeaderboardManager>, IContentAsset
{
    public const string ACKNOWLEDGED_PRIZES_KEY = "AcknowledgedPrizes";

    /// <summary>The ids given on this device, kept in stored settings as well as in the cloud save.</summary>
    public const string LOCAL_ACKNOWLEDGED_PRIZES_KEY = "LeaderboardAcknowledgedPrizes";

    private static bool initialized;
    private static bool saveHooked;

    static LeaderboardManager()
    {
        SingletonStates.Register(static () =>
        {
            initialized = false;
            saveHooked = false;
            PlayerBest = null;
            PendingPrizes = null;
            AcknowledgedPrizes = null;
            OnPrizeReceived.RemoveAllListeners();
            OnProcessingPrize.RemoveAllListeners();
        });
    }

    /// <summary>There are pending prizes.</summary>
    public static CallbackList OnPrizeReceived { get; } = new();

    /// <summary>One prize is being given now (its object id).</summary>
    public static CallbackList<string> OnProcessingPrize { get; } = new();

    public static List<BestStatsResult>? PlayerBest { get; private set; }

    public static List<GameProfilePrizeItem>? PendingPrizes { get; private set; }

    public static List<string>? AcknowledgedPrizes { get; private set; }

    public static bool HasPendingPrize => PendingPrizes is { Count: > 0 };

    public static void RegisterOnPrizeReceivedEvent(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        OnPrizeReceived.AddListener(callback);
        if (HasPendingPrize)
        {
            callback();
        }
    }

    public static void UnregisterOnPrizeReceivedEvent(Action? callback)
    {
        if (callback is not null)
        {
            OnPrizeReceived.RemoveListener(callback);
        }
    }

    /// <summary>Takes over each "app_start"; runs once.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        CloudFunction.OnAppStart.AddListener(static start =>
        {
            if (start.Data is { } data)
            {
                Instance?.Initialize(data.Profile, data.PlayerBest, data.PendingPrizes);
            }
        });
    }

    /// <summary>The app-start sync: bests, pending prizes less those already given, and the announcement.</summary>
    public void Initialize(GameProfile? playerGameProfile, List<BestStatsResult>? playerBest, List<GameProfilePrizeItem>? pendingPrizes)
    {
        PlayerBest = playerBest;
        PendingPrizes = [];
        if (pendingPrizes is not null)
        {
            foreach (var prize in pendingPrizes)
            {
                if (prize?.Id is { Length: > 0 })
                {
                    PendingPrizes.Add(prize);
                }
            }
        }

        UpdateAcknowledgedPrizes(playerGameProfile);
        RemoveAcknowledgedPendingPrize();
        if (HasPendingPrize)
        {
            OnPrizeReceived.Invoke();
        }
    }

    /// <summary>The ids given: those of the cloud save joined with those given on this device.</summary>
    public static void UpdateAcknowledgedPrizes(GameProfile? profile)
    {
        var ids = new List<string>();
        AddIds(ids, ReadIds(profile?.ExtraData is { } extra && extra.TryGetValue(ACKNOWLEDGED_PRIZES_KEY, out var member) ? member : null));
        AddIds(ids, ReadIds(PersistentData.GetString(LOCAL_ACKNOWLEDGED_PRIZES_KEY, string.Empty)));
        AcknowledgedPrizes = ids;
    }

    public void UpdatePlayerStats(IReadOnlyDictionary<string, int> stats, Action<UpdatePlayerStatsReturnData?>? onComplete, Action<CallableError?>? onError) =>
        CloudFunction.Instance?.UpdatePlayerStats(
            stats,
            result =>
            {
                Log("UpdatePlayerStatsSuccess");
                PlayerBest = result?.PlayerBest;
                onComplete?.Invoke(result);
            },
            error =>
            {
                Log("UpdatePlayerStats: " + error?.Message);
                onError?.Invoke(error);
            });

    public void CheckPendingPrizes()
    {
        if (PendingPrizes is null || AcknowledgedPrizes is null)
        {
            return;
        }

        foreach (var prize in PendingPrizes)
        {
            if (!AcknowledgedPrizes.Contains(prize.Id!))
            {
                OnPrizeReceived.Invoke();
                return;
            }
        }
    }

    /// <summary>Gives every pending prize not given yet, saves the given ids, then acknowledges them to the service.</summary>
    public void AcknowledgePendingPrizes()
    {
        if (PendingPrizes is not { Count: > 0 } pending || AcknowledgedPrizes is null)
        {
            return;
        }

        // Emptied first: a handler that asks again while prizes are being given finds nothing to give.
        PendingPrizes = [];
        var ids = new List<string>();
        var givenNew = false;
        foreach (var prize in pending)
        {
            var id = prize.Id!;
            ids.Add(id);
            if (AcknowledgedPrizes.Contains(id))
            {
                continue;
            }

            AcknowledgedPrizes.Add(id);
            PersistentData.SetString(LOCAL_ACKNOWLEDGED_PRIZES_KEY, JsonSerializer.Serialize(AcknowledgedPrizes));
            givenNew = true;
            if (prize.ObjectId is { Length: > 0 } objectId)
            {
                OnProcessingPrize.Invoke(objectId);
            }
        }

        if (!givenNew)
        {
            Acknowledge(ids);
            return;
        }

        if (PlayerDataManager.Instance is not { } playerData)
        {
            Acknowledge(ids);
            return;
        }

        if (!saveHooked)
        {
            saveHooked = true;
            PlayerDataManager.OnPrepareSave.AddListener(PopulateSaveData);
        }

        playerData.SavePlayerDataToServer(
            true,
            result =>
            {
                saveHooked = false;
                PlayerDataManager.OnPrepareSave.RemoveListener(PopulateSaveData);
                UpdateAcknowledgedPrizes(result?.Profile);
                Acknowledge(ids);
            },
            null);
    }

    /// <summary>The cloud-save hook: writes the given ids as a JSON array text.</summary>
    public static void PopulateSaveData(Dictionary<string, object?> extraData)
    {
        ArgumentNullException.ThrowIfNull(extraData);
        if (AcknowledgedPrizes is not null)
        {
            extraData[ACKNOWLEDGED_PRIZES_KEY] = JsonSerializer.Serialize(AcknowledgedPrizes);
        }
    }

    public void ReadContent(AssetReader reader) => debug = reader.GetBool("debug", debug);

    private void RemoveAcknowledgedPendingPrize()
    {
        if (PendingPrizes is not { Count: > 0 } pending || AcknowledgedPrizes is null)
        {
            return;
        }

        var given = new List<string>();
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            if (AcknowledgedPrizes.Contains(pending[i].Id!))
            {
                given.Insert(0, pending[i].Id!);
                pending.RemoveAt(i);
            }
        }

        Acknowledge(given);
    }

    private static void Acknowledge(List<string> ids) => CloudFunction.Instance?.AcknowledgePrizes(ids, null, null);

    private static void AddIds(List<string> into, List<string>? ids)
    {
        if (ids is null)
        {
            return;
        }

        foreach (var id in ids)
        {
            if (!into.Contains(id))
            {
                into.Add(id);
            }
        }
    }

    /// <summary>A JSON array of texts (as text or as an element); null for anything else, which is ignored with a warning.</summary>
    private static List<string>? ReadIds(object? member)
    {
        var text = member switch
        {
            string s => s,
            JsonElement { ValueKind: JsonValueKind.String } element => element.GetString(),
            JsonElement { ValueKind: JsonValueKind.Array } element => element.GetRawText(),
            _ => null,
        };
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            var ids = JsonSerializer.Deserialize<List<string?>>(text);
            var result = new List<string>();
            if (ids is not null)
            {
                foreach (var id in ids)
                {
                    if (id is { Length: > 0 })
                    {
                        result.Add(id);
                    }
                }
            }

            return result;
        }
        catch (JsonException)
        {
            Engine.Logging.Log.Warning("The list of prizes already given cannot be read; it is ignored.");
            return null;
        }
    }
}
