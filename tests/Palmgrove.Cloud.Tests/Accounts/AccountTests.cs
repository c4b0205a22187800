/*
 * Exercises the account endpoints over HTTP: anonymous sign-up, token refresh, sign-out, linking a
 * provider, signing in with a credential, and the switch that makes the server fail on purpose.
 * Each test starts its own TestCloud, so tests share no accounts. Sign-up yields a uid, an id
 * token that proves who is calling, and a refresh token that is traded for a new id token. Linking
 * takes a third kind, the identity token, and two tests check that one kind isn't accepted in
 * place of another. Expiry is reached by advancing cloud.Clock, not by waiting.
 */
using System.Text;

namespace Palmgrove.Cloud.Tests.Accounts;

public sealed class AccountTests
{
    [Fact]
    public async Task AnonymousSignUpGivesAnAnonymousUserWithoutProviders()
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.SignUpAsync();
        var user = (await cloud.SendAsync(HttpMethod.Get, "/v1/accounts/lookup", player.IdToken)).Body.GetProperty("user");
        Assert.Equal(player.Uid, user.GetProperty("uid").GetString());
        Assert.True(user.GetProperty("isAnonymous").GetBoolean());
        // The email property must be present and hold a JSON null; GetProperty throws if it is
        // left out of the reply.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, user.GetProperty("email").ValueKind);
        Assert.Equal(0, user.GetProperty("providers").GetArrayLength());
    }

    [Fact]
    public async Task AnExpiredIdTokenIsRefusedAndARefreshGivesAWorkingOne()
    {
        await using var cloud = await TestCloud.StartAsync(tokenLifetime: TimeSpan.FromMinutes(10));
        var player = await cloud.NewPlayerAsync("Ana");
        // The clock moves by exactly the token's lifetime, so this pins the boundary: a 10-minute
        // token is already refused at 10:00, not just after it.
        cloud.Clock.Advance(TimeSpan.FromMinutes(10));

        var expired = await cloud.GetAsync($"players/{player.Uid}", player.IdToken);
        Assert.Equal((401, "TOKEN_EXPIRED"), (expired.Status, expired.Code));

        var refreshed = await cloud.PostAsync("/v1/accounts/token", $$"""{"refreshToken":"{{player.RefreshToken}}"}""");
        Assert.Equal(200, refreshed.Status);
        var again = TestCloud.ToPlayer(refreshed);
        Assert.Equal(player.Uid, again.Uid);
        // The lifetime is reported in seconds: 10 minutes × 60 = 600.
        Assert.Equal(600, refreshed.Body.GetProperty("expiresIn").GetInt64());
        Assert.Equal(200, (await cloud.GetAsync($"players/{player.Uid}", again.IdToken)).Status);
    }

    /// <summary>
    /// These names are also the keys of the switch in the test. The last one has no arm of its own
    /// and is served by the default arm, so a name added here without an arm would run as the
    /// identity token case.
    /// </summary>
    public static TheoryData<string> Forgeries => new() { "changed subject", "changed signature", "other server's key", "no signature algorithm", "not a token", "identity token as id token" };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task ForgedTokensAreRefused(string forgery)
    {
        await using var cloud = await TestCloud.StartAsync();
        // A second server supplies a well-formed id token that this one didn't sign.
        await using var other = await TestCloud.StartAsync();
        var ana = await cloud.NewPlayerAsync("Ana");
        var bruno = await cloud.SignUpAsync();
        var parts = ana.IdToken.Split('.');
        // Token parts are base64url: base64 without the trailing '=' and with '-' and '_' in place
        // of '+' and '/'.
        string Encode(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // Undoes that encoding to get Ana's claims as text. FromBase64String needs a length that
        // is a multiple of 4, so the part is padded up to it: 150 characters give (150 + 3) / 4 *
        // 4 = 152, which adds two '='.
        string payload = Encoding.UTF8.GetString(Convert.FromBase64String(parts[1].Replace('-', '+').Replace('_', '/').PadRight((parts[1].Length + 3) / 4 * 4, '=')));
        // Each arm spoils one thing and keeps the rest as issued. The swapped subject keeps the
        // old signature, which no longer matches the payload. The changed signature differs in its
        // first character, because the last one may carry spare bits that don't affect the decoded
        // bytes. The unsigned token keeps the final dot, so it still has three parts.
        string token = forgery switch
        {
            "changed subject" => parts[0] + "." + Encode(payload.Replace(ana.Uid, bruno.Uid, StringComparison.Ordinal)) + "." + parts[2],
            "changed signature" => parts[0] + "." + parts[1] + "." + (parts[2][0] == 'A' ? "B" : "A") + parts[2][1..],
            "other server's key" => (await other.SignUpAsync()).IdToken,
            "no signature algorithm" => Encode("""{"alg":"none","typ":"JWT"}""") + "." + parts[1] + ".",
            "not a token" => "hello",
            _ => (await cloud.PostAsync("/v1/identity/token", """{"account":"ana"}""")).Body.GetProperty("idToken").GetString()!,
        };

        // Bruno's own document is the prize of the subject swap; the caller must not get to write it.
        var reply = await cloud.CommitAsync(token, W.Set($"players/{bruno.Uid}", """{"laurels":{"integer":1000}}"""));
        // 401 means the token itself was turned down. A 403 would mean that the caller had been
        // accepted and only the write refused.
        Assert.True(reply.Status == 401, $"{forgery}: {reply}");
        // Bruno has signed up but has no document yet, so finding one here would show that the
        // forged write went through.
        Assert.False((await cloud.GetAsync($"players/{bruno.Uid}", bruno.IdToken)).Exists);
    }

    [Fact]
    public async Task SignOutRevokesTheRefreshToken()
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.SignUpAsync();
        Assert.Equal(200, (await cloud.PostAsync("/v1/accounts/signOut", $$"""{"refreshToken":"{{player.RefreshToken}}"}""")).Status);
        // The same refresh token is presented again; sign-out must have ended it on the server,
        // whatever the client still holds.
        var refresh = await cloud.PostAsync("/v1/accounts/token", $$"""{"refreshToken":"{{player.RefreshToken}}"}""");
        Assert.Equal((401, "INVALID_REFRESH_TOKEN"), (refresh.Status, refresh.Code));
    }

    [Fact]
    public async Task LinkingKeepsTheUserIdAndAddsTheProvider()
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.SignUpAsync();
        var identity = await cloud.PostAsync("/v1/identity/token", """{"account":"Ana.Garcia"}""");
        // The link call carries two tokens: the identity token in the body says what to attach,
        // and the player's id token says to which user.
        var linked = await cloud.PostAsync("/v1/accounts/link", $$"""{"providerId":"google.com","idToken":"{{identity.Body.GetProperty("idToken").GetString()}}"}""", player.IdToken);
        Assert.Equal(200, linked.Status);
        Assert.Equal(player.Uid, linked.Body.GetProperty("uid").GetString());

        // The lookup uses the id token from the link reply, which shows that linking hands back a
        // working session for the same uid.
        var user = (await cloud.SendAsync(HttpMethod.Get, "/v1/accounts/lookup", TestCloud.ToPlayer(linked).IdToken)).Body.GetProperty("user");
        Assert.False(user.GetProperty("isAnonymous").GetBoolean());
        // The account was sent as "Ana.Garcia"; the email built from it comes back in lower case.
        Assert.Equal("ana.garcia@palmgrove.local", user.GetProperty("email").GetString());
        Assert.Equal("google.com", user.GetProperty("providers")[0].GetProperty("providerId").GetString());
    }

    [Fact]
    public async Task ACredentialInUseFailsDistinctlyAndSignsInToItsAccount()
    {
        await using var cloud = await TestCloud.StartAsync();
        var first = await cloud.SignUpAsync();
        var second = await cloud.SignUpAsync();
        // Requests an identity token for the account "ana" on each call. It blocks on the request,
        // so that it can be used inside the JSON strings below.
        string Identity() => cloud.PostAsync("/v1/identity/token", """{"account":"ana"}""").GetAwaiter().GetResult().Body.GetProperty("idToken").GetString()!;
        Assert.Equal(200, (await cloud.PostAsync("/v1/accounts/link", $$"""{"providerId":"google.com","idToken":"{{Identity()}}"}""", first.IdToken)).Status);

        // The credential already belongs to the first user, so the second can't take it. The
        // separate code lets a client tell this case from a bad credential and go on to sign in,
        // as the next step does.
        var clash = await cloud.PostAsync("/v1/accounts/link", $$"""{"providerId":"google.com","idToken":"{{Identity()}}"}""", second.IdToken);
        Assert.Equal((409, "CREDENTIAL_ALREADY_IN_USE"), (clash.Status, clash.Code));

        // No id token is sent: the credential alone picks the user, and it must be the first one,
        // not a new uid.
        var signedIn = await cloud.PostAsync("/v1/accounts/signInWithCredential", $$"""{"providerId":"google.com","idToken":"{{Identity()}}"}""");
        Assert.Equal(first.Uid, signedIn.Body.GetProperty("uid").GetString());
        Assert.False(signedIn.Body.GetProperty("user").GetProperty("isAnonymous").GetBoolean());
    }

    [Theory]
    [InlineData("issued for another client id", 401, "INVALID_CREDENTIAL")]
    [InlineData("expired", 401, "INVALID_CREDENTIAL")]
    [InlineData("an id token instead of an identity token", 401, "INVALID_CREDENTIAL")]
    [InlineData("an unknown provider", 400, "INVALID_ARGUMENT")]
    public async Task IdentityTokensThatDontHoldAreRefused(string credential, int status, string code)
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.SignUpAsync();
        var body = credential == "issued for another client id" ? """{"account":"ana","clientId":"someone-else"}""" : """{"account":"ana"}""";
        var token = (await cloud.PostAsync("/v1/identity/token", body)).Body.GetProperty("idToken").GetString()!;
        if (credential == "expired")
        {
            // After 11 minutes the identity token must have lapsed. The player's own id token is
            // renewed afterwards, so that the refusal can't come from the caller's session.
            cloud.Clock.Advance(TimeSpan.FromMinutes(11));
            player = TestCloud.ToPlayer(await cloud.PostAsync("/v1/accounts/token", $$"""{"refreshToken":"{{player.RefreshToken}}"}"""));
        }

        token = credential == "an id token instead of an identity token" ? player.IdToken : token;
        // The unknown provider comes with an otherwise good token, which is why that row expects
        // 400 for the argument and not 401 for the credential.
        var provider = credential == "an unknown provider" ? "facebook.com" : "google.com";
        var reply = await cloud.PostAsync("/v1/accounts/link", $$"""{"providerId":"{{provider}}","idToken":"{{token}}"}""", player.IdToken);
        Assert.Equal((status, code), (reply.Status, reply.Code));
        // The user must still be anonymous, so a refused link leaves nothing behind. The lookup
        // also shows that the caller's id token was valid all along.
        var user = (await cloud.SendAsync(HttpMethod.Get, "/v1/accounts/lookup", player.IdToken)).Body.GetProperty("user");
        Assert.True(user.GetProperty("isAnonymous").GetBoolean());
    }

    [Theory]
    [InlineData("deleted", 404, "USER_NOT_FOUND")]
    [InlineData("disabled", 403, "USER_DISABLED")]
    public async Task TheFaultSwitchMakesRefreshAndLookupAnswerADefinitiveError(string fault, int status, string code)
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.SignUpAsync();
        // This second user has no fault set and must go on being answered normally.
        var other = await cloud.SignUpAsync();
        Assert.Equal(200, (await cloud.PostAsync("/v1/test/faults", $$"""{"uid":"{{player.Uid}}","fault":"{{fault}}"}""")).Status);

        var refresh = await cloud.PostAsync("/v1/accounts/token", $$"""{"refreshToken":"{{player.RefreshToken}}"}""");
        var lookup = await cloud.SendAsync(HttpMethod.Get, "/v1/accounts/lookup", player.IdToken);
        Assert.Equal((status, code), (refresh.Status, refresh.Code));
        Assert.Equal((status, code), (lookup.Status, lookup.Code));
        Assert.Equal(200, (await cloud.SendAsync(HttpMethod.Get, "/v1/accounts/lookup", other.IdToken)).Status);

        // Setting "none" lifts the fault. The refresh token from before works again, so the fault
        // only changes the answers and neither removes the user nor revokes the token.
        Assert.Equal(200, (await cloud.PostAsync("/v1/test/faults", $$"""{"uid":"{{player.Uid}}","fault":"none"}""")).Status);
        Assert.Equal(200, (await cloud.PostAsync("/v1/accounts/token", $$"""{"refreshToken":"{{player.RefreshToken}}"}""")).Status);
    }

    [Fact]
    public async Task TheNetworkFaultDropsTheConnection()
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.SignUpAsync();
        Assert.Equal(200, (await cloud.PostAsync("/v1/test/faults", $$"""{"uid":"{{player.Uid}}","fault":"network"}""")).Status);
        // The switch without a uid is needed for sign-up, which has no user yet for a fault to be
        // tied to.
        Assert.Equal(200, (await cloud.PostAsync("/v1/test/faults", """{"fault":"network"}""")).Status);

        // HttpRequestException, rather than a reply with an error status, shows that the client
        // got no HTTP answer.
        await Assert.ThrowsAsync<HttpRequestException>(() => cloud.PostAsync("/v1/accounts/token", $$"""{"refreshToken":"{{player.RefreshToken}}"}"""));
        await Assert.ThrowsAsync<HttpRequestException>(() => cloud.SendAsync(HttpMethod.Get, "/v1/accounts/lookup", player.IdToken));
        await Assert.ThrowsAsync<HttpRequestException>(() => cloud.PostAsync("/v1/accounts/signUp", "{}"));
    }

    [Fact]
    public async Task TheFaultSwitchIsAbsentUnlessEnabled()
    {
        await using var cloud = await TestCloud.StartAsync(testControls: false);
        // Without test controls the path must answer like one that doesn't exist, not like one
        // that is forbidden.
        var reply = await cloud.PostAsync("/v1/test/faults", """{"fault":"network"}""");
        Assert.Equal((404, "NO_SUCH_ENDPOINT"), (reply.Status, reply.Code));
    }

    [Fact]
    public async Task TheSigningKeyOutlivesARestart()
    {
        var folder = TestCloud.NewFolder();
        try
        {
            Player player;
            // The inner block disposes the first server before the second opens the same folder.
            // The player is declared outside it, since its tokens must outlive that server.
            await using (var first = await TestCloud.StartAsync(folder: folder))
            {
                player = await first.NewPlayerAsync("Ana");
            }

            await using var second = await TestCloud.StartAsync(folder: folder);
            // The id token was signed before the restart, so it holds only if the key was kept in
            // the folder; the refresh below checks the same for the stored refresh token.
            Assert.Equal(200, (await second.GetAsync($"players/{player.Uid}", player.IdToken)).Status);
            Assert.Equal(200, (await second.PostAsync("/v1/accounts/token", $$"""{"refreshToken":"{{player.RefreshToken}}"}""")).Status);
        }
        finally
        {
            // The second server is disposed on leaving the try block, so it has let go of the
            // folder before this deletes it.
            TestCloud.DeleteFolder(folder);
        }
    }
}
