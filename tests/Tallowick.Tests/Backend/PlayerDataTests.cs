/*
 * Exercises PlayerDataManager's cloud save: version numbers, conflicts, sign-in on a second
 * device, offline saves and stored upload times. The first two tests run against a LiveService and
 * step a BackendWorld until the manager's static state shows the expected outcome; the others use
 * a world without an address, so nothing leaves the device. A save carries the version the device
 * last knew, and the service refuses it when the cloud has moved on, which is how conflicts arise.
 * Save and Cloud are the helpers for uploading and for reading a score from the last profile the
 * client received.
 */
using System.Globalization;
using Tallowick.Backend;
using Tallowick.Backend.Data;
using Tallowick.Backend.Response;
using Tallowick.Scoring;

namespace Tallowick.Tests.Backend;

/// <summary>The cloud save against the real service: versions, conflicts settled both ways, a second device, stale saves, offline saves.</summary>
public sealed class PlayerDataTests
{
    private const string Email = "saver@example.com";
    private const string Password = "correct horse";

    [Fact]
    public async Task A_newer_cloud_save_raises_a_conflict_that_is_settled_once_either_way_and_a_stale_save_never_overwrites_it()
    {
        await using var service = await LiveService.StartAsync();
        using var device = new BackendWorld(service.Address);
        Assert.True(device.RunUntil(() => AccountManager.IsLoggedIn && PlayerDataManager.PlayerGameProfile is not null));
        var coins = (Score)Key.GetKey("(Score) Coins")!;
        var manager = PlayerDataManager.Instance!;

        coins.SetPoints(10);
        Save(device, manager);
        // Later versions are counted from this one. If it is 1, the other device writes 2, keeping
        // the cloud brings this device to 2, the second outside write makes 3 and keeping the
        // device's data makes 4, which is first + 3.
        var first = PlayerDataManager.LocalPlayerDataVersion;
        Assert.True(first >= 1);
        Assert.NotNull(PlayerDataManager.LocalPlayerDataSavedTime);

        // Another device of the same player saves 77 coins: the cloud moves to version 2 behind this device's back.
        var other = new Dictionary<string, SaveDataKeyValuePair>(PlayerDataManager.GetLocalSaveData()) { [coins.PrefsKey] = new(coins.Name, 77) };
        // Sent straight through CloudFunction with the current version, so the service accepts it
        // while PlayerDataManager still holds the old version number.
        var written = device.Await<ReturnGameProfile>(done => CloudFunction.Instance!.UpdateGameProfile(
            new Dictionary<string, object?> { [PlayerDataManager.PLAYER_DATA_KEY] = System.Text.Json.JsonSerializer.Serialize(other) }, first, false, result => done(result!), _ => Assert.Fail("refused")));
        Assert.Equal(first + 1, written!.Profile!.VersionNumber);

        // The end of a run forces a save with the old version: it is refused, read back and becomes a conflict.
        var conflicts = 0;
        PlayerDataManager.OnDataConflict.AddListener(() => conflicts++);
        coins.SetPoints(12);
        manager.SavePlayerDataToServer(true);
        Assert.True(device.RunUntil(() => conflicts == 1));
        Assert.True(PlayerDataManager.HasConflict);
        // Until the player chooses, the device keeps its old version, although the cloud's data
        // has already been read.
        Assert.Equal(first, PlayerDataManager.LocalPlayerDataVersion);
        Assert.Equal(77, Cloud(coins));

        // Saves wait while the player has not chosen; the cloud keeps its data.
        manager.SavePlayerDataToServer(true);
        // Twenty frames give an upload that should not happen time to show itself.
        device.Step(20);
        Assert.Equal(77, Cloud(coins));

        // Keeping the cloud writes its coins on the device, once.
        var loaded = 0;
        PlayerDataManager.OnPlayerDataLoaded.AddListener(() => loaded++);
        Assert.True(manager.ResolveConflict(false));
        // The first choice ended the conflict, so a second one returns false and must not put the
        // device's data over the cloud's.
        Assert.False(manager.ResolveConflict(true));
        Assert.Equal(77, coins.SavedValue);
        Assert.Equal(first + 1, PlayerDataManager.LocalPlayerDataVersion);
        Assert.Equal(1, loaded);

        // The other way: a newer cloud again, and this time the device's data wins.
        written = device.Await<ReturnGameProfile>(done => CloudFunction.Instance!.UpdateGameProfile(
            new Dictionary<string, object?> { [PlayerDataManager.PLAYER_DATA_KEY] = System.Text.Json.JsonSerializer.Serialize(other) }, first + 1, false, result => done(result!), _ => Assert.Fail("refused")));
        coins.SetPoints(5);
        // Hands over the newer profile directly, without a refused save first: its version is
        // first + 2 and the device is at first + 1, so a conflict is raised at once.
        manager.UpdateLocalPlayerData(written!.Profile, false);
        Assert.True(PlayerDataManager.HasConflict);
        Assert.True(manager.ResolveConflict(true));
        // Keeping the device's data uploads it on top of first + 2, and the accepted save makes
        // first + 3.
        Assert.True(device.RunUntil(() => PlayerDataManager.LocalPlayerDataVersion == first + 3));
        Assert.Equal(5, Cloud(coins));
        Assert.Equal(5, coins.SavedValue);
    }

    [Fact]
    public async Task A_second_device_signing_in_to_the_account_gets_the_progress_and_offline_saves_go_up_later()
    {
        await using var service = await LiveService.StartAsync();
        var coins = (Score)Key.GetKey("(Score) Coins")!;
        // The phone's world is disposed before the tablet's is made, since both are reached
        // through the same static managers. Each world gets a new data folder, so the tablet
        // starts as a separate device.
        using (var phone = new BackendWorld(service.Address))
        {
            Assert.True(phone.RunUntil(() => AccountManager.IsLoggedIn && PlayerDataManager.PlayerGameProfile is not null));
            var linked = false;
            // Linking gives the phone's player an email login, which the tablet needs to reach the
            // same save.
            BackendWorld.Accounts.LinkWithEmail(Email, Password, code => Assert.Fail("link refused: " + code), () => Assert.Fail("link failed"), () => linked = true);
            Assert.True(phone.RunUntil(() => linked));
            ((Score)Key.GetKey("(Score) Coins")!).SetPoints(321);
            PlayerDataManager.Instance!.SavePlayerDataToServer(true);
            // The upload has to be finished before the world is disposed, or the tablet might find
            // no progress to fetch.
            Assert.True(phone.RunUntil(() => !PlayerDataManager.HasPendingUpload));
        }

        using var tablet = new BackendWorld(service.Address);
        Assert.True(tablet.RunUntil(() => AccountManager.IsLoggedIn && PlayerDataManager.PlayerGameProfile is not null));
        coins = (Score)Key.GetKey("(Score) Coins")!;
        // The tablet does not start with 321 coins, so seeing that value later proves it came from
        // the account's cloud save.
        Assert.NotEqual(321, coins.SavedValue);
        var provider = ServiceAccountProvider.Instance!;
        provider.email = Email;
        provider.password = Password;
        // Login takes no credentials, so the email and password must be set on the provider first.
        provider.Login(ServiceAccountProvider.LoginType.BackendLogin);
        Assert.True(tablet.RunUntil(() => coins.SavedValue == 321));
        Assert.False(PlayerDataManager.HasConflict);
    }

    [Fact]
    public void A_save_made_offline_waits_and_nothing_is_called_back()
    {
        // A null address gives a world with no service to reach, so the save stays pending and
        // neither callback runs.
        using var offline = new BackendWorld(null);
        var called = false;
        PlayerDataManager.Instance!.SavePlayerDataToServer(true, _ => called = true, _ => called = true);
        offline.Step(5);
        Assert.False(called);
        Assert.True(PlayerDataManager.HasPendingUpload);
        Assert.Null(PlayerDataManager.LocalPlayerDataSavedTime);
    }

    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("fr-FR", "de-DE")]
    [InlineData("en-US", "es-ES")]
    public void Upload_times_read_back_after_the_culture_changed_including_old_culture_written_entries(string written, string read)
    {
        using var world = new BackendWorld(null);
        // Day and month are both 12 or less, so mixing up their order gives a wrong date and not
        // an error: en-US writes 3/4/2026, which es-ES would read as 3 April. Whole seconds matter
        // too, because the general format drops fractions.
        var time = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(written);
            PlayerDataManager.LocalPlayerDataUpdatedTime = time;
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(read);
            Assert.Equal(time, PlayerDataManager.LocalPlayerDataUpdatedTime);

            // An entry an older build wrote in its culture's general form still reads in that culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(written);
            // Writes the entry directly, past the property's setter, so the getter has to cope
            // with the culture's own format.
            PersistentData.SetString(PlayerDataManager.PLAYER_DATA_UPDATE_TIME_KEY, time.ToString(CultureInfo.CurrentCulture));
            Assert.Equal(time, PlayerDataManager.LocalPlayerDataUpdatedTime);
        }
        finally
        {
            // The culture belongs to the thread and would otherwise carry over into tests that run
            // on it later.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(42)]
    [InlineData("not json")]
    [InlineData("")]
    public void A_stored_document_without_readable_player_data_is_left_alone(object? member)
    {
        using var world = new BackendWorld(null);
        var profile = new GameProfile { VersionNumber = 9, ExtraData = new Dictionary<string, object?> { [PlayerDataManager.PLAYER_DATA_KEY] = member } };
        // Version 9 is newer than 3 and would normally matter, but without readable player data it
        // must neither raise a conflict nor move the local version. The calls below try an
        // unreadable member, a profile with no extra data and no profile at all.
        PlayerDataManager.LocalPlayerDataVersion = 3;
        PlayerDataManager.Instance!.UpdateLocalPlayerData(profile, true);
        PlayerDataManager.Instance.UpdateLocalPlayerData(new GameProfile { VersionNumber = 9 }, false);
        PlayerDataManager.Instance.UpdateLocalPlayerData(null, false);
        Assert.False(PlayerDataManager.HasConflict);
        Assert.Equal(3, PlayerDataManager.LocalPlayerDataVersion);
    }

    /// <summary>
    /// Reads the profile the client already holds and sends no request. The result is -1 when there
    /// is no save data, no entry for the score or no integer in it, which cannot be mistaken for
    /// the coin values the tests expect.
    /// </summary>
    private static int Cloud(Score score)
    {
        var map = PlayerDataManager.CloudSaveData(PlayerDataManager.PlayerGameProfile);
        return map is not null && map.TryGetValue(score.PrefsKey, out var pair) && pair.TryGetInt32(out var value) ? value : -1;
    }

    /// <summary>
    /// Forces an upload and returns only after its completion callback, so the local version and
    /// saved time can be read straight away; an error fails the test.
    /// </summary>
    private static void Save(BackendWorld device, PlayerDataManager manager)
    {
        var done = false;
        manager.SavePlayerDataToServer(true, _ => done = true, error => Assert.Fail("save failed: " + error?.Message));
        Assert.True(device.RunUntil(() => done));
    }
}
