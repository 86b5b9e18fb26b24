/*
 * Exercises the /auth endpoints over HTTP: register, signin, link and unlink. Each test creates
 * its own backend, so addresses and users do not carry over between tests. Clients start without
 * tokens and gain a user either through SignInAsync, which makes an anonymous or device user, or
 * through UseTokens with the body of a successful answer. Credentials builds the request body with
 * a shared default password, so a later sign-in matches an earlier registration unless a case
 * passes another password. Outcomes are judged by HTTP status, by the error status in the body,
 * and by comparing user ids between clients.
 */
using System.Net;
using System.Text.Json.Nodes;
using Pellam.Backend.Tests.Support;

namespace Pellam.Backend.Tests.Service;

/// <summary>The service's own account: register, sign in, link to the anonymous user keeping its progress, unlink.</summary>
public sealed class AccountTests
{
    [Theory]
    [InlineData(Engine.Sqlite)]
    [InlineData(Engine.Postgres)]
    public async Task Linking_keeps_the_anonymous_progress_and_a_sign_in_elsewhere_finds_it(Engine engine)
    {
        // Runs once on each engine, since matching addresses and keeping the stored profile both
        // depend on the database.
        await using var backend = await BackendFactory.CreateAsync(engine);
        using var phone = await backend.NewClient().SignInAsync();
        await phone.ResultAsync("update_game_profile", new JsonObject
        {
            ["version_number"] = 0,
            ["partial_update"] = true,
            ["extra_data"] = new JsonObject { ["PlayerData"] = "{\"coins\":5}" },
        });

        // The first link uses mixed case and the repeat uses lower case. Both must succeed, so
        // case does not matter and linking the same address to the same user again is no error.
        var link = await phone.PostAsync("/auth/link", Credentials("Ann@Example.org"));
        Assert.Equal(HttpStatusCode.OK, link.Status);
        Assert.Equal(HttpStatusCode.OK, (await phone.PostAsync("/auth/link", Credentials("ann@example.org"))).Status);

        using var tablet = backend.NewClient();
        var signIn = await tablet.PostAsync("/auth/signin", Credentials(" ann@example.org"));
        Assert.Equal(HttpStatusCode.OK, signIn.Status);
        tablet.UseTokens(signIn.Body!);
        Assert.Equal(phone.UserId, tablet.UserId);
        var profile = (await tablet.ResultAsync("app_start"))["profile"]!;
        Assert.Equal("{\"coins\":5}", (string)profile["extra_data"]!["PlayerData"]!);
        // The one update was sent with version 0 and stored as 1. Still reading 1 here shows that
        // linking and signing in elsewhere did not write the profile again.
        Assert.Equal(1, (int)profile["version_number"]!);
    }

    [Fact]
    public async Task Refusals_of_register_sign_in_link_and_unlink()
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var owner = backend.NewClient();
        var registered = await owner.PostAsync("/auth/register", Credentials("owner@example.org"));
        Assert.Equal(HttpStatusCode.OK, registered.Status);
        owner.UseTokens(registered.Body!);
        using var anonymous = await backend.NewClient().SignInAsync();

        // The cases run in order on two shared clients, so a refused call must leave its client
        // unchanged. The anonymous user has to stay unlinked for "nothing to unlink" to hold, and
        // the owner, who registered directly, has no other way to sign in.
        var cases = new (string Why, BackendClient Client, string Path, JsonObject Body, HttpStatusCode Status, string ErrorStatus)[]
        {
            ("address taken", anonymous, "/auth/register", Credentials("owner@example.org"), HttpStatusCode.Conflict, "ALREADY_EXISTS"),
            ("wrong password", anonymous, "/auth/signin", Credentials("owner@example.org", "wrong password"), HttpStatusCode.Unauthorized, "UNAUTHENTICATED"),
            ("unknown address", anonymous, "/auth/signin", Credentials("nobody@example.org"), HttpStatusCode.Unauthorized, "UNAUTHENTICATED"),
            ("short password", anonymous, "/auth/register", Credentials("new@example.org", "short"), HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("not an address", anonymous, "/auth/register", Credentials("no-at-sign"), HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("claimed by another user", anonymous, "/auth/link", Credentials("owner@example.org"), HttpStatusCode.Conflict, "ALREADY_EXISTS"),
            ("nothing to unlink", anonymous, "/auth/unlink", [], HttpStatusCode.BadRequest, "FAILED_PRECONDITION"),
            ("the only way in", owner, "/auth/unlink", [], HttpStatusCode.BadRequest, "FAILED_PRECONDITION"),
            ("already has one", owner, "/auth/link", Credentials("second@example.org"), HttpStatusCode.BadRequest, "FAILED_PRECONDITION"),
        };
        foreach (var (why, client, path, body, status, errorStatus) in cases)
        {
            var answer = await client.PostAsync(path, body);
            // The reason and the answer's text go into the message because one loop covers all the
            // cases; a bare assertion would not tell which one failed.
            Assert.True(answer.Status == status && answer.ErrorStatus == errorStatus, $"{why}: {(int)answer.Status} {answer.Text}");
        }

        // A client that never signed in has no user to link to, so the answer is 401 even though
        // the credentials are well formed.
        Assert.Equal(HttpStatusCode.Unauthorized, (await backend.NewClient().PostAsync("/auth/link", Credentials("x@example.org"))).Status);
    }

    [Theory]
    [InlineData(Engine.Sqlite)]
    [InlineData(Engine.Postgres)]
    public async Task Racing_registrations_of_one_address_make_one_account_and_leave_the_others_alone(Engine engine)
    {
        await using var backend = await BackendFactory.CreateAsync(engine);
        var emails = Enumerable.Range(0, 12).Select(i => i % 2 == 0 ? "same@example.org" : $"own{i}@example.org").ToList();

        // WhenAll starts all twelve requests before waiting for any, which creates the race. It
        // returns answers in request order, so the even and odd test below still matches the
        // addresses.
        var answers = await Task.WhenAll(emails.Select(email => backend.NewClient().PostAsync("/auth/register", Credentials(email))));

        Assert.Single(answers.Where((answer, i) => i % 2 == 0 && answer.Status == HttpStatusCode.OK));
        // The five losers must get the ordinary conflict answer, not a server error from a clash
        // in the database.
        Assert.All(answers.Where((_, i) => i % 2 == 0 && answers[i].Status != HttpStatusCode.OK), answer => Assert.Equal("ALREADY_EXISTS", answer.ErrorStatus));
        Assert.All(answers.Where((_, i) => i % 2 == 1), answer => Assert.Equal(HttpStatusCode.OK, answer.Status));
        // Signing in to the seven distinct addresses proves that the winner and the unrelated
        // registrations were stored complete.
        foreach (var email in emails.Distinct())
        {
            Assert.Equal(HttpStatusCode.OK, (await backend.NewClient().PostAsync("/auth/signin", Credentials(email))).Status);
        }
    }

    [Fact]
    public async Task Unlinking_leaves_the_device_user_and_frees_the_address()
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        // The device id is kept so that the same device can sign in again after the account is
        // unlinked.
        var device = BackendClient.NewDeviceId();
        using var player = await backend.NewClient().SignInAsync(device);
        Assert.Equal(HttpStatusCode.OK, (await player.PostAsync("/auth/link", Credentials("p@example.org"))).Status);

        Assert.Equal(HttpStatusCode.OK, (await player.PostAsync("/auth/unlink", new JsonObject())).Status);

        Assert.Equal(HttpStatusCode.Unauthorized, (await backend.NewClient().PostAsync("/auth/signin", Credentials("p@example.org"))).Status);
        using var again = await backend.NewClient().SignInAsync(device);
        // Unlinking removes the address and password but not the user: the device still leads to
        // the same id.
        Assert.Equal(player.UserId, again.UserId);
        // Registering from a fresh client would answer 409 if the address were still held.
        Assert.Equal(HttpStatusCode.OK, (await backend.NewClient().PostAsync("/auth/register", Credentials("p@example.org"))).Status);
    }

    private static JsonObject Credentials(string email, string password = "correct horse battery") =>
        new() { ["email"] = email, ["password"] = password };
}
