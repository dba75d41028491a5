/*
 * Tests BackendService directly, over a SQLite store in a temporary folder and with a clock the
 * tests control. StartAsync makes and starts a service whose options read m_nowMs, so expiry and
 * refill are tested by adding to that field instead of waiting. A test can change the limits
 * through the configure callback and disposes the service it gets; the folder is removed after
 * each test.
 */
using System.Text;

namespace Tolva.Backend.Tests;

/// <summary>The service's rules that no client call shows: hashing, expiry, rate limits, identities.</summary>
public sealed class BackendServiceTests : IDisposable
{
    private readonly TestStores.Temp m_temp = new();
    private long m_nowMs = 1_000_000;

    public void Dispose() => m_temp.Dispose();

    private async Task<BackendService> StartAsync(Action<BackendOptions> configure = null)
    {
        // The delegate reads the field on each call, so adding to m_nowMs moves the time of a
        // service that is already running.
        var options = new BackendOptions { NowMs = () => m_nowMs };
        // Runs before the service is constructed, so a test's limits are in the options it
        // receives.
        configure?.Invoke(options);
        var service = new BackendService(TestStores.Sqlite(m_temp), options);
        await service.StartAsync();
        return service;
    }

    [Fact]
    public async Task The_database_holds_no_token_and_no_device_id()
    {
        // A token is an id, a dot and a secret: "id.secret" gives "secret". Only that last part is
        // searched for, as the id may be stored.
        string secretOf(string token) => token[(token.IndexOf('.') + 1)..];
        string session, social;
        // The service is disposed at the end of this block, before its files are read, so that
        // they are closed and fully written.
        using (var service = await StartAsync())
        {
            session = (await service.LoginWithDeviceAsync("install-secret-42", true)).Value.SessionToken;
            social = (await service.IssueSocialTokenAsync("Ana", "install-secret-42")).Value.AccessToken;
            // Shows that the token really works, so its absence from the files is not due to a
            // failed login.
            Assert.True((await service.AuthenticateAsync(session)).Ok);
        }
        // Latin-1 turns each byte into one character, so plain text inside the binary files can be
        // found with a string search. Each file in the folder is read, not just the main database.
        var text = new StringBuilder();
        foreach (string file in Directory.GetFiles(m_temp.Folder))
            text.Append(Encoding.Latin1.GetString(File.ReadAllBytes(file)));
        Assert.DoesNotContain(secretOf(session), text.ToString());
        Assert.DoesNotContain(secretOf(social), text.ToString());
        Assert.DoesNotContain("install-secret-42", text.ToString());
    }

    [Fact]
    public async Task Sessions_are_refused_when_expired_tampered_or_of_the_wrong_kind()
    {
        using var service = await StartAsync(o => o.SessionLifetime = TimeSpan.FromMinutes(10));
        string session = (await service.LoginWithDeviceAsync("install-expiry-1", true)).Value.SessionToken;
        string social = (await service.IssueSocialTokenAsync("Ana", "install-expiry-1")).Value.AccessToken;
        // Swaps the last character for one that is sure to differ, leaving the id and the length
        // as they were.
        string tampered = session[..^1] + (session[^1] == 'x' ? 'y' : 'x');
        // Joins a fresh, well-formed id to this session's dot and secret, so the secret is real
        // but belongs to another id.
        string otherId = Tokens.Issue().Id + session[session.IndexOf('.')..];

        Assert.True((await service.AuthenticateAsync(session)).Ok);
        // The social token is genuine and unexpired, so it is refused for its kind alone; "a.b"
        // has the shape of a token but was not issued.
        foreach (string bad in new[] { tampered, otherId, social, "", null, "a.b" })
            Assert.Equal(BackendErrorCode.Unauthorized, (await service.AuthenticateAsync(bad)).Error?.Code);
        // A social token logs in; a session token is not a social one.
        Assert.Equal(BackendErrorCode.Unauthorized, (await service.LoginWithSocialAsync(session, true)).Error?.Code);

        // Ten minutes are 600,000 ms. The session still holds at 599,999 and is refused at
        // 600,000, so the end is exclusive, and using it just before does not extend it.
        m_nowMs += 10 * 60 * 1000 - 1;
        Assert.True((await service.AuthenticateAsync(session)).Ok);
        m_nowMs += 1;
        Assert.Equal(BackendErrorCode.Unauthorized, (await service.AuthenticateAsync(session)).Error?.Code);
    }

    [Fact]
    public async Task Each_account_is_limited_to_its_burst_and_refill()
    {
        // Five requests may come at once, then two a second return.
        using var service = await StartAsync(o => { o.AccountBurst = 5; o.AccountRequestsPerSecond = 2; });
        string a = (await service.LoginWithDeviceAsync("install-limit-1", true)).Value.SessionToken;
        string b = (await service.LoginWithDeviceAsync("install-limit-2", true)).Value.SessionToken;
        // All five pass after the login, so logging in does not draw on the account's burst.
        for (int i = 0; i < 5; i++)
            Assert.True((await service.AuthenticateAsync(a)).Ok);
        Assert.Equal(BackendErrorCode.RateLimited, (await service.AuthenticateAsync(a)).Error?.Code);
        Assert.True((await service.AuthenticateAsync(b)).Ok); // another account has its own bucket
        m_nowMs += 500; // one request back at 2 a second
        Assert.True((await service.AuthenticateAsync(a)).Ok);
        // Half a second gave back exactly one request, which the line above used up.
        Assert.Equal(BackendErrorCode.RateLimited, (await service.AuthenticateAsync(a)).Error?.Code);
    }

    [Fact]
    public async Task A_name_is_one_identity_per_install()
    {
        using var service = await StartAsync();
        async Task<string> idOf(string name, string install) => (await service.IssueSocialTokenAsync(name, install)).Value.UserId;
        string ana = await idOf("Ana", "install-one-001");
        Assert.Equal(ana, await idOf("Ana", "install-one-001"));
        Assert.Equal(ana, await idOf(" Ana ", "install-one-001")); // trimmed
        Assert.Equal(ana, await idOf("Ana", "install-one-001"));
        // Together with the next check this shows that the identity depends on both the name and
        // the install.
        Assert.NotEqual(ana, await idOf("Ana", "install-two-002")); // typing someone's name elsewhere is not them
        Assert.NotEqual(ana, await idOf("Bo", "install-one-001"));
        // Composed and decomposed accents are the same name.
        Assert.Equal(await idOf("Zo\u00EB", "install-one-001"), await idOf("Zoe\u0308", "install-one-001"));

        // Empty, blank, with a control character, and one of 65 characters: each is refused as a
        // request and gets no identity.
        foreach (string bad in new[] { "", "  ", "A\u0001", new string('x', 65) })
            Assert.Equal(BackendErrorCode.InvalidRequest, (await service.IssueSocialTokenAsync(bad, "install-one-001")).Error?.Code);
        // The name is valid here; the one-character install id is what gets refused.
        Assert.Equal(BackendErrorCode.InvalidRequest, (await service.IssueSocialTokenAsync("Ana", "x")).Error?.Code);
    }

    [Fact]
    public async Task A_picture_is_the_same_for_the_same_name_and_differs_between_names()
    {
        using var service = await StartAsync();
        // One name on two installs gives two user ids, so an equal picture must come from the name
        // and not from the id.
        var ana = (await service.IssueSocialTokenAsync("Ana", "install-pic-0001")).Value;
        var anaElsewhere = (await service.IssueSocialTokenAsync("Ana", "install-pic-0002")).Value;
        var bo = (await service.IssueSocialTokenAsync("Bo", "install-pic-0001")).Value;
        byte[] a1 = (await service.GetPictureAsync(ana.UserId)).Value;
        Assert.Equal(a1, (await service.GetPictureAsync(anaElsewhere.UserId)).Value);
        Assert.NotEqual(a1, (await service.GetPictureAsync(bo.UserId)).Value);
        // The id consists of digits but belongs to nobody, so the answer is NotFound and not
        // InvalidRequest.
        Assert.Equal(BackendErrorCode.NotFound, (await service.GetPictureAsync("0")).Error?.Code);
    }
}
