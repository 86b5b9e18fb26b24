using System.Collections;
using System.Text.Json;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Assets.Downloads;
using Tallowick.Backend;
using Tallowick.Backend.Json;
using Tallowick.Timing;
using ITimer = Tallowick.Timing.ITimer;

namespace Tallowick.Notifications;

/// <summary>
/// Shows the service's welcome notices one after another once the remote configuration is active: expired
/// ones are skipped, the title and text are those of the player's language (else the first given), a
/// notice's picture is downloaded and shown when it arrives, and the time left until the notice ends is
/// this panel's timer value, for a timer display to count down. A notice with neither title nor text is
/// skipped, since there would be nothing to read. Nothing is stored: every check starts from the first.
/// </summary>
public sealed class RemoteWelcomeNotice : Component, ITimer
{
    public const string DEFAULT_KEY = "WelcomeNotice";

    public string WelcomeNoticeKey = DEFAULT_KEY;

    public UiImage? rawImage;
    public UiText? title;
    public UiText? text;
    public SceneObject? timerDisplay;

    /// <summary>The object shown and hidden for each notice; this component's own object when not set.</summary>
    public SceneObject? panel;

    public List<RemoteWelcomeNoticeData?>? remoteWelcomeNoticeList;
    public int currentIndex = -1;
    public bool checking;

    /// <summary>All notices were shown, or there is nothing to show.</summary>
    public CallbackList onComplete = new();

    private Action? onActivated;
    private int imageRequest;

    private SceneObject Panel => panel ?? SceneObject;

    public float TimeValue
    {
        get
        {
            if (remoteWelcomeNoticeList is null || currentIndex < 0 || currentIndex >= remoteWelcomeNoticeList.Count
                || remoteWelcomeNoticeList[currentIndex] is not { EndsAt: { } endsAt })
            {
                return -1f;
            }

            var seconds = (endsAt.UtcDateTime - WallClock.UtcNow).TotalSeconds;
            return seconds > 0 ? (float)seconds : 0f;
        }
    }

    public void StartTimer()
    {
    }

    public void PauseTimer()
    {
    }

    public void StopTimer()
    {
    }

    /// <summary>Looks for notices; they show once the remote configuration is active (at once when it already is).</summary>
    public void CheckWelcomeMessage()
    {
        checking = true;
        Panel.SetActive(false);
        if (!BackendManager.IsReady && BackendManager.ServiceAddress is null && BackendManager.PendingServiceAddress is null)
        {
            // No service for this run: there is nowhere the notices could come from.
            onComplete.Invoke();
            return;
        }

        if (onActivated is null)
        {
            onActivated = OnActivated;
            RemoteConfigManager.RegisterOnActivateEvent(onActivated);
        }
        else if (RemoteConfigManager.IsActivated)
        {
            OnActivated();
        }
    }

    /// <summary>Shows the next notice that has not ended, or runs <see cref="onComplete"/> after the last.</summary>
    public void ShowNextWelcomeNotice()
    {
        var list = remoteWelcomeNoticeList;
        RemoteWelcomeNoticeData? notice;
        do
        {
            currentIndex++;
            Panel.SetActive(false);
            if (list is null || currentIndex >= list.Count)
            {
                onComplete.Invoke();
                return;
            }

            notice = list[currentIndex];
        }
        while (notice is null || TimeValue == 0f || !HasWords(notice));

        timerDisplay?.SetActive(TimeValue > 0f);
        if (title is not null)
        {
            title.Text = Choose(notice.LocalizedTitle);
        }

        if (text is not null)
        {
            text.Text = Choose(notice.LocalizedTexts);
        }

        rawImage?.SceneObject.SetActive(false);
        Panel.SetActive(true);
        imageRequest++;
        if (!string.IsNullOrEmpty(notice.WelcomeImage) && rawImage is not null && ApplicationManager.Instance is { } host)
        {
            host.StartRoutine(LoadImage(notice.WelcomeImage, imageRequest));
        }
    }

    protected override void OnStart()
    {
        if (!checking)
        {
            Panel.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        RemoteConfigManager.UnregisterOnActivateEvent(onActivated);
        onActivated = null;
        imageRequest++;
    }

    /// <summary>The entry in the player's language, else the first; "" when there is none.</summary>
    public static string Choose(List<RemoteWelcomeNoticeData.LocalizedText?>? texts) => ChooseFor(texts, Localization.Localization.CurrentLanguage);

    public static string ChooseFor(IReadOnlyList<RemoteWelcomeNoticeData.LocalizedText?>? texts, string language)
    {
        if (texts is null)
        {
            return string.Empty;
        }

        RemoteWelcomeNoticeData.LocalizedText? first = null;
        foreach (var entry in texts)
        {
            if (entry is null)
            {
                continue;
            }

            first ??= entry;
            if (string.Equals(entry.Language, language, StringComparison.Ordinal))
            {
                return entry.Text ?? string.Empty;
            }
        }

        return first?.Text ?? string.Empty;
    }

    private void OnActivated()
    {
        if (!checking)
        {
            return;
        }

        var value = RemoteConfigManager.GetString(WelcomeNoticeKey);
        if (string.IsNullOrWhiteSpace(value))
        {
            onComplete.Invoke();
            return;
        }

        try
        {
            remoteWelcomeNoticeList = JsonSerializer.Deserialize<List<RemoteWelcomeNoticeData?>>(value, RecordJson.Settings);
        }
        catch (JsonException exception)
        {
            Log.Error("The welcome notices cannot be read: " + exception.Message);
            remoteWelcomeNoticeList = null;
            onComplete.Invoke();
            return;
        }

        currentIndex = -1;
        if (remoteWelcomeNoticeList is null)
        {
            onComplete.Invoke();
            return;
        }

        ShowNextWelcomeNotice();
    }

    private static bool HasWords(RemoteWelcomeNoticeData notice) =>
        ChooseFor(notice.LocalizedTitle!, string.Empty).Length > 0 || ChooseFor(notice.LocalizedTexts!, string.Empty).Length > 0;

    private IEnumerator LoadImage(string address, int request)
    {
        var loading = ImageCache.LoadAsync(address);
        while (!loading.IsCompleted)
        {
            yield return null;
        }

        // The player may have moved on to the next notice (or the panel gone) meanwhile.
        if (request != imageRequest || rawImage is null)
        {
            yield break;
        }

        var (texture, error) = loading.IsCompletedSuccessfully ? loading.Result : (null, loading.Exception?.GetBaseException().Message);
        if (texture is null)
        {
            Log.Warning("The welcome notice's picture could not be downloaded: " + error);
            yield break;
        }

        rawImage.Sprite = new Sprite(texture);
        rawImage.SceneObject.SetActive(true);
    }
}
