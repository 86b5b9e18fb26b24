using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Tallowick.Assets;
using Tallowick.Backend.Data;
using Tallowick.Backend.Response;

namespace Tallowick.Backend;

/// <summary>
/// Calls the service's functions by name: each call posts its payload with the client information, and its
/// answer is decoded into the function's record and handed to the completion callback on the main thread;
/// any failure (an error answer, no answer at all, an answer that does not decode) reaches the error
/// callback instead. Calls are only made for a signed-in player; otherwise they are dropped unanswered.
/// </summary>
public sealed class CloudFunction : BackendAsset<CloudFunction>, IContentAsset
{
    public const string APP_START = "app_start";
    public const string GET_GAME_PROFILE = "get_game_profile";
    public const string UPDATE_GAME_PROFILE = "update_game_profile";
    public const string UPDATE_PLAYER_STATS = "update_player_stats";
    public const string GET_LEADERBOARD = "get_leaderboard";
    public const string ACKNOWLEDGE_PRIZES = "acknowledge_prizes";
    public const string CLIENT_INFO_KEY = "client_info";
    public const string ERROR_AS_JSON_KEY = "error_as_json";

    /// <summary>Identifies this game to the service ("game_slug" of the client information).</summary>
    public string gameSlug = string.Empty;

    private static Dictionary<string, object?>? clientInfo;
    private static bool initialized;

    static CloudFunction()
    {
        SingletonStates.Register(static () =>
        {
            clientInfo = null;
            initialized = false;
            OnFunctionError.RemoveAllListeners();
            OnAppStart.RemoveAllListeners();
        });
    }

    /// <summary>For subscribers that want to hear of failed calls (the backend's error popup).</summary>
    public static CallbackList<CallableError?> OnFunctionError { get; } = new();

    /// <summary>
    /// Runs with each answer of the "app_start" made after a sign-in: the cloud profile, the player's bests
    /// and the pending prizes, for the player data and the leaderboards to take over.
    /// </summary>
    public static CallbackList<AppStartResult> OnAppStart { get; } = new();

    /// <summary>The client information sent with every call, built on first use and kept.</summary>
    public static Dictionary<string, object?> ClientInfo => clientInfo ??= BuildClientInfo();

    /// <summary>Registers "app_start" for every sign-in, once the assets are loaded; runs once before the first scene.</summary>
    public static void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        AssetManager.InvokeOnAssetsLoaded(static () => AccountManager.RegisterOnAccountLoginEvent(AppStart));
    }

    /// <summary>The login handler: "app_start", whose answer goes to <see cref="OnAppStart"/>. A failure is silent.</summary>
    public static void AppStart(bool forceUpdate) =>
        AppStart(result => OnAppStart.Invoke(new AppStartResult(result, forceUpdate)), null);

    public static void AppStart(Action<AppStartReturnType?>? onComplete, Action<CallableError?>? onError) =>
        Instance?.InvokeCloudFunction(APP_START, onComplete, onError, null);

    public void GetGameProfile(Action<ReturnGameProfile?>? onComplete, Action<CallableError?>? onError) =>
        InvokeCloudFunction(GET_GAME_PROFILE, onComplete, onError, null);

    public void UpdatePlayerNickname(string nickname, int versionNumber, bool forceUpdate, Action<ReturnGameProfile?>? onComplete, Action<CallableError?>? onError) =>
        InvokeCloudFunction(UPDATE_GAME_PROFILE, onComplete, onError, new Dictionary<string, object?>
        {
            ["nickname"] = nickname,
            ["partial_update"] = true,
            ["version_number"] = versionNumber,
            ["force_update"] = forceUpdate,
        });

    public void UpdateGameProfile(IDictionary<string, object?> extraData, int versionNumber, bool forceUpdate, Action<ReturnGameProfile?>? onComplete, Action<CallableError?>? onError) =>
        InvokeCloudFunction(UPDATE_GAME_PROFILE, onComplete, onError, new Dictionary<string, object?>
        {
            ["extra_data"] = extraData,
            ["partial_update"] = true,
            ["version_number"] = versionNumber,
            ["force_update"] = forceUpdate,
        });

    public void UpdatePlayerStats(IReadOnlyDictionary<string, int> stats, Action<UpdatePlayerStatsReturnData?>? onComplete, Action<CallableError?>? onError) =>
        InvokeCloudFunction(UPDATE_PLAYER_STATS, onComplete, onError, new Dictionary<string, object?> { ["stats"] = stats });

    public void GetLeaderboard(Action<GetLeaderboardReturnData?>? onComplete, Action<CallableError?>? onError) =>
        InvokeCloudFunction(GET_LEADERBOARD, onComplete, onError, null);

    public void AcknowledgePrizes(IReadOnlyList<string> prizeIds, Action<GetAcknowledgePrizesReturnType?>? onComplete, Action<CallableError?>? onError) =>
        InvokeCloudFunction(ACKNOWLEDGE_PRIZES, onComplete, onError, new Dictionary<string, object?> { ["prize_id_list"] = prizeIds });

    /// <summary>
    /// Calls <paramref name="functionName"/> with <paramref name="data"/> (plus the client information and
    /// "error_as_json", which replace members of those names). Dropped, with neither callback, when no one
    /// is signed in.
    /// </summary>
    public void InvokeCloudFunction<T>(string functionName, Action<T?>? onComplete, Action<CallableError?>? onError, Dictionary<string, object?>? data)
    {
        if (!AccountManager.IsLoggedIn || AccountManager.Auth is not { } auth)
        {
            return;
        }

        data ??= [];
        data[CLIENT_INFO_KEY] = ClientInfo;
        data[ERROR_AS_JSON_KEY] = true;
        var body = new JsonObject { ["data"] = JsonSerializer.SerializeToNode(data) };
        var path = "functions/" + functionName;
        var idempotent = IsSafeToRepeat(functionName);
        MainThreadPost.Run(
            () => auth.CallAsync(path, body, idempotent, BackendManager.Stopping),
            reply => HandleCloudFunctionResponse(reply, onComplete, onError),
            static exception => BackendReply.Failed(BackendFailure.Unreachable, exception.Message));
    }

    /// <summary>Hands a finished call to its callbacks, on the main thread: the decoded record, or the error.</summary>
    public void HandleCloudFunctionResponse<T>(BackendReply reply, Action<T?>? onComplete, Action<CallableError?>? onError)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (!reply.IsSuccess)
        {
            var error = ToError(reply);
            if (error.Message is not null)
            {
                LogError(error.Message);
            }

            onError?.Invoke(error);

            // The backend's error popup listens here; a call given up because the game quits is no error to show.
            if (reply.Failure != BackendFailure.Cancelled)
            {
                OnFunctionError.Invoke(error);
            }

            return;
        }

        try
        {
            var result = reply.Body is JsonObject root ? root["result"] : null;
            string text;
            if (result is JsonValue value && value.TryGetValue<string>(out var delivered))
            {
                text = delivered;
            }
            else
            {
                text = result?.ToJsonString() ?? "null";
            }

            Log(text);
            var record = JsonSerializer.Deserialize<T>(text);
            onComplete?.Invoke(record);
        }
        catch (Exception exception)
        {
            onError?.Invoke(new CallableError { Message = exception.Message });
        }
    }

    /// <summary>The error record for a failed reply: the service's own error object, else what went wrong on the way.</summary>
    public static CallableError ToError(BackendReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        switch (reply.Failure)
        {
            case BackendFailure.Unreachable:
                return new CallableError { Message = reply.FailureMessage, Status = FunctionErrorCode.Unavailable };
            case BackendFailure.TimedOut:
                return new CallableError { Message = reply.FailureMessage, Status = FunctionErrorCode.DeadlineExceeded };
            case BackendFailure.Cancelled:
                return new CallableError { Message = reply.FailureMessage, Status = FunctionErrorCode.Cancelled };
        }

        CallableError? error = null;
        if (reply.ErrorObject is { } errorObject)
        {
            try
            {
                error = CallableError.FromJson(errorObject.ToJsonString());
            }
            catch (JsonException)
            {
                error = null;
            }
        }

        error ??= new CallableError { Message = "The service answered HTTP " + reply.HttpStatus.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." };
        error.Status = reply.ErrorStatus is { } status ? FunctionErrorCodes.FromWireText(status) : StatusOf(reply.HttpStatus);
        return error;
    }

    public void ReadContent(AssetReader reader)
    {
        gameSlug = reader.GetString("gameSlug", gameSlug);
        debug = reader.GetBool("debug", debug);
    }

    /// <summary>Calls whose repetition changes nothing more than the first did, so a lost answer may be retried.</summary>
    private static bool IsSafeToRepeat(string functionName) => functionName is APP_START or GET_GAME_PROFILE or GET_LEADERBOARD or ACKNOWLEDGE_PRIZES or UPDATE_PLAYER_STATS;

    private static FunctionErrorCode StatusOf(int httpStatus) => httpStatus switch
    {
        400 or 413 => FunctionErrorCode.InvalidArgument,
        401 => FunctionErrorCode.Unauthenticated,
        403 => FunctionErrorCode.PermissionDenied,
        404 => FunctionErrorCode.NotFound,
        409 => FunctionErrorCode.Aborted,
        429 => FunctionErrorCode.ResourceExhausted,
        501 => FunctionErrorCode.Unimplemented,
        502 or 503 => FunctionErrorCode.Unavailable,
        504 => FunctionErrorCode.DeadlineExceeded,
        >= 500 => FunctionErrorCode.Internal,
        _ => FunctionErrorCode.Unknown,
    };

    private static Dictionary<string, object?> BuildClientInfo()
    {
        var world = GameWorld.Current;
        var info = new ClientInfo
        {
            DeviceOsVersion = world?.Device.OperatingSystem,
            GameSlug = Instance?.gameSlug,
            AppBundleId = world?.Device.ApplicationIdentifier,
            AppVersion = world?.Device.ApplicationVersion,

            // The platform's own identifier, not the sign-in secret, which never leaves the sign-in.
            DeviceId = world?.Device.DeviceUniqueIdentifier,
        };
        return JsonSerializer.Deserialize<Dictionary<string, object?>>(info.ToJson()) ?? [];
    }
}
