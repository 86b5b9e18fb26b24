using Tallowick.Assets;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Scoring;

/// <summary>
/// A content folder holding only the given data-asset files, and a test world that loads it. Restarting
/// keeps the data folder and the content, as relaunching the game would.
/// </summary>
internal sealed class ScoringContent : IDisposable
{
    private readonly List<TestWorld> worlds = [];

    public ScoringContent(params (string File, string Json)[] files)
    {
        ContentPath = Directory.CreateTempSubdirectory("tallowick-scoring-").FullName;
        var data = Directory.CreateDirectory(Path.Combine(ContentPath, TallowickStartup.DataFolderName)).FullName;
        foreach (var (file, json) in files)
        {
            File.WriteAllText(Path.Combine(data, file), json);
        }
    }

    public string ContentPath { get; }

    /// <summary>A world on a fresh data folder with the core objects added; keys are ready after its first frame.</summary>
    public TestWorld Start(FakeWallClock? clock = null) => Started(new TestWorld(contentPath: ContentPath), clock);

    /// <summary>Quits <paramref name="previous"/> and starts a new world on its data folder.</summary>
    public TestWorld Restart(TestWorld previous, FakeWallClock? clock = null) => Started(previous.Restart(ContentPath), clock);

    /// <summary>Reads the content's data assets without starting a world.</summary>
    public List<Engine.Core.DataAsset> Load() =>
        DataAssetLoader.LoadFolder(Path.Combine(ContentPath, TallowickStartup.DataFolderName), AssetTypeRegistry.CreateDefault());

    public void Dispose()
    {
        for (var i = worlds.Count - 1; i >= 0; i--)
        {
            worlds[i].Dispose();
        }

        Directory.Delete(ContentPath, recursive: true);
    }

    private TestWorld Started(TestWorld test, FakeWallClock? clock)
    {
        worlds.Add(test);
        clock?.Install();
        test.StartGame();
        return test;
    }
}
