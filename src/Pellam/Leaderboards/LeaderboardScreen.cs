using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Backend;
using Tallowick.Multiplayer;

/// <summary>
/// The leaderboard screen: this week's or last week's season (rows, the player's own row, prize tiers, the time
/// left), a status line that says when it is loading, offline, failed or empty, and the buttons to change the
/// nickname and share the result. Opening it asks the service once; it never waits on its own.
/// </summary>
public sealed class LeaderboardScreen : Component
{
    public OnlineLeaderboardData? thisWeek;
    public OnlineLeaderboardData? lastWeek;
    public readonly List<LeaderboardDataDisplay> displays = [];
    public UiText? statusText;
    public UiText? seasonText;
    public LeaderboardTimerDisplay? timer;
    public Button? thisWeekButton;
    public Button? lastWeekButton;
    public Button? shareButton;
    public Button? nameButton;
    public NicknamePopup? nicknamePopup;
    public UiText? noticeText;

    /// <summary>Turns the text keys into the player's language; set by the builder.</summary>
    public Translator translator = Translator.Keys;

    /// <summary>The share text's key; argument 0 is the player's score.</summary>
    public string shareStringId = "STR_SHARE_TEXT";

    /// <summary>The score card's file name in the data folder.</summary>
    public string shareFileName = "pellam-score.png";

    private OnlineLeaderboardData? shown;

    public OnlineLeaderboardData? Shown => shown;

    /// <summary>Where the last score card went, once shared.</summary>
    public string? LastSharedPath { get; private set; }

    protected override void OnCreate()
    {
        thisWeekButton?.OnClick.AddListener(() => Show(thisWeek));
        lastWeekButton?.OnClick.AddListener(() => Show(lastWeek));
        shareButton?.OnClick.AddListener(Share);
        nameButton?.OnClick.AddListener(() => nicknamePopup?.CheckName(false));

        // The rows carry the names too: a new name is shown there once the service has it.
        nicknamePopup?.onNameChanged.AddListener(OnlineLeaderboardData.FetchAll);
    }

    /// <summary>Opens the screen on this week's season and asks the service for fresh rows.</summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        if (noticeText is not null)
        {
            noticeText.Text = string.Empty;
        }

        Show(thisWeek);
        OnlineLeaderboardData.FetchAll();
        nicknamePopup?.CheckName(true);
    }

    public void Close() => SceneObject.SetActive(false);

    public void Show(OnlineLeaderboardData? data)
    {
        if (shown is not null)
        {
            shown.onUpdate -= Refresh;
        }

        shown = data;
        if (data is not null)
        {
            data.onUpdate += Refresh;
        }

        foreach (var display in displays)
        {
            display.SetData(data);
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        if (shown is not null)
        {
            shown.onUpdate -= Refresh;
        }
    }

    /// <summary>The status and season lines, the tabs and the share button for what is shown now.</summary>
    public void Refresh()
    {
        var data = shown;
        var state = data?.State ?? LeaderboardFetchState.Offline;
        var empty = data?.LeaderboardEntries is not { Count: > 0 };
        if (statusText is not null)
        {
            statusText.Text = state switch
            {
                LeaderboardFetchState.Loading when empty => T("STR_LEADERBOARD_LOADING"),
                LeaderboardFetchState.Offline => T("STR_LEADERBOARD_OFFLINE"),
                LeaderboardFetchState.Failed => T("STR_LEADERBOARD_FAILED"),
                LeaderboardFetchState.Ready when empty => T("STR_LEADERBOARD_EMPTY"),
                _ => string.Empty,
            };
        }

        var current = data is not null && data.season == OnlineLeaderboardData.CURRENT_SEASON;
        if (timer is not null)
        {
            timer.SceneObject.SetActive(current && data!.EndDateTime is not null);
        }

        if (seasonText is not null)
        {
            seasonText.Text = !current && data?.SeasonNumber is { } number
                ? string.Format(CultureInfo.CurrentCulture, T("STR_LEADERBOARD_CLOSED"), number)
                : string.Empty;
        }

        if (thisWeekButton is not null)
        {
            thisWeekButton.Interactable = !ReferenceEquals(data, thisWeek);
        }

        if (lastWeekButton is not null)
        {
            lastWeekButton.Interactable = !ReferenceEquals(data, lastWeek);
        }

        if (shareButton is not null)
        {
            shareButton.Interactable = !empty;
        }

        if (nameButton is not null)
        {
            nameButton.Interactable = AccountManager.IsLoggedIn;
        }
    }

    /// <summary>
    /// The desktop's share: the screen as it stands saved as a PNG score card in the data folder, and a short
    /// text with the player's score copied to the clipboard.
    /// </summary>
    public void Share()
    {
        if (World is not { } world || shown?.PlayerHighScore is not { } own)
        {
            return;
        }

        var text = Tallowick.Localization.Localization.Get(shareStringId, shareStringId, own.PlayerScore);
        world.UI.WriteClipboard(text);
        var path = Path.Combine(world.Device.PersistentDataPath, shareFileName);
        world.Rendering.RequestScreenshot(path);
        LastSharedPath = path;
        if (noticeText is not null)
        {
            noticeText.Text = string.Format(CultureInfo.CurrentCulture, T("STR_SHARE_DONE"), shareFileName);
        }
    }

    private string T(string key) => translator.Translate(key);
}
