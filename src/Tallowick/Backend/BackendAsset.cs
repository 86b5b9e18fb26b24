using Engine.Core;
using Engine.Logging;
using Tallowick.Assets;

namespace Tallowick.Backend;

/// <summary>
/// The base of the backend's data assets: one loaded asset of each type, found once among the loaded
/// assets and cached, with log lines that only a debugging asset writes.
/// </summary>
public abstract class BackendAsset<T> : DataAsset where T : BackendAsset<T>
{
    /// <summary>The cached asset of this type.</summary>
    protected static T? instance;

    /// <summary>Enables this asset's log lines.</summary>
    public bool debug;

    static BackendAsset()
    {
        SingletonStates.Register(static () => instance = null);
    }

    /// <summary>The loaded asset of this type, or null when the content has none. It is never made on demand.</summary>
    public static T? Instance
    {
        get
        {
            if (instance is null)
            {
                var found = AssetManager.LoadAll<T>();
                instance = found.Count > 0 ? found[0] : null;
            }

            return instance;
        }
    }

    /// <summary>Writes "Backend " + the type's full name + ": " + <paramref name="message"/> when <see cref="debug"/> is set.</summary>
    public void Log(string message)
    {
        if (debug)
        {
            Engine.Logging.Log.Info("Backend " + typeof(T).FullName + ": " + message);
        }
    }

    /// <summary>Logs how a finished call went: given up or failed (with its reason); nothing when it succeeded.</summary>
    public void Log(BackendReply reply, string methodName)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (reply.Failure == BackendFailure.Cancelled)
        {
            Log(methodName + " was canceled.");
        }
        else if (!reply.IsSuccess)
        {
            Log(methodName + " encountered an error: " + Describe(reply));
        }
    }

    /// <summary>A short description of a failed reply for the log: never a token or the request itself.</summary>
    public static string Describe(BackendReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (reply.Failure != BackendFailure.None)
        {
            return reply.FailureMessage ?? reply.Failure.ToString();
        }

        var message = reply.ErrorObject?["message"] is System.Text.Json.Nodes.JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
        return "HTTP " + reply.HttpStatus.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + (reply.ErrorStatus ?? string.Empty) + (message is null ? string.Empty : ": " + message);
    }

    /// <summary>Writes an error line when <see cref="debug"/> is set.</summary>
    protected void LogError(string message)
    {
        if (debug)
        {
            Engine.Logging.Log.Error("Backend " + typeof(T).FullName + ": " + message);
        }
    }
}
