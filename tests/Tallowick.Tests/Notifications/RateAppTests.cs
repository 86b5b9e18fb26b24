/*
 * Checks when the rating prompt is raised and what pressing the rate button does. The Prompt
 * helper joins a level score, the criteria and the controller to a popup event whose raises are
 * recorded, and FailAt plays one failed game through them. Two saved flags carry the state: one
 * says the prompt was shown, the other that the button was pressed, and either one stops later
 * prompts. The other tests cover how the store address is built and how a controller is loaded
 * from JSON.
 */
using Engine.Logging;
using Tallowick.Assets;
using Tallowick.Events;
using Tallowick.Notifications;
using Tallowick.Scoring;
using Tallowick.Tests.Events;
using Tallowick.Tests.Support;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.Notifications;

public sealed class RateAppTests
{
    [Fact]
    public void A_qualifying_failed_game_raises_the_prompt_once_for_good()
    {
        using var test = new TestWorld();
        var prompt = new Prompt(test, levelNeeded: 10);

        prompt.FailAt(12);
        // Level 15 qualifies as well, so only the saved flag keeps this second failure quiet.
        prompt.FailAt(15);

        Assert.Equal(["rate()"], prompt.Raised);
        Assert.Equal(1, PersistentData.GetInt(RateAppCriteria.criteria1ShownPrefsKey, 0));

        // The restarted world keeps the saved values, while the new Prompt starts with an empty
        // record. Silence at level 20 therefore comes from the stored flag, not from anything held
        // in memory.
        using var relaunched = test.Restart();
        var again = new Prompt(relaunched, levelNeeded: 10);
        again.FailAt(20);
        Assert.Empty(again.Raised);
    }

    /// <summary>
    /// The limit is inclusive: with 10 needed, 9 is too low and 10 is enough.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_failed_game_must_have_reached_the_level_needed(int failedAt, bool raised)
    {
        using var test = new TestWorld();
        var prompt = new Prompt(test, levelNeeded: 10);

        prompt.FailAt(failedAt);

        Assert.Equal(raised, prompt.Raised.Count == 1);
        // The flag is written only when the prompt is raised, so a game that ends too low does not
        // use up the one chance.
        Assert.Equal(raised ? 1 : 0, PersistentData.GetInt(RateAppCriteria.criteria1ShownPrefsKey, 0));
    }

    [Fact]
    public void After_the_rate_button_was_pressed_the_prompt_never_comes_even_if_it_never_showed()
    {
        using var test = new TestWorld();
        // Takes the place of the system's opener, so the press reports success without starting a
        // browser.
        test.World.Device.UrlOpener = _ => true;
        var prompt = new Prompt(test, levelNeeded: 10);

        prompt.Controller.OnRateAppClicked();
        prompt.FailAt(50);

        Assert.Empty(prompt.Raised);
        Assert.Equal(1, PersistentData.GetInt(RateAppController.RateAppPrefsKey, 0));
        // The shown flag is still 0, which proves that the pressed flag alone held back the prompt
        // at level 50.
        Assert.Equal(0, PersistentData.GetInt(RateAppCriteria.criteria1ShownPrefsKey, 0));
    }

    /// <summary>
    /// The package name takes the place of {0} with its reserved characters escaped: "a&amp;b=c
    /// d#e" becomes "a%26b%3Dc%20d%23e", and a slash becomes %2F, so it cannot alter the path or
    /// the query. A null result means nothing may be opened: the file and javascript schemes are
    /// refused, and so is a template with {1}, for which there is no value.
    /// </summary>
    [Theory]
    [InlineData(RateAppController.DefaultStoreUrl, "com.tallowick.pellam", "https://play.google.com/store/apps/details?id=com.tallowick.pellam")]
    [InlineData(RateAppController.DefaultStoreUrl, "a&b=c d#e", "https://play.google.com/store/apps/details?id=a%26b%3Dc%20d%23e")]
    [InlineData("http://store.example/app/{0}/", "x/../y", "http://store.example/app/x%2F..%2Fy/")]
    [InlineData("file:///tmp/{0}", "com.tallowick.pellam", null)]
    [InlineData("javascript:alert('{0}')", "com.tallowick.pellam", null)]
    [InlineData("https://store.example/{1}", "com.tallowick.pellam", null)]
    public void Rating_opens_the_store_page_with_the_package_escaped_and_refuses_anything_but_the_web(string storeUrl, string package, string? expected)
    {
        using var test = new TestWorld();
        var opened = new List<string>();
        test.World.Device.UrlOpener = url =>
        {
            opened.Add(url);
            return true;
        };
        var controller = new RateAppController { Name = "Rate", storeUrl = storeUrl, androidPackageName = package };

        controller.OnRateAppClicked();

        Assert.Equal(expected is null ? [] : [expected], opened);
        // Holds for refused addresses too: the press counts as rated even when no page opens.
        Assert.True(RateAppController.AppRated);
        if (expected is null)
        {
            // A refusal must leave a trace in the log, but either level will do.
            Assert.True(test.Count(LogLevel.Warning) + test.Count(LogLevel.Error) > 0);
        }
    }

    [Fact]
    public void The_controller_loads_from_content_with_its_popup_event_and_store_address()
    {
        using var content = new ContentFolder(
            ("events.json", """{ "type": "GlobalEvent", "assets": [ { "id": 9530, "name": "Show Rate Popup" } ] }"""),
            ("rate.json", """
                { "type": "RateAppController", "assets": [
                  { "name": "Rate App", "androidPackageName": "com.tallowick.pellam", "iOSStoreAppID": "123",
                    "rateAppPopup": "Show Rate Popup", "storeUrl": "https://store.example/?id={0}" },
                  { "name": "Plain Rate App" } ] }
                """));
        // Both files load in one pass, because the controller names its popup event and that name
        // must resolve to the event from the other file.
        var assets = DataAssetLoader.LoadFolder(content.DataFolder, AssetTypeRegistry.CreateDefault());
        var controllers = assets.OfType<RateAppController>().ToList();

        var rate = controllers.Single(c => c.Name == "Rate App");
        Assert.Equal(("com.tallowick.pellam", "123", "https://store.example/?id={0}"), (rate.androidPackageName, rate.iOSStoreAppID, rate.storeUrl));
        // The reference must be the loaded event itself, not a second one with the same name, or
        // handlers registered on the event would not hear the controller.
        Assert.Same(assets.OfType<GlobalEvent>().Single(), rate.rateAppPopup);
        Assert.Equal(RateAppController.DefaultStoreUrl, controllers.Single(c => c.Name == "Plain Rate App").storeUrl);
    }

    /// <summary>A rate controller and its criteria on a live object, with the popup event's raises recorded.</summary>
    private sealed class Prompt
    {
        private readonly Score level;
        private readonly RateAppCriteria criteria;

        public Prompt(TestWorld test, int levelNeeded)
        {
            var popup = NewEvent("Show Rate Popup", 9530);
            // Raised can be handed over here because property initializers run before the
            // constructor body. Each raise adds "rate()" to it.
            GlobalEvent.RegisterHandler(new Recorder("rate", Raised), popup);
            Controller = new RateAppController { Name = "Rate", rateAppPopup = popup, androidPackageName = "com.tallowick.pellam" };
            level = new Score { Name = "Level", id = 9531, debug = false, saveOnChange = false };
            // Filled in by the callback below, so Live must run that callback before it returns;
            // the null-forgiving use afterwards relies on this.
            RateAppCriteria? made = null;
            Live(test.World, "Rate Criteria", o =>
            {
                made = o.AddComponent<RateAppCriteria>();
                made.rateAppController = Controller;
                made.levelNeeded = levelNeeded;
                made.level = level;
            });
            criteria = made!;
        }

        public RateAppController Controller { get; }

        public List<string> Raised { get; } = [];

        /// <summary>A game failed at <paramref name="reached"/>, then the moment the prompt may appear.</summary>
        public void FailAt(int reached)
        {
            // The order matters: the level is in place before the failure is reported, and the
            // check that may raise the prompt comes last.
            level.SetPoints(reached);
            criteria.OnFailGame();
            criteria.CheckRateAppCriteria();
        }
    }
}
