/*
 * Checks the content that ships with the game: the data assets, the synthesised sounds and the
 * list of files verified at start. The tests read the content folder beside the test program, or
 * create the sounds in code, so no game world is needed. When an item or file is added, the counts
 * here or the lists in ContentCheck have to follow.
 */
using Engine.Audio;
using Tallowick.Assets;
using Tallowick.Entities;

namespace Pellam.Tests.Content;

public sealed class ShippedContentTests
{
    private static readonly string DataFolder = Path.Combine(AppContext.BaseDirectory, "content", "data");

    [Theory]
    [InlineData("(Kind) Vehicle", 3)]
    [InlineData("(Kind) Animal", 3)]
    [InlineData("(Kind) Gift", 4)]
    public void Each_kind_has_its_items_and_exactly_one_starter_unlocked(string kind, int count)
    {
        var assets = DataAssetLoader.LoadFolder(DataFolder, GameAssetTypes.Create());
        var items = new List<TemplateConnection>();
        foreach (var asset in assets)
        {
            // Assets of other types, and connections without a parent, are passed over, so only
            // the direct children of the kind are counted.
            if (asset is TemplateConnection connection && connection.parent?.AssetName == kind)
            {
                items.Add(connection);
            }
        }

        Assert.Equal(count, items.Count);
        // Fails with no starter as well as with two.
        Assert.Single(items, item => item.unlockedByDefault);
        Assert.All(items, item => Assert.Contains(item.data, value => value.key == "Style"));
        Assert.All(items, item => Assert.Contains(item.data, value => value.key == "Price"));
    }

    [Fact]
    public void Every_sound_is_synthesised_audible_and_within_range()
    {
        var sounds = GameSounds.Create();
        AudioClip[] clips = [sounds.Throw, sounds.Aim, sounds.Bounce, sounds.Score, sounds.Perfect, sounds.Miss, sounds.Coin, sounds.Click, sounds.Music];
        foreach (var clip in clips)
        {
            Assert.True(clip.Length > 0.02f, clip.Name + " is too short");
            var peak = 0f;
            foreach (var sample in clip.Samples!)
            {
                peak = MathF.Max(peak, MathF.Abs(sample));
            }

            // The lower bound catches a silent clip, the upper one samples beyond full scale.
            Assert.InRange(peak, 0.05f, 1f);
        }

        Assert.InRange(sounds.Music.Length, 10f, 20f);
    }

    [Fact]
    public void Every_shipped_data_and_font_file_is_checked_at_start_as_required_or_optional()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        // Paths are made relative with forward slashes and sorted by ordinal, so the comparison is
        // the same on every platform. Under bundles/ a file of any type counts, except .md notes.
        var shipped = Directory.GetFiles(content, "*", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(content, file).Replace('\\', '/'))
            .Where(file => file.EndsWith(".json", StringComparison.Ordinal) || file.EndsWith(".ttf", StringComparison.Ordinal)
                || (file.StartsWith("bundles/", StringComparison.Ordinal) && !file.EndsWith(".md", StringComparison.Ordinal)))
            .Order(StringComparer.Ordinal);

        // The two lists must match exactly, so an unlisted file fails the test just as a listed
        // but missing one does.
        Assert.Equal(shipped, ContentCheck.REQUIRED_FILES.Concat(ContentCheck.OPTIONAL_FILES).Order(StringComparer.Ordinal));
        // A null result means the check found nothing to complain about.
        Assert.Null(ContentCheck.Check(content));
    }
}
