namespace Tolva.Backend;

/// <summary>What went wrong with a backend call; the HTTP service maps each code to one status.</summary>
public enum BackendErrorCode
{
    InvalidRequest = 1,
    Unauthorized = 2,
    Forbidden = 3,
    NotFound = 4,
    Conflict = 5,
    TooLarge = 6,
    RateLimited = 7,
    Unavailable = 8,
    ServerError = 9,
}

public sealed class BackendError
{
    public BackendErrorCode Code { get; set; }
    public string Message { get; set; } = "";

    public BackendError() { }

    public BackendError(BackendErrorCode code, string message)
    {
        Code = code;
        Message = message ?? "";
    }

    /// <summary>The error report callers log after their own prefix.</summary>
    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>A value or an error; backend calls report failures this way instead of throwing.</summary>
public readonly struct BackendResult<T>
{
    public T Value { get; }
    public BackendError Error { get; }
    public bool Ok => Error == null;

    private BackendResult(T value, BackendError error)
    {
        Value = value;
        Error = error;
    }

    public static BackendResult<T> Success(T value) => new(value, null);

    public static BackendResult<T> Fail(BackendErrorCode code, string message) => new(default, new BackendError(code, message));

    public static BackendResult<T> Fail(BackendError error) => new(default, error);

    public override string ToString() => Ok ? $"Ok {Value}" : Error.ToString();
}
