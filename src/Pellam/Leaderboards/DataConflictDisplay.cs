using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Backend;
using Tallowick.Scoring;

/// <summary>
/// Where the player chooses between the device's progress and the cloud's when they disagree: each side shows
/// its best level, its coins and when it was saved. Confirming applies the choice once and closes the panel;
/// it opens again only for a new conflict.
/// </summary>
public sealed class DataConflictDisplay : Component
{
    public UiText? localDataText;
    public UiText? localDataTimeText;
    public UiText? serverDataText;
    public UiText? serverDataTimeText;
    public ToggleGroup? toggleGroup;
    public Toggle? localToggle;
    public Toggle? serverToggle;
    public Button? selectButton;
    public Score? levelScore;
    public Score? coinScore;

    /// <summary>Turns the text keys into the player's language; set by the builder.</summary>
    public Translator translator = Translator.Keys;

    private bool subscribed;

    protected override void OnCreate()
    {
        localToggle?.OnValueChanged.AddListener(OnToggle);
        serverToggle?.OnValueChanged.AddListener(OnToggle);
        selectButton?.OnClick.AddListener(Choose);
        PlayerDataManager.OnDataConflict.AddListener(OnDataConflict);
        subscribed = true;
        SceneObject.SetActive(false);
        if (PlayerDataManager.HasConflict)
        {
            OnDataConflict();
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            PlayerDataManager.OnDataConflict.RemoveListener(OnDataConflict);
        }
    }

    public void OnDataConflict()
    {
        SceneObject.SetActive(true);
        toggleGroup?.SetAllTogglesOff();
        localToggle?.SetIsOnWithoutNotify(false);
        serverToggle?.SetIsOnWithoutNotify(false);
        OnToggle(false);
        var profile = PlayerDataManager.PlayerGameProfile;
        var cloud = PlayerDataManager.CloudSaveData(profile);
        Set(localDataText, Summary(levelScore?.SavedValue ?? 0, coinScore?.SavedValue ?? 0));
        Set(serverDataText, Summary(Read(cloud, levelScore), Read(cloud, coinScore)));
        var cloudTime = profile?.LastUpdatedAt ?? profile?.CreatedAt;
        Set(serverDataTimeText, Saved(cloudTime?.UtcDateTime));
        Set(localDataTimeText, Saved(PlayerDataManager.LocalPlayerDataSavedTime));
    }

    public void OnToggle(bool on)
    {
        if (selectButton is not null)
        {
            selectButton.Interactable = localToggle?.IsOn == true || serverToggle?.IsOn == true;
        }
    }

    /// <summary>Applies the chosen side; nothing when no side is chosen.</summary>
    public void Choose()
    {
        var local = localToggle?.IsOn == true;
        if (!local && serverToggle?.IsOn != true)
        {
            return;
        }

        SceneObject.SetActive(false);
        PlayerDataManager.Instance?.ResolveConflict(local);
    }

    /// <summary>When a side was saved, in the player's local time; "-" when it never was.</summary>
    public string Saved(DateTime? utc) =>
        string.Format(CultureInfo.CurrentCulture, translator.Translate("STR_CONFLICT_SAVED"), utc is { } time ? time.ToLocalTime().ToString("g", CultureInfo.CurrentCulture) : "-");

    private string Summary(int level, int coins) =>
        string.Format(CultureInfo.CurrentCulture, translator.Translate("STR_CONFLICT_SUMMARY"), level, coins);

    private static int Read(Dictionary<string, SaveDataKeyValuePair>? map, Score? score) =>
        map is not null && score is not null && map.TryGetValue(score.PrefsKey, out var pair) && pair.TryGetInt32(out var value) ? value : 0;

    private static void Set(UiText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}
