/*
 * Runs the built program as a separate process and judges it by exit code, error text, report
 * files and screenshots. Record makes a real replay with the built-in player and a fixed seed, and
 * the tests then play that file back, damage it or change the content around it. Rewrite changes a
 * header field while keeping the file otherwise readable. Files live in one temporary folder per
 * test, with playback given a data folder apart from the one used for recording.
 */
using System.Runtime.Versioning;
using System.Text.Json;
using Engine.Replays;
using Engine.Tests.Window;
using Pellam.Desktop.Replays;
using Pellam.Tests.Desktop;
using Pellam.Tests.Support;

namespace Pellam.Tests.Replays;

/// <summary>
/// The program records a run and plays it back with --replay: headless with the same report, in the window
/// with the replay's bar, and a replay from other content, another version or a damaged file refused with a
/// message that names what is wrong, never a crash.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class ReplayProgramTests : IDisposable
{
    /// <summary>
    /// The report members that must match between a run and its replay; others are not compared.
    /// </summary>
    private static readonly string[] GameMembers = ["frames", "levelsPassed", "bestLevel", "score", "coins", "bestRun", "zonesReached"];
    private readonly string folder = Directory.CreateTempSubdirectory("pellam-replay-program-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void An_autoplayed_run_replayed_headless_writes_the_report_the_run_wrote()
    {
        // The run starts from stored progress and a signed-in device, whose secrets the replay must not carry.
        const string secret = "S3cretDeviceId_0123456789abcdefghijklmnopqrstuv";
        const string token = "refresh-token-never-in-a-replay";
        // The name must be the one Record derives, its name argument plus "-data", or the run
        // would not start from these settings.
        var data = Directory.CreateDirectory(Path.Combine(folder, "autoplay-data")).FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), $$"""
            {"format": 1, "entries": {"BackendDeviceId": {"string": "{{secret}}" }, "BackendSession": {"string": "{{token}}" }, "Score2002": {"int": 40} } }
            """);
        var replay = Record("autoplay", 2400);
        var bytes = File.ReadAllBytes(replay);
        // An index of -1 means that the secret's UTF-8 bytes occur nowhere in the file.
        Assert.Equal(-1, bytes.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(secret)));
        Assert.Equal(-1, bytes.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(token)));

        var (exitCode, _, errors) = Run("--headless", "--replay", replay, "--data", Path.Combine(folder, "replaying"), "--report", Path.Combine(folder, "replayed.json"));

        Assert.True(exitCode == 0, errors);
        using var recorded = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "autoplay.json")));
        using var replayed = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "replayed.json")));
        Assert.True(recorded.RootElement.GetProperty("levelsPassed").GetInt32() > 0, "the built-in player passed no level");
        // The 40 was stored as Score2002 before recording. Playback uses another data folder, so
        // the value can have come only from the replay.
        Assert.Equal(40, replayed.RootElement.GetProperty("bestLevel").GetInt32());
        foreach (var member in GameMembers)
        {
            Assert.Equal(recorded.RootElement.GetProperty(member).GetRawText(), replayed.RootElement.GetProperty(member).GetRawText());
        }

        // The replay played in a folder of its own: the player's data holds no trace of it.
        Assert.False(File.Exists(Path.Combine(folder, "replaying", "settings.json")));
        // Bounds the size of a 2400-frame replay: at least 100 bytes, at most 8192.
        Assert.InRange(new FileInfo(replay).Length, 100, 8 * 1024);
    }

    [Theory]
    [InlineData("another version", "was recorded by version 0.0.1-old of the game; this is version")]
    [InlineData("another format", "is in replay format 9; this game reads format 1")]
    [InlineData("cut short", "is cut short")]
    [InlineData("cut in its header", "is cut short: it ends inside its header")]
    [InlineData("damaged frames", "is damaged")]
    [InlineData("an impossible scene", "starts in a scene the game does not have ('Nowhere')")]
    [InlineData("garbage", "is not a replay of this game")]
    [InlineData("missing", "could not be read")]
    public void A_replay_that_does_not_fit_this_game_is_refused_naming_what_differs(string damage, string message)
    {
        var path = Path.Combine(folder, "refused.pellam-replay");
        // Damage is done to a genuine recording, so the refusal is due to the one thing changed.
        var original = File.ReadAllBytes(Record("refused-source", 300));
        var identity = ReplayIdentity.Of(Path.Combine(AppContext.BaseDirectory, "content"));
        // "missing" has no case here: nothing is written at the path, and the program is pointed
        // at a file that does not exist.
        switch (damage)
        {
            case "another version":
                Rewrite(original, path, identity, header => header.GameVersion = "0.0.1-old");
                break;
            case "an impossible scene":
                Rewrite(original, path, identity, header => header.Launch[RunRecording.SCENE_KEY] = "Nowhere");
                break;
            case "another format":
                // The byte at index 8 carries the format number, which the refusal then quotes as
                // 9.
                original[8] = 9;
                File.WriteAllBytes(path, original);
                break;
            case "cut short":
                File.WriteAllBytes(path, original[..(original.Length - 40)]);
                break;
            case "cut in its header":
                // Forty bytes end inside the header, whereas the case above keeps the header and
                // loses the last forty bytes; the two get different messages.
                File.WriteAllBytes(path, original[..40]);
                break;
            case "damaged frames":
                // Flips bits near the end without changing the length, so the file counts as
                // damaged and not as cut short.
                original[^30] ^= 0x5A;
                original[^31] ^= 0xA5;
                File.WriteAllBytes(path, original);
                break;
            case "garbage":
                // A fixed pattern, 0, 37, 74 and so on, which repeats identically from run to run
                // and does not begin like a replay.
                File.WriteAllBytes(path, [.. Enumerable.Range(0, 500).Select(i => (byte)(i * 37 % 251))]);
                break;
        }

        var report = Path.Combine(folder, "refused.json");
        var (exitCode, output, errors) = Run("--headless", "--replay", path, "--data", Path.Combine(folder, "replaying"), "--report", report);

        Assert.Equal(1, exitCode);
        Assert.Contains(message, errors, StringComparison.Ordinal);
        // .NET prints "Unhandled exception" when a program dies of one, so its absence shows that
        // the refusal was deliberate.
        Assert.DoesNotContain("Unhandled", errors + output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_recorded_with_other_content_is_refused_by_the_content_digest()
    {
        var replay = Record("other-content", 120);
        var program = Directory.CreateDirectory(Path.Combine(folder, "program")).FullName;
        // The content is changed in a copy of the program, since the other tests run from the
        // shared one.
        ProgramProcess.CopyProgram(program);
        // One added newline leaves the JSON's meaning as it was but changes the bytes, and that is
        // enough for the digest to differ.
        File.AppendAllText(Path.Combine(program, "content", "data", "ranks.json"), "\n");

        var (exitCode, _, errors) = ProgramProcess.Run(program, "--headless", "--replay", replay, "--data", Path.Combine(folder, "replaying"));

        Assert.Equal(1, exitCode);
        Assert.Contains("was recorded with other content", errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--seed", "4")]
    [InlineData("--autoplay", null)]
    [InlineData("--record", "x.pellam-replay")]
    public void A_replay_brings_its_own_run_and_options_that_would_change_it_are_refused(string option, string? value)
    {
        // A null value stands for an option without an argument. The replay "x" does not exist,
        // yet the complaint is about the option, so options are checked before the file is read.
        string[] args = value is null ? ["--headless", "--replay", "x", option] : ["--headless", "--replay", "x", option, value];

        var (exitCode, _, errors) = Run(args);

        // Wrong options end with 2, while a refused replay ends with 1.
        Assert.Equal(2, exitCode);
        Assert.Contains($"--replay plays the run as it was recorded: drop {option}.", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_in_the_window_draws_the_game_under_the_replay_bar()
    {
        // A non-null result tells why there is no display to draw on, and the test is then
        // skipped.
        if (VirtualScreen.EnsureDisplay() is { } problem)
        {
            Assert.Skip(problem);
        }

        var replay = Record("window", 600);
        var shot = Path.Combine(folder, "replay.png");

        var (exitCode, _, errors) = Run("--replay", replay, "--frames", "240", "--screenshot", shot, "--data", Path.Combine(folder, "replaying"));

        Assert.True(exitCode == 0, errors);
        using var image = new Screenshot(shot);
        var side = Math.Min(image.Width, image.Height);
        // The tab's height is a share of the shorter side, so the sample positions follow whatever
        // size the window has.
        var tab = (int)(side * ReplayWindow.BAR_SHARE);
        // Samples a thin strip at half the tab's height across the middle half of the width; the
        // close button is then sought in the right half of that strip.
        var red = image.Count(image.Width / 4, tab / 2 - 1, image.Width * 3 / 4, tab / 2 + 1, c => c.R > 200 && c.G < 100 && c.B < 100);
        Assert.True(red > 20, $"the replay tab is missing at the top ({red} red pixels)");
        var button = image.Count(image.Width / 2, tab / 2 - 1, image.Width * 3 / 4, tab / 2 + 1, Screenshot.IsWhite);
        Assert.True(button > 3, "the close button is missing");
        Assert.True(image.Near(1, image.Height / 2, new Engine.Rendering.Color(235 / 255f, 64 / 255f, 64 / 255f, 1), 1), "the red frame is missing");
        // Samples every ninth pixel from two tab heights down and packs the red, green and blue
        // bytes into one number. A blank or single-coloured picture would give very few distinct
        // values.
        var colours = new HashSet<uint>();
        for (var x = 0; x < image.Width; x += 9)
        {
            for (var y = tab * 2; y < image.Height; y += 9)
            {
                var c = image.At(x, y);
                colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
            }
        }

        Assert.True(colours.Count > 12, $"expected the replayed game above the bar, found {colours.Count} colours");
    }

    /// <summary>Records a headless autoplayed run of <paramref name="frames"/> frames; its report is "<paramref name="name"/>.json".</summary>
    private string Record(string name, int frames)
    {
        // The name also forms the data folder and the report path, so two recordings in one test
        // need different names.
        var replay = Path.Combine(folder, name + ReplayFormat.Extension);
        var (exitCode, _, errors) = Run("--headless", "--autoplay", "--seed", "9", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", Path.Combine(folder, name + "-data"), "--report", Path.Combine(folder, name + ".json"), "--record", replay);
        Assert.True(exitCode == 0, errors);
        return replay;
    }

    private static (int ExitCode, string Output, string Errors) Run(params string[] args) => ProgramProcess.Run(AppContext.BaseDirectory, args);

    /// <summary>
    /// Makes a replay that is well formed but for the changed header field. The unchanged bytes go
    /// to a file of their own because Read takes a path, and they are read with the matching
    /// identity so that they are accepted; the change comes afterwards, just before writing.
    /// </summary>
    private static void Rewrite(byte[] original, string path, ReplayIdentity identity, Action<ReplayHeader> change)
    {
        var source = path + ".source";
        File.WriteAllBytes(source, original);
        var recording = ReplayRecording.Read(source, identity.GameVersion, identity.ContentVersion);
        change(recording.Header);
        recording.Write(path);
    }
}
