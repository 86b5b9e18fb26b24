/*
 * Parses command lines and checks which service each one selects: a local one, a given address or
 * none. A refused line gives null options and an error text, an accepted one the reverse.
 */
using Pellam.Desktop;

namespace Pellam.Tests.Desktop;

/// <summary>Which service a run talks to, as the command line decides it.</summary>
public sealed class BackendOptionTests
{
    [Theory]
    [InlineData(new string[0], true, null)]
    [InlineData(new[] { "--headless" }, false, null)]
    [InlineData(new[] { "--offline" }, false, null)]
    [InlineData(new[] { "--backend", "https://play.example.com:8443/" }, false, "https://play.example.com:8443/")]
    [InlineData(new[] { "--headless", "--backend", "http://127.0.0.1:5180" }, false, "http://127.0.0.1:5180/")]
    public void A_window_run_starts_its_own_service_unless_told_otherwise(string[] args, bool local, string? address)
    {
        var options = CommandLine.Parse(args, out var error);

        Assert.Null(error);
        Assert.Equal(local, options!.StartsLocalBackend);
        Assert.Equal(address, options.BackendAddress?.AbsoluteUri);
    }

    [Theory]
    [InlineData("--backend", "file:///etc/passwd", "http or https")]
    [InlineData("--backend", "not an address", "http or https")]
    [InlineData("--offline", "--backend", "needs a value")]
    public void A_bad_service_address_is_refused_with_the_reason(string first, string second, string reason)
    {
        // In the "--offline", "--backend" row the address is missing, and that is reported before
        // any clash between the two options.
        Assert.Null(CommandLine.Parse([first, second], out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // Both options are well formed here, so only their combination can be the reason for the
        // refusal.
        Assert.Null(CommandLine.Parse(["--offline", "--backend", "http://127.0.0.1:1"], out var both));
        Assert.Contains("contradict", both, StringComparison.Ordinal);
    }
}
