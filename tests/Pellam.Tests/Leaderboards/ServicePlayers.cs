/*
 * Creates players on a test service without running a game for them, by making the HTTP calls
 * itself. PostAsync signs in one player after another and sends the score and nickname through
 * CallAsync with that player's token.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Pellam.Tests.Leaderboards;

/// <summary>Invented players posted straight to a test service over HTTP: each signs in on a device of its own, posts a score and may take a nickname.</summary>
public static class ServicePlayers
{
    /// <summary>
    /// An error status throws and ends the posting at that player, so the service's sign-in limit
    /// has to allow as many sign-ins as the list is long.
    /// </summary>
    public static async Task PostAsync(Uri service, IReadOnlyList<(int Points, string? Nickname)> players)
    {
        using var http = new HttpClient { BaseAddress = service };
        for (var i = 0; i < players.Count; i++)
        {
            // The new Guid makes the id unique even when the same index is posted again, so a
            // second call adds new players and does not change the first ones.
            var deviceId = "test-player-device-" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
            var signIn = await http.PostAsJsonAsync("auth/anonymous", new { deviceId });
            signIn.EnsureSuccessStatusCode();
            var token = (string)JsonNode.Parse(await signIn.Content.ReadAsStringAsync())!["accessToken"]!;
            await CallAsync(http, token, "update_player_stats", new JsonObject { ["stats"] = new JsonObject { ["points"] = players[i].Points } });
            // Null leaves the player without a nickname.
            if (players[i].Nickname is { } nickname)
            {
                await CallAsync(http, token, "update_game_profile", new JsonObject { ["nickname"] = nickname, ["version_number"] = 0, ["force_update"] = true, ["partial_update"] = true });
            }
        }
    }

    /// <summary>
    /// Wraps the arguments in a "data" object. The token goes on the single request and not on the
    /// shared client, because each player has a different one.
    /// </summary>
    private static async Task CallAsync(HttpClient http, string token, string function, JsonObject data)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "functions/" + function) { Content = JsonContent.Create(new JsonObject { ["data"] = data }) };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var answer = await http.SendAsync(request);
        answer.EnsureSuccessStatusCode();
    }
}
