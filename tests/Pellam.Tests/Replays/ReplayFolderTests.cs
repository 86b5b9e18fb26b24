/*
 * Checks how room is made for a new replay: the last one is renamed after its write time, and
 * older ones are pruned, in a temporary folder filled with made-up files.
 */
using Pellam.Desktop.Replays;

namespace Pellam.Tests.Replays;

/// <summary>The data folder keeps the last run's replay and the few before it, never more.</summary>
public sealed class ReplayFolderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so a test gets a folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pellam-replay-folder-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Making_room_moves_the_last_replay_aside_under_its_time_and_keeps_only_the_newest_earlier_ones()
    {
        var replays = Directory.CreateDirectory(Path.Combine(folder, ReplayFolder.FOLDER_NAME)).FullName;
        for (var day = 1; day <= 6; day++)
        {
            File.WriteAllText(Path.Combine(replays, $"2026120{day}-120000.pellam-replay"), "earlier");
        }

        var last = ReplayFolder.LastPath(folder);
        File.WriteAllText(last, "last");
        // The write time, in UTC, becomes the new name: 18:30:05 on 24 December gives
        // 20261224-183005.
        File.SetLastWriteTimeUtc(last, new DateTime(2026, 12, 24, 18, 30, 5, DateTimeKind.Utc));
        File.WriteAllText(Path.Combine(replays, "notes.txt"), "not a replay");

        ReplayFolder.MakeRoom(folder);

        Assert.False(File.Exists(last));
        // Of the six earlier replays the three newest remain beside the moved one, and the text
        // file is left alone. Ordinal order puts digits before letters, so notes.txt comes last.
        Assert.Equal(
            ["20261204-120000.pellam-replay", "20261205-120000.pellam-replay", "20261206-120000.pellam-replay", "20261224-183005.pellam-replay", "notes.txt"],
            Directory.GetFiles(replays).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
        Assert.Equal("last", File.ReadAllText(Path.Combine(replays, "20261224-183005.pellam-replay")));
    }
}
