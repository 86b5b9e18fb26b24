/*
 * Checks that content read before the world exists has the same effect on start-up as content read
 * during it, for good and for broken files. Each test starts a preload on a temporary folder,
 * builds a world with its own start-up switched off, then hands the preload to
 * TallowickStartup.Run.
 */
using Tallowick.Assets;
using Tallowick.Multiplayer;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Assets;

public sealed class ContentPreloadTests
{
    [Fact]
    public void Content_read_ahead_is_what_the_start_up_registers_and_is_taken_once()
    {
        using var content = new ContentFolder(("words.json", """
            { "type": "ProfanityFilter", "assets": [ { "name": "Words", "badwords": "Gnome, troll" } ] }
            """));
        var preload = ContentPreload.Start(content.Path, AssetTypeRegistry.CreateDefault());
        using var test = new TestWorld(contentPath: content.Path, runStartup: false);

        TallowickStartup.Run(test.World, preload);

        var words = Assert.Single(AssetManager.LoadAll<ProfanityFilter>());
        Assert.Equal(["gnome", "troll"], words.badwords);
        Assert.Same(preload.Types, AssetManager.AssetTypes);
        // Run has already taken the result, so asking again throws instead of handing out the same
        // assets twice.
        Assert.Throws<InvalidOperationException>(preload.Take);
    }

    [Fact]
    public void A_broken_file_read_ahead_fails_the_start_up_as_reading_it_then_would()
    {
        using var broken = new ContentFolder(("words.json", """{ "type": "ProfanityFilter", "assets": [ { "name": "Words", "colour": 3 } ] }"""));
        // Start itself does not throw for the unknown 'colour' member; the error surfaces only
        // inside Run.
        var preload = ContentPreload.Start(broken.Path, AssetTypeRegistry.CreateDefault());
        using var test = new TestWorld(contentPath: broken.Path, runStartup: false);

        var error = Assert.Throws<AssetLoadException>(() => TallowickStartup.Run(test.World, preload));
        Assert.Contains("colour", error.Message);
    }
}
