using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Routines;
using Tallowick.Assets;
using Tallowick.Backend.Data;
using Tallowick.Backend.Response;

namespace Tallowick.Backend;

/// <summary>
/// Mirrors the player's progress (every savable key) in the cloud profile. Uploads carry the version the device
/// last agreed with, so the service refuses one that would overwrite newer cloud data; a refusal, or a newer
/// profile at sign-in, becomes a conflict the player settles (<see cref="OnDataConflict"/>, <see cref="ResolveConflict"/>).
/// Only the player's own choice of the device's data overwrites the cloud. A save made while signed out or
/// unreachable waits and goes up when the service is back, tried again a bounded number of times with back-off.
/// </summary>
public sealed class PlayerDataManager : BackendAsset<PlayerDataManager>, IContentAsset
{
    public const string PLAYER_DATA_KEY = "PlayerData";
    public const string DATA_VERSION_PREFERENCE_KEY = "PlayerDataVersion";
    public const string PLAYER_DATA_UPDATE_TIME_KEY = "PlayerDataUpdateTime";

    /// <summary>When an upload last succeeded; only that time is ever shown as "saved".</summary>
    public const string PLAYER_DATA_SAVED_TIME_KEY = "PlayerDataSavedTime";

    /// <summary>Set while a save waits for the service, so a relaunch still sends it.</summary>
    public const string PENDING_UPLOAD_KEY = "PlayerDataUploadPending";

    public const double RETRY_SECONDS = 2;
    public const double RETRY_MAX_SECONDS = 60;
    public const int RETRY_ATTEMPTS = 5;

    /// <summary>The first pause before a failed upload is tried again; it doubles each time up to <see cref="retryMaxSeconds"/>.</summary>
    public double retrySeconds = RETRY_SECONDS;

    public double retryMaxSeconds = RETRY_MAX_SECONDS;

    /// <summary>Tries after a failure before the save waits for the next sign-in or the next save.</summary>
    public int retryAttempts = RETRY_ATTEMPTS;

    private static readonly string[] CultureFallbacks = ["en-US", "de-DE", "es-ES", "fr-FR", "en-GB"];
    private static ISaveData[]? saveDataInterfaces;
    private static bool initialized;
    private static int failedAttempts;
    private static bool retryScheduled;
    private static bool uploading;
    private static bool uploadAgain;
    private static readonly List<(Action<ReturnGameProfile?>? Done, Action<CallableError?>? Failed)> waiting = [];

    static PlayerDataManager()
    {
        SingletonStates.Register(static () =>
        {
            saveDataInterfaces = null;
            initialized = false;
            failedAttempts = 0;
            retryScheduled = false;
            uploading = false;
            uploadAgain = false;
            waiting.Clear();
            HasConflict = false;
            PlayerGameProfile = null;
            OnPlayerDataLoaded.RemoveAllListeners();
            OnDataConflict.RemoveAllListeners();
            OnPrepareSave.RemoveAllListeners();
            OnUploadStateChanged.RemoveAllListeners();
        });
    }

    /// <summary>The cloud data was written into the keys: what the game shows must be read again.</summary>
    public static CallbackList OnPlayerDataLoaded { get; } = new();

    /// <summary>The cloud holds newer data than the device: the player must choose.</summary>
    public static CallbackList OnDataConflict { get; } = new();

    /// <summary>Runs just before each upload with the extra data, so other parts add their members.</summary>
    public static CallbackList<Dictionary<string, object?>> OnPrepareSave { get; } = new();

    /// <summary>An upload started waiting, went up or failed (for screens that show the save's state).</summary>
    public static CallbackList OnUploadStateChanged { get; } = new();

    /// <summary>The last profile received from the service, or null.</summary>
    public static GameProfile? PlayerGameProfile { get; private set; }

    /// <summary>True from a conflict until the player's choice is applied.</summary>
    public static bool HasConflict { get; private set; }

    /// <summary>A save waits for the service.</summary>
    public static bool HasPendingUpload => PersistentData.GetInt(PENDING_UPLOAD_KEY, 0) == 1;

    /// <summary>The version of the cloud data this device last agreed with.</summary>
    public static int LocalPlayerDataVersion
    {
        get => PersistentData.GetInt(DATA_VERSION_PREFERENCE_KEY, 0);
        set => PersistentData.SetInt(DATA_VERSION_PREFERENCE_KEY, value);
    }

    /// <summary>When the device last tried to upload (UTC); now when it never did.</summary>
    public static DateTime LocalPlayerDataUpdatedTime
    {
        get => ReadTime(PLAYER_DATA_UPDATE_TIME_KEY) ?? DateTime.UtcNow;
        set => WriteTime(PLAYER_DATA_UPDATE_TIME_KEY, value);
    }

    /// <summary>When an upload last succeeded (UTC), or null when none did on this device.</summary>
    public static DateTime? LocalPlayerDataSavedTime => ReadTime(PLAYER_DATA_SAVED_TIME_KEY);

    /// <summary>Every registered key that owns savable entries, found on first use and kept.</summary>
    public static ISaveData[] SaveDataInterfaces
    {
        get
        {
            if (saveDataInterfaces is null)
            {
                var found = new List<ISaveData>();
                foreach (var key in Key.FindAll<Key>())
                {
                    if (key is ISaveData data && data.HasSaveData)
                    {
                        found.Add(data);
                    }
                }

                saveDataInterfaces = [.. found];
            }

            return saveDataInterfaces;
        }
    }

    /// <summary>Takes over the profile of each "app_start"; runs once.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        CloudFunction.OnAppStart.AddListener(static start => Instance?.UpdateLocalPlayerData(start.Data?.Profile, start.ForceUpdate));
    }

    /// <summary>The device's save-data map: every savable key's entries, later keys replacing earlier ones.</summary>
    public static Dictionary<string, SaveDataKeyValuePair> GetLocalSaveData()
    {
        var map = new Dictionary<string, SaveDataKeyValuePair>(StringComparer.Ordinal);
        foreach (var data in SaveDataInterfaces)
        {
            data.GetSaveData(map);
        }

        return map;
    }

    public void SavePlayerDataToServer(bool forceUpdate) => SavePlayerDataToServer(forceUpdate, null, null);

    /// <summary>
    /// Uploads the device's save data with the version it agreed with. <paramref name="forceUpdate"/> asks for the
    /// save to go now; it never overwrites newer cloud data: a refused upload becomes a conflict.
    /// </summary>
    public void SavePlayerDataToServer(bool forceUpdate, Action<ReturnGameProfile?>? onComplete, Action<CallableError?>? onError)
    {
        LocalPlayerDataUpdatedTime = DateTime.UtcNow;
        MarkPending(true);
        if (!AccountManager.IsLoggedIn)
        {
            return;
        }

        var extraData = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [PLAYER_DATA_KEY] = JsonSerializer.Serialize(GetLocalSaveData()),
        };
        OnPrepareSave.Invoke(extraData);
        SavePlayerDataToServer(extraData, forceUpdate, onComplete, onError);
    }

    /// <summary>Uploads prepared extra data; see <see cref="SavePlayerDataToServer(bool, Action{ReturnGameProfile}, Action{CallableError})"/>.</summary>
    public void SavePlayerDataToServer(Dictionary<string, object?> extraData, bool forceUpdate, Action<ReturnGameProfile?>? onComplete, Action<CallableError?>? onError) =>
        Upload(extraData, overwriteCloud: false, onComplete, onError);

    /// <summary>
    /// Receives the cloud profile after a sign-in. <paramref name="forceUpdate"/> (a sign-in with an account)
    /// restores the cloud data; otherwise a newer cloud version raises a conflict.
    /// </summary>
    public void UpdateLocalPlayerData(GameProfile? profile, bool forceUpdate)
    {
        if (!forceUpdate && profile is not null && PlayerGameProfile is { } held && held.Id == profile.Id && profile.VersionNumber < held.VersionNumber)
        {
            // An answer read before a save of ours finished: the profile held is newer, so this one changes nothing.
            Log("An older profile arrived after a newer one and is ignored.");
            SendPendingUpload();
            return;
        }

        PlayerGameProfile = profile;
        failedAttempts = 0;
        if (CloudSaveData(profile) is null)
        {
            // A new player: nothing to restore or compare. The device's progress (made offline, perhaps)
            // becomes the first cloud copy at once rather than at the end of the next run.
            if (profile is not null && AccountManager.IsLoggedIn)
            {
                SavePlayerDataToServer(false);
            }

            return;
        }

        if (forceUpdate)
        {
            ApplyCloudData();
            return;
        }

        if (profile!.VersionNumber > LocalPlayerDataVersion)
        {
            RaiseConflict();
            return;
        }

        LocalPlayerDataVersion = profile.VersionNumber;
        SendPendingUpload();
    }

    /// <summary>
    /// Applies the player's choice once: the device's data overwrites the cloud, or the cloud data replaces the
    /// device's. False when no conflict is open (the choice was already applied).
    /// </summary>
    public bool ResolveConflict(bool useLocalData)
    {
        if (!HasConflict)
        {
            return false;
        }

        HasConflict = false;
        if (useLocalData)
        {
            var extraData = new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                [PLAYER_DATA_KEY] = JsonSerializer.Serialize(GetLocalSaveData()),
            };
            OnPrepareSave.Invoke(extraData);
            MarkPending(true);
            Upload(extraData, overwriteCloud: true, null, null);
        }
        else
        {
            ApplyCloudData();
        }

        return true;
    }

    /// <summary>Fetches the profile and treats it as the one of "app_start".</summary>
    public void GetPlayerDataFromServer(bool forceUpdateLocal) =>
        CloudFunction.Instance?.GetGameProfile(
            result =>
            {
                Log("GetUserDataSuccess");
                UpdateLocalPlayerData(result?.Profile, forceUpdateLocal);
            },
            error => Log("GetUserDataError: " + error?.Message));

    /// <summary>Changes the nickname. A conflict stays open: the device still has not agreed with the cloud's data.</summary>
    public void UpdatePlayerNickname(string nickname, bool forceUpdate, Action<ReturnGameProfile?>? onComplete, Action<CallableError?>? onError)
    {
        if (CloudFunction.Instance is not { } functions || !AccountManager.IsLoggedIn)
        {
            onError?.Invoke(new CallableError { Message = "Not signed in.", Status = FunctionErrorCode.Unauthenticated });
            return;
        }

        functions.UpdatePlayerNickname(
            nickname,
            PlayerGameProfile?.VersionNumber ?? LocalPlayerDataVersion,
            forceUpdate,
            result =>
            {
                Log("UpdatePlayerNicknameSuccess");
                if (result?.Profile is { } profile)
                {
                    // Only a nickname changed: the device keeps agreeing with the cloud data exactly when it did before.
                    var agreed = !HasConflict && PlayerGameProfile is { } before && before.VersionNumber == LocalPlayerDataVersion;
                    if (PlayerGameProfile is { } previous && profile.ExtraData is null)
                    {
                        profile.ExtraData = previous.ExtraData;
                    }

                    PlayerGameProfile = profile;
                    if (agreed || PlayerGameProfile is null)
                    {
                        LocalPlayerDataVersion = profile.VersionNumber;
                    }
                }

                onComplete?.Invoke(result);
            },
            error =>
            {
                Log("UpdatePlayerNickname: " + error?.Message);
                onError?.Invoke(error);
            });
    }

    /// <summary>The cloud's save-data map, or null when the profile holds none (or holds something unreadable).</summary>
    public static Dictionary<string, SaveDataKeyValuePair>? CloudSaveData(GameProfile? profile)
    {
        if (profile?.ExtraData is not { } extra || !extra.TryGetValue(PLAYER_DATA_KEY, out var member) || member is null)
        {
            return null;
        }

        var text = member switch
        {
            string s => s,
            JsonElement { ValueKind: JsonValueKind.String } element => element.GetString(),
            _ => null,
        };
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, SaveDataKeyValuePair>>(text);
        }
        catch (JsonException exception)
        {
            Engine.Logging.Log.Warning("The cloud save's player data cannot be read and is left alone: " + exception.Message);
            return null;
        }
    }

    /// <summary>The stored time written in the invariant round-trip form; older entries in a culture's general form are still read.</summary>
    public static DateTime? ReadTime(string entry)
    {
        var text = PersistentData.GetString(entry, string.Empty);
        if (text.Length == 0)
        {
            return null;
        }

        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var exact))
        {
            return DateTime.SpecifyKind(exact.Kind == DateTimeKind.Local ? exact.ToUniversalTime() : exact, DateTimeKind.Utc);
        }

        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var current))
        {
            return current;
        }

        foreach (var name in CultureFallbacks)
        {
            if (DateTime.TryParse(text, CultureInfo.GetCultureInfo(name), DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var other))
            {
                return other;
            }
        }

        return null;
    }

    public void ReadContent(AssetReader reader)
    {
        retrySeconds = reader.GetFloat("retrySeconds", (float)retrySeconds);
        retryMaxSeconds = reader.GetFloat("retryMaxSeconds", (float)retryMaxSeconds);
        retryAttempts = reader.GetInt("retryAttempts", retryAttempts);
        debug = reader.GetBool("debug", debug);
        if (retrySeconds <= 0 || retryMaxSeconds < retrySeconds || retryAttempts < 0)
        {
            throw reader.Fail("retrySeconds must be positive, retryMaxSeconds at least as long and retryAttempts not negative");
        }
    }

    /// <summary>The pause before try number <paramref name="failures"/> + 1: doubling from <see cref="retrySeconds"/>, capped.</summary>
    public double RetryDelay(int failures) => Math.Min(retryMaxSeconds, retrySeconds * Math.Pow(2, Math.Max(0, failures - 1)));

    private static void WriteTime(string entry, DateTime time) =>
        PersistentData.SetString(entry, time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));

    private static void MarkPending(bool pending)
    {
        if (HasPendingUpload != pending)
        {
            PersistentData.SetInt(PENDING_UPLOAD_KEY, pending ? 1 : 0);
            OnUploadStateChanged.Invoke();
        }
    }

    private void SendPendingUpload()
    {
        if (HasPendingUpload && !HasConflict && AccountManager.IsLoggedIn)
        {
            SavePlayerDataToServer(false);
        }
    }

    private void RaiseConflict()
    {
        HasConflict = true;
        Log("The cloud data is newer than the device's.");
        OnDataConflict.Invoke();
    }

    private void ApplyCloudData()
    {
        HasConflict = false;
        if (PlayerGameProfile is not { } profile || CloudSaveData(profile) is not { } map)
        {
            return;
        }

        LocalPlayerDataVersion = profile.VersionNumber;
        foreach (var data in SaveDataInterfaces)
        {
            data.SetSaveData(map);
        }

        // The device now holds the cloud's data: nothing of its own waits to go up.
        MarkPending(false);
        OnPlayerDataLoaded.Invoke();
    }

    private void Upload(Dictionary<string, object?> extraData, bool overwriteCloud, Action<ReturnGameProfile?>? onComplete, Action<CallableError?>? onError)
    {
        LocalPlayerDataUpdatedTime = DateTime.UtcNow;
        if (!AccountManager.IsLoggedIn || CloudFunction.Instance is not { } functions)
        {
            return;
        }

        if (HasConflict && !overwriteCloud)
        {
            // The cloud holds newer data the player has not chosen between: the save waits for the choice.
            MarkPending(true);
            onError?.Invoke(new CallableError { Message = "The cloud data is newer; the player has not chosen yet.", Status = FunctionErrorCode.FailedPrecondition });
            return;
        }

        if (uploading && !overwriteCloud)
        {
            // One save at a time, so two never race on one version; this one goes up when the other is back.
            uploadAgain = true;
            waiting.Add((onComplete, onError));
            MarkPending(true);
            return;
        }

        uploading = true;
        functions.UpdateGameProfile(
            extraData,
            LocalPlayerDataVersion,
            overwriteCloud,
            result =>
            {
                Log("UpdateUserDataSuccess");
                uploading = false;
                failedAttempts = 0;
                if (result?.Profile is { } profile)
                {
                    PlayerGameProfile = profile;
                    LocalPlayerDataVersion = profile.VersionNumber;
                }

                WriteTime(PLAYER_DATA_SAVED_TIME_KEY, DateTime.UtcNow);
                MarkPending(false);
                onComplete?.Invoke(result);
                if (uploadAgain)
                {
                    // The saves asked meanwhile go up as one, with the device's data as it is now.
                    uploadAgain = false;
                    var callers = waiting.ToArray();
                    waiting.Clear();
                    SavePlayerDataToServer(
                        false,
                        saved =>
                        {
                            foreach (var caller in callers)
                            {
                                caller.Done?.Invoke(saved);
                            }
                        },
                        failed =>
                        {
                            foreach (var caller in callers)
                            {
                                caller.Failed?.Invoke(failed);
                            }
                        });
                }
            },
            error =>
            {
                Log("UpdateUserDataError: " + error?.Message);
                uploading = false;
                uploadAgain = false;
                var callers = waiting.ToArray();
                waiting.Clear();
                OnFailedUpload(error);
                onError?.Invoke(error);
                foreach (var caller in callers)
                {
                    caller.Failed?.Invoke(error);
                }
            });
    }

    private void OnFailedUpload(CallableError? error)
    {
        OnUploadStateChanged.Invoke();
        if (error?.Status == FunctionErrorCode.FailedPrecondition)
        {
            // Another device saved since: read its data and let the player choose, never overwrite it.
            GetPlayerDataFromServer(false);
            return;
        }

        if (error?.Status is not (FunctionErrorCode.Unavailable or FunctionErrorCode.DeadlineExceeded or FunctionErrorCode.Internal or FunctionErrorCode.ResourceExhausted or FunctionErrorCode.Aborted))
        {
            return;
        }

        failedAttempts++;
        if (failedAttempts > retryAttempts || retryScheduled || ApplicationManager.Instance is not { } host)
        {
            // Given up for now: the save still waits and goes up after the next sign-in or with the next save.
            return;
        }

        retryScheduled = true;
        host.StartRoutine(RetryLater(RetryDelay(failedAttempts)));
    }

    private IEnumerator RetryLater(double seconds)
    {
        yield return Wait.RealSeconds((float)seconds);
        retryScheduled = false;
        SendPendingUpload();
    }
}
