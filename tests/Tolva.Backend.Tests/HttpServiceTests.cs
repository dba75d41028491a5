/*
 * Sends hand-made HTTP requests to a backend running inside the test process and checks the status
 * codes, the body size limit and what reaches the log. xUnit makes a new instance for each test
 * case, so InitializeAsync builds a separate store, service, host and client for it, and
 * DisposeAsync takes them down. The tests share the fields filled there: a session token and the
 * ids of two players. The log test starts a second server of its own, because it needs its own
 * logger and breaks the store on purpose.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Tolva.Backend.Tests;

/// <summary>Requests a game would never send, straight to the real service on a loopback port.</summary>
public sealed class HttpServiceTests : IAsyncLifetime
{
    private readonly TestStores.Temp m_temp = new();
    private BackendService m_service;
    private WebApplication m_app;
    private HttpClient m_http;
    private string m_token;
    private string m_playerId;
    private string m_otherPlayerId;

    /// <summary>
    /// The order matters: the host wraps the service, and the client can get its address only once
    /// the host has started, since port 0 lets the system choose a free one. The logins go straight
    /// to the service, so a broken login route does not fail the other cases. The second login
    /// gives the {other} paths a player that exists, so their 403 is about ownership.
    /// </summary>
    public async Task InitializeAsync()
    {
        m_service = new BackendService(TestStores.Sqlite(m_temp));
        m_app = BackendHost.Build(m_service, "http://127.0.0.1:0");
        m_http = new HttpClient { BaseAddress = await BackendHost.StartAsync(m_app) };
        var login = (await m_service.LoginWithDeviceAsync("install-http-001", true)).Value;
        (m_token, m_playerId) = (login.SessionToken, login.Account.PlayerId);
        m_otherPlayerId = (await m_service.LoginWithDeviceAsync("install-http-002", true)).Value.Account.PlayerId;
    }

    /// <summary>
    /// Takes things down in reverse order: the server stops before the service it calls goes away,
    /// and the temporary folder goes last.
    /// </summary>
    public async Task DisposeAsync()
    {
        m_http.Dispose();
        await m_app.DisposeAsync();
        m_service.Dispose();
        m_temp.Dispose();
    }

    /// <summary>
    /// Garbage has the id.secret form of a token but was never issued. WrongScheme sends the valid
    /// token under Basic, so the scheme alone is the reason for the refusal.
    /// </summary>
    public enum Auth { Session, None, Garbage, WrongScheme }

    /// <summary>
    /// The table is static and exists before any login, so paths hold {self} and {other} until the
    /// test knows the ids. The bad bodies fail in different ways: cut-off JSON, a string for a
    /// number, 3000000000 past the int limit of 2147483647, and a literal null, which is valid JSON
    /// without an object. In 1%2F..%2F2 the slashes are encoded, so the path still reaches the
    /// picture route and gets 400 rather than 404.
    /// </summary>
    public static TheoryData<string, string, string, Auth, HttpStatusCode> Requests => new()
    {
        { "GET", "/v1/account", null, Auth.Session, HttpStatusCode.OK },
        { "GET", "/v1/account", null, Auth.None, HttpStatusCode.Unauthorized },
        { "GET", "/v1/account", null, Auth.Garbage, HttpStatusCode.Unauthorized },
        { "GET", "/v1/account", null, Auth.WrongScheme, HttpStatusCode.Unauthorized },
        { "GET", "/v1/leaderboards/GlobalRank", null, Auth.None, HttpStatusCode.Unauthorized },
        { "GET", "/v1/social/pictures/1", null, Auth.None, HttpStatusCode.Unauthorized },
        { "GET", "/v1/players/{self}/data", null, Auth.Session, HttpStatusCode.OK },
        { "GET", "/v1/players/{other}/data", null, Auth.Session, HttpStatusCode.Forbidden },
        { "PUT", "/v1/players/{other}/data", "{\"entries\":{\"Test1\":\"x\"}}", Auth.Session, HttpStatusCode.Forbidden },
        { "POST", "/v1/statistics", "{\"statistics\":[{\"name\":\"GlobalRank\",\"value\":3}]}", Auth.Session, HttpStatusCode.OK },
        { "POST", "/v1/statistics", "{\"statistics\":[{\"name\":\"GlobalRank\",", Auth.Session, HttpStatusCode.BadRequest },
        { "POST", "/v1/statistics", "{\"statistics\":[{\"name\":\"GlobalRank\",\"value\":\"many\"}]}", Auth.Session, HttpStatusCode.BadRequest },
        { "POST", "/v1/statistics", "{\"statistics\":[{\"name\":\"GlobalRank\",\"value\":3000000000}]}", Auth.Session, HttpStatusCode.BadRequest },
        { "POST", "/v1/statistics", "null", Auth.Session, HttpStatusCode.BadRequest },
        { "POST", "/v1/statistics", "{}", Auth.Session, HttpStatusCode.BadRequest },
        { "POST", "/v1/login/device", "{\"deviceId\":\"install-http-003\",\"createAccount\":true}", Auth.None, HttpStatusCode.OK },
        { "POST", "/v1/login/device", "{\"deviceId\":7}", Auth.None, HttpStatusCode.BadRequest },
        { "GET", "/v1/leaderboards/GlobalRank?start=abc", null, Auth.Session, HttpStatusCode.BadRequest },
        { "GET", "/v1/leaderboards/GlobalRank?max=1000", null, Auth.Session, HttpStatusCode.BadRequest },
        { "GET", "/v1/leaderboards/Global%20Rank", null, Auth.Session, HttpStatusCode.BadRequest },
        { "GET", "/v1/social/pictures/1%2F..%2F2", null, Auth.Session, HttpStatusCode.BadRequest },
        { "GET", "/v1/social/me", null, Auth.Session, HttpStatusCode.Unauthorized }, // a session is not a social token
        { "GET", "/v1/nothing-here", null, Auth.Session, HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Requests_get_the_right_status(string method, string path, string body, Auth auth, HttpStatusCode expected)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path.Replace("{self}", m_playerId).Replace("{other}", m_otherPlayerId));
        // Auth.None falls through to null, which leaves the header out of the request.
        request.Headers.Authorization = auth switch
        {
            Auth.Session => new AuthenticationHeaderValue("Bearer", m_token),
            Auth.Garbage => new AuthenticationHeaderValue("Bearer", "AAAAAAAAAAAAAAAA.BBBBBBBBBBBBBBBBBBBBBBBB"),
            Auth.WrongScheme => new AuthenticationHeaderValue("Basic", m_token),
            _ => null,
        };
        // Rows with a null body send no content, and so no Content-Type either.
        if (body != null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await m_http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
    }

    [Theory]
    [InlineData(true)]  // announced by Content-Length
    [InlineData(false)] // streamed in chunks: cut off while reading
    public async Task Oversized_bodies_are_refused(bool withLength)
    {
        // The run of letters alone is 10 bytes over the limit, whatever the JSON around it adds.
        // The text is valid JSON, so size is the one thing wrong with it.
        string big = "{\"entries\":{\"Test1\":\"" + new string('a', BackendApi.MaxBodyBytes + 10) + "\"}}";
        HttpContent content = withLength
            ? new StringContent(big, Encoding.UTF8, "application/json")
            : new PushContent(Encoding.UTF8.GetBytes(big));
        using var request = new HttpRequestMessage(HttpMethod.Put, $"/v1/players/{m_playerId}/data") { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", m_token);
        using var response = await m_http.SendAsync(request);
        // The reply's text serves as the failure message, so a wrong status shows what the server
        // answered.
        Assert.True(response.StatusCode == HttpStatusCode.RequestEntityTooLarge, await response.Content.ReadAsStringAsync());
        // The account is new in this test, so an empty result proves that nothing of the refused
        // body was stored.
        Assert.Empty((await m_service.GetUserDataAsync(long.Parse(m_playerId), m_playerId, null)).Value);
    }

    [Fact]
    public async Task A_body_that_is_not_json_is_refused()
    {
        // Device login needs no token, so the 400 here comes from the body and not from a missing
        // session.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/login/device")
        {
            Content = new StringContent("deviceId=install-http-009", Encoding.UTF8, "application/x-www-form-urlencoded"),
        };
        using var response = await m_http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("InvalidRequest", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_log_holds_no_token_even_when_a_request_fails()
    {
        // Server threads add lines while the test runs, so the queue has to be a concurrent one.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var temp = new TestStores.Temp();
        var store = TestStores.Sqlite(temp);
        var service = new BackendService(store);
        // Trace is the lowest level, so the search below also covers the framework's most detailed
        // messages.
        await using var app = BackendHost.Build(service, "http://127.0.0.1:0", logging =>
        {
            logging.SetMinimumLevel(LogLevel.Trace);
            logging.AddProvider(new LineLogger(lines));
        });
        using var http = new HttpClient { BaseAddress = await BackendHost.StartAsync(app) };
        using var client = new HttpBackendClient(http.BaseAddress);
        var login = (await client.LoginWithDeviceIdAsync("install-log-0001", true)).Value;
        var social = (await client.SocialSignInAsync("Ana", "install-log-0001")).Value;
        // These calls put both tokens to use on requests that succeed, before one is made to fail.
        Assert.True((await client.GetAccountInfoAsync()).Ok);
        Assert.True((await client.GetSocialUserAsync(social.AccessToken)).Ok);
        // The store goes away under the service: the next write fails inside the server and is logged.
        store.Dispose();
        Assert.Equal(BackendErrorCode.ServerError, (await client.UpdateStatisticsAsync(new[] { new StatisticValue("GlobalRank", 1) })).Error?.Code);

        // Proves that the logger was attached and the failure was logged. Without it the checks
        // below would also pass on an empty log.
        Assert.Contains(lines, l => l.Contains("/v1/statistics failed"));
        foreach (string secret in new[] { login.SessionToken, social.AccessToken })
        {
            // Searches for the part after the first dot, the secret, so a line with just the
            // token's id is allowed. Without a dot IndexOf gives -1 and the slice starts at 0,
            // which searches for the whole token.
            string part = secret[(secret.IndexOf('.') + 1)..];
            Assert.DoesNotContain(lines, l => l.Contains(part));
        }
        Assert.DoesNotContain(lines, l => l.Contains("install-log-0001"));
    }

    /// <summary>
    /// Provider and logger in one object: CreateLogger returns the same instance for any category,
    /// so the lines of all of them end up in one queue.
    /// </summary>
    private sealed class LineLogger(System.Collections.Concurrent.ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable BeginScope<TState>(TState state) => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// The exception's full text is added to the message, so a secret inside an exception or
        /// its stack trace would be found too.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception exception, Func<TState, Exception, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + " " + exception);
        public void Dispose() { }
    }

    // Content with no length, so the server learns the size only while reading.
    private sealed class PushContent : HttpContent
    {
        private readonly byte[] bytes;

        public PushContent(byte[] bytes)
        {
            this.bytes = bytes;
            Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }

        /// <summary>
        /// Writes pieces of 4096 bytes, the last one shorter: 10,000 bytes go out as 4096, 4096 and
        /// 1808.
        /// </summary>
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext context)
        {
            for (int i = 0; i < bytes.Length; i += 4096)
                await stream.WriteAsync(bytes.AsMemory(i, Math.Min(4096, bytes.Length - i)));
        }

        /// <summary>
        /// Returning false leaves out Content-Length, and over HTTP/1.1 the client then sends the
        /// body in chunks.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }

        protected override void SerializeToStream(Stream stream, TransportContext context, CancellationToken ct) =>
            stream.Write(bytes);
    }
}
