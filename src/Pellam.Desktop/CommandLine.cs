/*
 * Turns the argument array into a LaunchOptions in two stages, and Program.cs acts on the result.
 * A single left-to-right loop first recognises each option, with TryValue fetching the following
 * argument for those that take one. Once the loop is done, checks on the filled options refuse
 * combinations that can't work together, so the order in which options were typed doesn't matter.
 * The first mistake ends parsing with null and a message, which the caller prints above the usage
 * text before exiting with code 2.
 */
using System.Globalization;

namespace Pellam.Desktop;

/// <summary>Parses the program's options; any mistake is reported with the usage text.</summary>
public static class CommandLine
{
    /// <summary>
    /// Applied by Program.cs, not by Parse: a headless run that isn't a replay falls back to it
    /// when Frames is null. The usage text spells the number out as well, so change both together.
    /// </summary>
    public const long DefaultHeadlessFrames = 3600;

    public const string Usage = """
        Usage: Pellam [options]

          --headless          run without a window on a manual clock (for soak runs and checks)
          --frames N          stop after N frames (headless default: 3600)
          --seed N            fix the random seed so a run can be replayed
          --screenshot PATH   save the last drawn frame as a PNG (needs the window)
          --autoplay          let the built-in player aim and throw on its own
          --dev               development tools: the log console, the capture keys (S, G, X)
                              and the number keys that open scenes
          --report PATH       write a JSON summary of the run at exit
          --data DIR          keep stored settings and logs in DIR instead of the user's data folder
          --record FILE       write this run's replay to FILE at exit (else to Replays/last.pellam-replay
                              in the data folder, beside the replays of the four runs before)
          --replay FILE       play the replay in FILE, in the window or with --headless (add --report to
                              compare its summary with the recorded run's); played offline
          --from-round        with --replay in the window: start at the last round the replay played
          --backend URL       use the game's service at URL (http or https) for accounts and leaderboards
          --offline           play without the game's service (the default for --headless without --backend)
          --help              show this text
        """;

    /// <summary>Parses <paramref name="args"/>; returns null and sets <paramref name="error"/> when they are wrong.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LaunchOptions();
        error = null;
        // The index also moves inside TryValue, so an option and its value are consumed in one
        // pass. A repeated option overwrites the earlier one, so the last wins.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--dev":
                    options.Development = true;
                    break;
                case "--help" or "-h":
                    // Parsing goes on after this, so a later mistake still returns null and is
                    // reported as an error instead of a plain help request.
                    options.ShowHelp = true;
                    break;
                case "--frames":
                    // NumberStyles.None accepts digits only, so '-5', '+5' and '1,000' fail to
                    // parse, while '0' parses and is turned away by the count check.
                    if (!TryValue(args, ref i, out var frames, ref error) || !long.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count <= 0)
                    {
                        // When TryValue failed it has already set a more exact message, and ??=
                        // keeps that one.
                        error ??= $"--frames needs a positive whole number, not '{frames}'.";
                        return null;
                    }

                    options.Frames = count;
                    break;
                case "--seed":
                    // A negative seed such as '-7' gets through because TryValue refuses only a
                    // leading double dash. A number outside the int range, such as 3000000000,
                    // fails here.
                    if (!TryValue(args, ref i, out var seed, ref error) || !int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seedValue))
                    {
                        error ??= $"--seed needs a whole number, not '{seed}'.";
                        return null;
                    }

                    options.Seed = seedValue;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var screenshot, ref error))
                    {
                        return null;
                    }

                    options.ScreenshotPath = screenshot;
                    break;
                case "--report":
                    if (!TryValue(args, ref i, out var report, ref error))
                    {
                        return null;
                    }

                    options.ReportPath = report;
                    break;
                case "--data":
                    if (!TryValue(args, ref i, out var data, ref error))
                    {
                        return null;
                    }

                    options.DataPath = data;
                    break;
                case "--record":
                    if (!TryValue(args, ref i, out var record, ref error))
                    {
                        return null;
                    }

                    options.RecordPath = record;
                    break;
                case "--replay":
                    if (!TryValue(args, ref i, out var replay, ref error))
                    {
                        return null;
                    }

                    options.ReplayPath = replay;
                    break;
                case "--from-round":
                    options.FromRound = true;
                    break;
                case "--offline":
                    options.Offline = true;
                    break;
                case "--backend":
                    if (!TryValue(args, ref i, out var backend, ref error))
                    {
                        return null;
                    }

                    // Being absolute isn't enough: 'localhost:5000' parses as an address whose
                    // scheme is 'localhost', so the scheme is compared as well.
                    if (!Uri.TryCreate(backend, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
                    {
                        error = $"--backend needs an http or https address, not '{backend}'.";
                        return null;
                    }

                    options.BackendAddress = address;
                    break;
                default:
                    // A stray value without an option lands here too, as does a different spelling
                    // such as '--Seed', since the switch compares case-sensitively.
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window: drop --headless (under a virtual screen, run with xvfb-run).";
            return null;
        }

        if (options.ReplayPath is not null)
        {
            // A replay brings its own seed, player and start; it runs offline.
            var clash = options.Seed is not null ? "--seed" : options.Autoplay ? "--autoplay" : options.RecordPath is not null ? "--record" : options.BackendAddress is not null ? "--backend" : options.Development ? "--dev" : null;
            // Only the first clash in the order tested is named: with both --dev and --seed the
            // message says --seed, and --dev is reported on the next try. --offline is accepted,
            // since it agrees with how a replay runs.
            if (clash is not null)
            {
                error = $"--replay plays the run as it was recorded: drop {clash}.";
                return null;
            }

            if (options.FromRound && options.Headless)
            {
                error = "--from-round is for watching a replay in the window: drop --headless.";
                return null;
            }
        }
        else if (options.FromRound)
        {
            error = "--from-round needs --replay FILE.";
            return null;
        }

        if (options.Offline && options.BackendAddress is not null)
        {
            error = "--offline and --backend contradict each other: choose one.";
            return null;
        }

        return options;
    }

    /// <summary>
    /// On success the index ends on the value; on failure it stays on the option, so the message
    /// can name it.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int index, out string value, ref string? error)
    {
        // The bounds test must come first. Refusing a leading double dash stops '--report --dev'
        // from taking '--dev' as a path; a file really named that way can be given as './--name'.
        if (index + 1 >= args.Count || args[index + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{args[index]} needs a value.";
            value = string.Empty;
            return false;
        }

        if (args[index + 1].Length == 0)
        {
            error = $"{args[index]} needs a value, not an empty one.";
            value = string.Empty;
            return false;
        }

        // With '--frames 60 --dev' the index goes from 0 to 1 here, and the loop's own increment
        // then reaches '--dev' at 2.
        value = args[++index];
        return true;
    }
}
