using Tallowick.Backend.Data;
using System.Globalization;
using System.Text;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Backend;
using Tallowick.Multiplayer;

/// <summary>
/// Where the player picks the name shown in leaderboards. The name is checked here as the service checks it
/// (3 to 16 letters, digits, spaces, '_', '-', '.', no space at either end, no listed word) so a refusal says why
/// at once; the service checks it again. Sending shows a waiting line that always ends: the call answers or
/// fails within the connection's time limit, and offline it fails at once.
/// </summary>
public sealed class NicknamePopup : Component
{
    public const string PREFS_KEY = "NickNameEntered";
    public const int MIN_LENGTH = NicknameRule.MIN_LENGTH;
    public const int MAX_LENGTH = NicknameRule.MAX_LENGTH;

    public InputField? nameInputField;
    public UiText? messageText;
    public Button? saveButton;
    public Button? cancelButton;
    public ProfanityFilter? profanityFilter;
    public Engine.Rendering.Color badWordColor = Engine.Rendering.Color.FromHex("#D8342C");
    public Engine.Rendering.Color normalWordColor = Palette.Ink;

    /// <summary>Runs after a name was stored (the leaderboard shows it).</summary>
    public Engine.Core.CallbackList onNameChanged = new();

    /// <summary>Turns the text keys into the player's language; set by the builder.</summary>
    public Translator translator = Translator.Keys;

    private bool sending;

    public bool IsSending => sending;

    protected override void OnCreate()
    {
        nameInputField?.OnValueChanged.AddListener(OnInputChanged);
        nameInputField?.OnSubmit.AddListener(_ => UpdatePlayerName());
        saveButton?.OnClick.AddListener(UpdatePlayerName);
        cancelButton?.OnClick.AddListener(Dismiss);
    }

    /// <summary>
    /// Opens the popup: to change the name (<paramref name="onlyWhenMissing"/> false), or when the leaderboard
    /// opens and the player has no name yet. Offline it says so instead of asking for a name.
    /// </summary>
    public void CheckName(bool onlyWhenMissing)
    {
        var profile = PlayerDataManager.PlayerGameProfile;
        if (onlyWhenMissing)
        {
            if (!AccountManager.IsLoggedIn || profile is null)
            {
                return;
            }

            var hasName = !string.IsNullOrEmpty(profile.Nickname);
            PersistentData.SetInt(PREFS_KEY, hasName ? 1 : 0);
            if (hasName)
            {
                return;
            }
        }

        SceneObject.SetActive(true);
        sending = false;
        if (nameInputField is not null)
        {
            nameInputField.SetTextWithoutNotify(profile?.Nickname ?? string.Empty);
        }

        SetMessage(AccountManager.IsLoggedIn ? string.Empty : T("STR_LEADERBOARD_OFFLINE"), false);
        if (saveButton is not null)
        {
            saveButton.Interactable = AccountManager.IsLoggedIn;
        }
    }

    public void OnInputChanged(string text)
    {
        if (nameInputField?.TextComponent is { } shown)
        {
            shown.Color = normalWordColor;
            shown.RichText = false;
        }

        SetMessage(string.Empty, false);
    }

    /// <summary>Sends the typed name when it passes the checks; otherwise colours it and says why.</summary>
    public void UpdatePlayerName()
    {
        var text = nameInputField?.Text ?? string.Empty;
        if (sending || text.Length == 0)
        {
            return;
        }

        var problem = Problem(text, profanityFilter);
        if (problem is not null)
        {
            if (nameInputField?.TextComponent is { } shown)
            {
                shown.Color = badWordColor;
            }

            SetMessage(T(problem), true);
            return;
        }

        if (PlayerDataManager.Instance is not { } playerData)
        {
            return;
        }

        sending = true;
        SetMessage(T("STR_NICKNAME_SENDING"), false);
        playerData.UpdatePlayerNickname(
            text.Normalize(NormalizationForm.FormC).ToUpper(CultureInfo.InvariantCulture),
            true,
            _ =>
            {
                sending = false;
                PersistentData.SetInt(PREFS_KEY, 1);
                foreach (var data in Tallowick.Assets.AssetManager.LoadAll<OnlineLeaderboardData>())
                {
                    data.RefreshPlayerInfo();
                }

                Dismiss();
                onNameChanged.Invoke();
            },
            error =>
            {
                sending = false;
                var refused = error?.Status == Tallowick.Backend.Data.FunctionErrorCode.InvalidArgument;
                SetMessage(T(refused ? "STR_NICKNAME_REFUSED" : "STR_NICKNAME_FAILED"), true);
            });
    }

    public void Dismiss()
    {
        sending = false;
        SceneObject.SetActive(false);
    }

    /// <summary>The text key saying what is wrong with <paramref name="name"/>, or null when it may be sent.</summary>
    public static string? Problem(string name, ProfanityFilter? filter)
    {
        return NicknameRule.Check(name, out var text) switch
        {
            NicknameProblem.Characters => "STR_NICKNAME_CHARACTERS",
            NicknameProblem.Length or NicknameProblem.Spaces => "STR_NICKNAME_LENGTH",
            _ => filter?.IsBadWord(text) == true ? "STR_NICKNAME_REFUSED" : null,
        };
    }

    private void SetMessage(string text, bool error)
    {
        if (messageText is not null)
        {
            messageText.Text = text;
            messageText.Color = error ? badWordColor : Palette.UiText;
        }
    }

    private string T(string key) => translator.Translate(key);
}
