/*
 * Maps HTTP requests onto BackendService calls, and their results onto JSON or image responses. A
 * request passes the error-catching middleware and then a handler wrapped by Run, which in most
 * routes authenticates through AsPlayer or AsPlayerWith, reads its input with the small helpers
 * and turns the service's BackendResult into a reply. Expected failures travel as BackendError
 * values, while exceptions are left to the middleware. The login and social-token routes take a
 * per-client allowance before they read the body. The class holds no state of its own.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace Tolva.Backend;

/// <summary>The routes of the HTTP service. Every route but the logins needs "Authorization: Bearer" with a session.</summary>
internal static class BackendRoutes
{
    public static void Map(WebApplication app, BackendService service)
    {
        var log = app.Logger;
        // Wraps the handlers mapped below. Once a response has started its status can no longer
        // change, so no error body is written then. Cancellation passes through both catches, as a
        // client that has left needs no answer.
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (BadHttpRequestException e)
            {
                // The exception's own status is kept: 413 goes out as TooLarge, and another one,
                // such as 408, is sent unchanged with the code InvalidRequest.
                if (!context.Response.HasStarted)
                    await WriteErrorAsync(context, e.StatusCode == 413 ? BackendErrorCode.TooLarge : BackendErrorCode.InvalidRequest, e.StatusCode == 413 ? "the request body is too large" : "the request is malformed", e.StatusCode);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The exception's text, not the request: no header (and so no token) goes into the log.
                log.LogError("{Method} {Path} failed: {Error}", context.Request.Method, context.Request.Path, e.Message);
                if (!context.Response.HasStarted)
                    await WriteErrorAsync(context, BackendErrorCode.ServerError, "the server failed", 500);
            }
        });

        // The allowance is taken before the body is read, so a refused login costs no parsing and
        // a malformed one still uses up an attempt. The next two routes keep the same order.
        app.MapPost(BackendApi.LoginDevice, Run(async c =>
        {
            if (!service.TryAcquireLogin(BackendHost.ClientKey(c)))
                return TooManyLogins();
            var (body, bad) = await ReadAsync<BackendApi.DeviceLoginRequest>(c);
            return bad ?? Reply(await service.LoginWithDeviceAsync(body.DeviceId, body.CreateAccount, c.RequestAborted));
        }));
        app.MapPost(BackendApi.LoginSocial, Run(async c =>
        {
            if (!service.TryAcquireLogin(BackendHost.ClientKey(c)))
                return TooManyLogins();
            var (body, bad) = await ReadAsync<BackendApi.SocialLoginRequest>(c);
            return bad ?? Reply(await service.LoginWithSocialAsync(body.AccessToken, body.CreateAccount, c.RequestAborted));
        }));
        app.MapPost(BackendApi.SocialToken, Run(async c =>
        {
            if (!service.TryAcquireLogin(BackendHost.ClientKey(c)))
                return TooManyLogins();
            var (body, bad) = await ReadAsync<BackendApi.SocialTokenRequest>(c);
            return bad ?? Reply(await service.IssueSocialTokenAsync(body.Name, body.InstallId, c.RequestAborted));
        }));
        // AuthenticateAsync is not called here: GetSocialUserAsync gets the bearer text itself,
        // and its result decides the reply.
        app.MapGet(BackendApi.SocialMe, Run(async c => Reply(await service.GetSocialUserAsync(BearerOf(c), c.RequestAborted))));

        app.MapGet(BackendApi.Account, Run(c => AsPlayer(c, service, id => service.GetAccountAsync(id, c.RequestAborted))));
        app.MapPost(BackendApi.SocialLink, Run(c => AsPlayerWith<BackendApi.LinkRequest>(c, service,
            async (id, body) => Reply(await service.LinkSocialAsync(id, body.AccessToken, body.ForceLink, c.RequestAborted)))));
        app.MapDelete(BackendApi.SocialLink, Run(c => AsPlayer(c, service, id => service.UnlinkSocialAsync(id, c.RequestAborted))));
        app.MapPut(BackendApi.DisplayName, Run(c => AsPlayerWith<BackendApi.DisplayNameRequest>(c, service,
            async (id, body) => Reply(await service.SetDisplayNameAsync(id, body.DisplayName, c.RequestAborted)))));

        // The caller's account id and the player id in the path are separate arguments and may
        // differ; this layer passes both on without comparing them. Without a keys query the
        // service gets null for the list.
        app.MapGet("/v1/players/{playerId}/data", Run(c => AsPlayer(c, service, id =>
            service.GetUserDataAsync(id, Route(c, "playerId"), SplitList(c.Request.Query["keys"]), c.RequestAborted))));
        app.MapPut("/v1/players/{playerId}/data", Run(c => AsPlayerWith<BackendApi.UserDataRequest>(c, service,
            async (id, body) => Reply(await service.SetUserDataAsync(id, Route(c, "playerId"), body.Entries, c.RequestAborted)))));

        app.MapPost(BackendApi.Statistics, Run(c => AsPlayerWith<BackendApi.StatisticsRequest>(c, service,
            async (id, body) => Reply(await service.UpdateStatisticsAsync(id, body.Statistics, c.RequestAborted)))));
        app.MapGet(BackendApi.Statistics, Run(c => AsPlayer(c, service, id => service.GetStatisticsAsync(id, c.RequestAborted))));

        app.MapGet("/v1/leaderboards/{statistic}", Run(c =>
        {
            // Only the number format is checked here, so start=-5 goes on to the service. The
            // account id is dropped in the call below, because the session is needed but the rows
            // do not depend on whose it is.
            if (!TryInt(c, "start", 0, out int start) || !TryInt(c, "max", InputRules.MaxLeaderboardRows, out int max))
                return Task.FromResult(Error(BackendErrorCode.InvalidRequest, "start and max are whole numbers"));
            return AsPlayer(c, service, _ => service.GetLeaderboardAsync(Route(c, "statistic"), start, max, SplitList(c.Request.Query["profile"]), c.RequestAborted));
        }));
        app.MapGet("/v1/leaderboards/{statistic}/me", Run(c => AsPlayer(c, service, id =>
            service.GetPlayerEntryAsync(id, Route(c, "statistic"), SplitList(c.Request.Query["profile"]), c.RequestAborted))));

        // AsPlayer would put the result into JSON, so this route authenticates by itself and sends
        // the picture's contents as a PNG.
        app.MapGet("/v1/social/pictures/{pictureId}", Run(async c =>
        {
            var account = await service.AuthenticateAsync(BearerOf(c), c.RequestAborted);
            if (!account.Ok)
                return Error(account.Error);
            var picture = await service.GetPictureAsync(Route(c, "pictureId"), c.RequestAborted);
            return picture.Ok ? Results.File(picture.Value, "image/png") : Error(picture.Error);
        }));
    }

    /// <summary>
    /// Gives the Map calls a plain RequestDelegate, so the framework binds no parameters and
    /// handlers read route, query and body themselves. The response is written only after the
    /// handler has returned its result.
    /// </summary>
    private static RequestDelegate Run(Func<HttpContext, Task<IResult>> handler) =>
        async c => await (await handler(c)).ExecuteAsync(c);

    /// <summary>
    /// A missing route value gives an empty string, not null.
    /// </summary>
    private static string Route(HttpContext c, string name) => c.Request.RouteValues[name] as string ?? "";

    /// <summary>
    /// Runs call with the account id only if the bearer token authenticates; otherwise the
    /// authentication error is the reply.
    /// </summary>
    private static async Task<IResult> AsPlayer<T>(HttpContext c, BackendService service, Func<long, Task<BackendResult<T>>> call)
    {
        var account = await service.AuthenticateAsync(BearerOf(c), c.RequestAborted);
        return account.Ok ? Reply(await call(account.Value)) : Error(account.Error);
    }

    /// <summary>
    /// Here call returns a finished IResult, not a BackendResult&lt;T&gt;: C# cannot infer one type
    /// argument while another is written out, so a second type parameter would have to be named in
    /// every route.
    /// </summary>
    private static async Task<IResult> AsPlayerWith<TBody>(HttpContext c, BackendService service, Func<long, TBody, Task<IResult>> call)
        where TBody : class
    {
        // Authenticate before reading the body: a stranger's upload is refused without being read.
        var account = await service.AuthenticateAsync(BearerOf(c), c.RequestAborted);
        if (!account.Ok)
            return Error(account.Error);
        var (body, bad) = await ReadAsync<TBody>(c);
        return bad ?? await call(account.Value, body);
    }

    /// <summary>
    /// Exactly one half of the tuple is null, which lets callers write "bad ?? ..." and use the
    /// body only on the right-hand side.
    /// </summary>
    private static async Task<(T body, IResult error)> ReadAsync<T>(HttpContext c) where T : class
    {
        var request = c.Request;
        // A chunked request has no ContentLength, and comparing null gives false, so it passes
        // here. Kestrel's MaxRequestBodySize then stops it during the read with an exception that
        // the middleware answers as 413.
        if (request.ContentLength > BackendApi.MaxBodyBytes)
            return (null, Error(BackendErrorCode.TooLarge, "the request body is too large"));
        if (!request.HasJsonContentType())
            return (null, Error(BackendErrorCode.InvalidRequest, "the body must be JSON (application/json)"));
        try
        {
            var body = await JsonSerializer.DeserializeAsync<T>(request.Body, BackendApi.Json, c.RequestAborted);
            // The JSON literal null ends up here as an empty body. A body of no bytes makes the
            // deserializer throw instead and is answered as invalid JSON.
            return body == null ? (null, Error(BackendErrorCode.InvalidRequest, "the body is empty")) : (body, null);
        }
        catch (JsonException)
        {
            return (null, Error(BackendErrorCode.InvalidRequest, "the body is not valid JSON of this request"));
        }
    }

    private static string BearerOf(HttpContext c)
    {
        string header = c.Request.Headers.Authorization;
        const string prefix = "Bearer ";
        // The scheme matches in any letter case, so "bearer abc " gives "abc". A missing header or
        // another scheme gives an empty string, which callers pass on like a token.
        return header != null && header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? header[prefix.Length..].Trim() : "";
    }

    /// <summary>
    /// No text gives null, not an empty list. Items are neither trimmed nor dropped: "a,,b" gives
    /// "a", "" and "b".
    /// </summary>
    private static List<string> SplitList(string text) =>
        string.IsNullOrEmpty(text) ? null : new List<string>(text.Split(','));

    private static bool TryInt(HttpContext c, string name, int fallback, out int value)
    {
        string text = c.Request.Query[name];
        if (string.IsNullOrEmpty(text))
        {
            value = fallback;
            return true;
        }
        // "-5" is read, while "1.5", " 5" and 3000000000 (too large for an int) are refused. The
        // invariant culture keeps the result independent of the server's settings.
        return int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);
    }

    private static IResult Reply<T>(BackendResult<T> result) =>
        result.Ok ? Results.Json(result.Value, BackendApi.Json) : Error(result.Error);

    /// <summary>
    /// The status is derived from the error's code, so the two cannot disagree in a reply made
    /// here.
    /// </summary>
    private static IResult Error(BackendError error) => Results.Json(error, BackendApi.Json, statusCode: BackendApi.StatusOf(error.Code));

    private static IResult Error(BackendErrorCode code, string message) => Error(new BackendError(code, message));

    private static IResult TooManyLogins() => Error(BackendErrorCode.RateLimited, "too many logins from this address; slow down");

    /// <summary>
    /// Serves the middleware, which has no IResult to return. The status is a parameter, not
    /// derived from the code, so that the framework's own status survives.
    /// </summary>
    private static Task WriteErrorAsync(HttpContext c, BackendErrorCode code, string message, int status)
    {
        c.Response.StatusCode = status;
        return c.Response.WriteAsJsonAsync(new BackendError(code, message), BackendApi.Json);
    }
}
