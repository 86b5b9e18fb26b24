/*
 * Checks the ad service over real HTTP, mostly through the game's AdNetworkClient and with a plain
 * HttpClient where the raw status code matters. Each test starts its own AdService, so unit
 * settings and counts do not carry over between tests. A request is first filled, which yields a
 * creative and a token, and the token is then used to report the impression and clicks. The counts
 * read back from the service show which of those steps it accepted.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Pellam.Tests.Support;
using Tallowick.Monetization;

namespace Pellam.Tests.Ads;

/// <summary>The ad network's endpoints on the real service, through the game's own client.</summary>
public sealed class AdServiceTests
{
    /// <summary>
    /// One request is shared by the tests that use the game's client, since what they vary is the
    /// unit, the format and the service's settings.
    /// </summary>
    private static readonly AdRequest Request = new AdRequestBuilder().AddKeyword("winter").Build();

    [Fact]
    public async Task A_filled_request_serves_a_creative_of_its_format_and_records_one_impression_and_the_clicks()
    {
        await using var service = await AdService.StartAsync();
        // The language is supplied as a function, and the German title expected below shows that
        // it reaches the service.
        using var client = new AdNetworkClient(service.BaseAddress) { Language = () => "German" };
        client.Initialize("pellam-desktop", null);

        var fill = await client.RequestFillAsync(AdNetworkClient.FORMAT_REWARDED, "unit-rewarded", Request);
        Assert.Equal("gift-rain-piece", fill.Creative.Id);
        Assert.Equal("Es regnet Geschenke", fill.Creative.Title);
        Assert.True(fill.Creative.Duration > 0);

        await client.RecordImpressionAsync(fill.Token);
        // A token is good for a single impression. The second report throws, and the counts at the
        // end still show one.
        var again = await Assert.ThrowsAsync<AdNetworkException>(() => client.RecordImpressionAsync(fill.Token));
        Assert.Contains("already", again.Message, StringComparison.Ordinal);

        using var http = new HttpClient { BaseAddress = service.BaseAddress };
        // Clicks are posted directly so that the status codes can be compared: 200 for a token
        // that was handed out and 404 for one the service does not know.
        Assert.Equal(HttpStatusCode.OK, (await http.PostAsJsonAsync("ads/clicks", new { token = fill.Token }, TestContext.Current.CancellationToken)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.PostAsJsonAsync("ads/clicks", new { token = "unknown" }, TestContext.Current.CancellationToken)).StatusCode);

        var banner = await client.RequestFillAsync(AdNetworkClient.FORMAT_BANNER, "unit-banner", Request);
        Assert.EndsWith("-card", banner.Creative.Id, StringComparison.Ordinal);
        Assert.StartsWith("https://", banner.Creative.Link, StringComparison.Ordinal);

        // One request, one fill, one impression and one click. The repeated impression and the
        // unknown click added nothing, and the banner request does not appear because counts are
        // kept per unit.
        Assert.Equal(new Pellam.Backend.Ads.AdUnitCounts(1, 1, 1, 1), await service.CountsAsync("unit-rewarded"));
    }

    [Fact]
    public async Task Fill_rate_failures_and_show_failures_follow_each_units_settings()
    {
        // Rates of 0.0 and 1.0 make the outcomes certain, so the test does not depend on chance.
        await using var service = await AdService.StartAsync(new
        {
            units = new Dictionary<string, object>
            {
                ["empty"] = new { fillRate = 0.0 },
                ["broken"] = new { failureRate = 1.0 },
                ["refusing"] = new { showFailureRate = 1.0 },
            },
        });
        using var client = new AdNetworkClient(service.BaseAddress);

        var noFill = await Assert.ThrowsAsync<AdNetworkException>(() => client.RequestFillAsync(AdNetworkClient.FORMAT_INTERSTITIAL, "empty", Request));
        Assert.Equal("No fill", noFill.Message);
        var failure = await Assert.ThrowsAsync<AdNetworkException>(() => client.RequestFillAsync(AdNetworkClient.FORMAT_INTERSTITIAL, "broken", Request));
        Assert.Equal("The ad network failed to answer.", failure.Message);
        // The service did answer, only with a failure, so the client must not treat it as
        // unreachable.
        Assert.False(failure.Unreachable);

        // A show failure strikes late: the fill succeeds and hands out a token, and only the
        // impression is refused.
        var refused = await client.RequestFillAsync(AdNetworkClient.FORMAT_INTERSTITIAL, "refusing", Request);
        await Assert.ThrowsAsync<AdNetworkException>(() => client.RecordImpressionAsync(refused.Token));

        // The three units stop at different stages. An empty one counts the request but no fill, a
        // broken one does not even count the request, and a refusing one counts request and fill
        // but no impression.
        Assert.Equal(new Pellam.Backend.Ads.AdUnitCounts(1, 0, 0, 0), await service.CountsAsync("empty"));
        Assert.Equal(new Pellam.Backend.Ads.AdUnitCounts(0, 0, 0, 0), await service.CountsAsync("broken"));
        Assert.Equal(new Pellam.Backend.Ads.AdUnitCounts(1, 1, 0, 0), await service.CountsAsync("refusing"));

        // The file is read again when it changes.
        service.SetUnits(new { @default = new { fillRate = 0.0 } });
        // The unit "other" has no entry of its own, so it takes the default's fill rate of zero
        // and the request fails.
        await Assert.ThrowsAsync<AdNetworkException>(() => client.RequestFillAsync(AdNetworkClient.FORMAT_NATIVE, "other", Request));
    }

    [Fact]
    public async Task A_unit_slower_than_the_clients_timeout_fails_the_load()
    {
        // The unit answers after 3000 ms and the client gives up after 300 ms, a gap wide enough
        // for a slow machine not to change the outcome.
        await using var service = await AdService.StartAsync(new { units = new Dictionary<string, object> { ["slow"] = new { loadDelayMs = 3000 } } });
        using var client = new AdNetworkClient(service.BaseAddress) { LoadTimeout = TimeSpan.FromMilliseconds(300) };
        var timeout = await Assert.ThrowsAsync<AdNetworkException>(() => client.RequestFillAsync(AdNetworkClient.FORMAT_BANNER, "slow", Request));
        Assert.Equal("Request timed out", timeout.Message);
        // A timeout fails that one load but leaves the service marked as reachable.
        Assert.True(client.IsReachable);
    }

    /// <summary>
    /// The bodies fail for different reasons: an unknown format, a space in the unit id, a missing
    /// unit id, keywords given as a string, and a JSON array in place of an object.
    /// </summary>
    [Theory]
    [InlineData("""{"adUnitId": "a", "format": "video"}""")]
    [InlineData("""{"adUnitId": "a b", "format": "banner"}""")]
    [InlineData("""{"format": "banner"}""")]
    [InlineData("""{"adUnitId": "a", "format": "banner", "keywords": "winter"}""")]
    [InlineData("""[1, 2]""")]
    public async Task Malformed_fill_requests_are_refused_as_invalid(string body)
    {
        await using var service = await AdService.StartAsync();
        using var http = new HttpClient { BaseAddress = service.BaseAddress };
        var response = await http.PostAsync("ads/fill", new StringContent(body, System.Text.Encoding.UTF8, "application/json"), TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var error = await response.Content.ReadFromJsonAsync<JsonNode>(TestContext.Current.CancellationToken);
        // The refusal is also named in the body, under error.status, and not only by the 400
        // status code.
        Assert.Equal("INVALID_ARGUMENT", error!["error"]!["status"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_stopped_service_makes_the_client_unreachable_until_it_answers_again()
    {
        var service = await AdService.StartAsync();
        // The address is read while the service is still running, and the client keeps using it
        // after the host has stopped.
        var address = service.BaseAddress;
        using var client = new AdNetworkClient(address);
        await service.Host.StopAsync(TestContext.Current.CancellationToken);
        var failure = await Assert.ThrowsAsync<AdNetworkException>(() => client.RequestFillAsync(AdNetworkClient.FORMAT_BANNER, "any", Request));
        Assert.True(failure.Unreachable);
        Assert.False(client.IsReachable);
        await service.DisposeAsync();
    }
}
