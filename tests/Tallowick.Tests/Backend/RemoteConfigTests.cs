/*
 * Checks how remote values travel from a JSON file behind a live service into
 * RemoteConfigManager's dictionary and the data-binding board. Each BackendWorld stands for one
 * start of the game, so a changed file is tested by opening a second world against the same
 * service. AddKeys runs before start-up to give the dictionary typed defaults for the values to
 * replace. The other tests cover starts with no service or an unreachable one, activation
 * listeners, and type conversion with JSON handed directly to Activate.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Tallowick.Backend;
using Tallowick.DataBinding;

namespace Tallowick.Tests.Backend;

/// <summary>Remote values fetched once a start into the remote-values dictionary and the data-binding board.</summary>
public sealed class RemoteConfigTests
{
    private const string PUNCH = "FreeGiftTimerPunch";

    /// <summary>The shipped default of the free gift timer's punch.</summary>
    private const float Shipped = 13800f;

    [Fact]
    public async Task Values_changed_on_the_service_reach_the_dictionary_and_the_board_at_the_next_start()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-config-").FullName;
        var file = Path.Combine(folder, "remote-config.json");
        try
        {
            // Covers one case per key: a number for the punch, a fraction for a key that AddKeys
            // registers as an integer, a text, and a name that AddKeys does not register.
            File.WriteAllText(file, """{ "FreeGiftTimerPunch": 90, "Lives": 2.5, "Title": "Snow", "Unknown": 1 }""");
            await using var service = await LiveService.StartAsync(folder: folder);
            using (var first = new BackendWorld(service.Address, beforeStart: AddKeys))
            {
                Assert.True(first.RunUntil(() => RemoteConfigManager.IsActivated), "the configuration never activated");
                var values = Values();
                Assert.Equal(90f, values.Get(PUNCH, 0f));
                Assert.Equal(90f, DataBindingManager.Get(PUNCH));
                Assert.Equal("Snow", values.Get("Title", string.Empty));

                // A fraction for an integer key is an error, and the key keeps its default.
                Assert.Equal(3, values.Get("Lives", 0));
                Assert.True(first.Logged(LogLevel.Error, "Lives"));

                File.WriteAllText(file, """{ "FreeGiftTimerPunch": 45 }""");
                // Rewriting the file does not touch the running game: reads come from the
                // dictionary filled at activation, so the value is still 90 and not 45.
                Assert.Equal(90f, values.Get(PUNCH, 0f));
            }

            // The first world was disposed at the end of its block, so this is a relaunch against
            // the service that kept running.
            using var second = new BackendWorld(service.Address, beforeStart: AddKeys);
            Assert.True(second.RunUntil(() => RemoteConfigManager.IsActivated), "the configuration never activated after the relaunch");
            Assert.Equal(45f, Values().Get(PUNCH, 0f));
            Assert.Equal(45f, DataBindingManager.Get(PUNCH));
        }
        finally
        {
            // The service and the second world are declared inside the try, so both are disposed
            // before the folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_the_service_the_shipped_defaults_activate_and_late_listeners_run_at_once_and_stay()
    {
        using var world = new BackendWorld(null);
        Assert.True(world.RunUntil(() => RemoteConfigManager.IsActivated, maxFrames: 10));
        Assert.Equal(Shipped, DataBindingManager.Get(PUNCH));

        var runs = 0;
        void Count() => runs++;
        // The configuration is already active, so registering runs Count at once and runs becomes
        // 1. The null registration is ignored. The next Invoke makes it 2, which shows that the
        // listener stayed registered after its immediate run, and after unregistering it remains
        // 2.
        RemoteConfigManager.RegisterOnActivateEvent(Count);
        RemoteConfigManager.RegisterOnActivateEvent(null);
        Assert.Equal(1, runs);
        RemoteConfigManager.OnActivate.Invoke();
        Assert.Equal(2, runs);
        RemoteConfigManager.UnregisterOnActivateEvent(Count);
        RemoteConfigManager.OnActivate.Invoke();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void An_unreachable_service_still_activates_the_defaults()
    {
        using var world = new BackendWorld(new Uri($"http://127.0.0.1:{LiveService.FreePort()}/"));
        Assert.True(world.RunUntil(() => RemoteConfigManager.IsActivated), "the configuration never activated");
        // The fallback of -1 differs from the shipped value, so a missing key could not pass for
        // the default.
        Assert.Equal(Shipped, Values().Get(PUNCH, -1f));
        Assert.Equal(string.Empty, RemoteConfigManager.GetString(PUNCH + "Missing"));
    }

    /// <summary>
    /// A null column means that the read must throw FormatException. For example, 2.5 reads as a
    /// double but is not cut to 2 as a long, a quoted 7 reads as a number, and 12 is not accepted
    /// as a bool.
    /// </summary>
    [Theory]
    [InlineData("12", 12L, 12.0, null)]
    [InlineData("\"7\"", 7L, 7.0, null)]
    [InlineData("2.5", null, 2.5, null)]
    [InlineData("true", null, null, true)]
    [InlineData("\"off\"", null, null, false)]
    [InlineData("\"snow\"", null, null, null)]
    [InlineData("[1]", null, null, null)]
    public void Remote_values_convert_to_the_types_they_can_be(string json, long? asLong, double? asDouble, bool? asBool)
    {
        using var world = new BackendWorld(null);
        RemoteConfigManager.Instance!.Activate(new JsonObject { ["Key"] = JsonNode.Parse(json) });
        Assert.Equal(asLong, Try(() => RemoteConfigManager.GetLong("Key")));
        Assert.Equal(asDouble, Try(() => RemoteConfigManager.GetDouble("Key")));
        Assert.Equal(asBool, Try(() => RemoteConfigManager.GetBool("Key")));
    }

    private static T? Try<T>(Func<T> read) where T : struct
    {
        try
        {
            return read();
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static DataDictionary Values() => RemoteConfigManager.Instance!.dataDictionary!;

    /// <summary>
    /// The integer 3 fixes the type of Lives, which is why 2.5 from the service is rejected and 3
    /// remains.
    /// </summary>
    private static void AddKeys()
    {
        Values().Set("Lives", 3);
        Values().Set("Title", "Ice");
    }
}
