namespace Engine;

/// <summary>What one exchange sends.</summary>
public sealed record WebRequestMessage(string Method, string Url, IReadOnlyList<KeyValuePair<string, string>>? Form,
    IReadOnlyList<KeyValuePair<string, string>> Headers);

/// <summary>What came back: the status and the whole body.</summary>
public sealed record WebResponseMessage(int StatusCode, byte[] Body);

/// <summary>
/// Carries web requests. Throws <see cref="HttpRequestException"/> when no answer came and
/// <see cref="IOException"/> when the body broke off; any status is an answer.
/// </summary>
public interface IWebTransport
{
    Task<WebResponseMessage> SendAsync(WebRequestMessage request, TimeSpan timeout, CancellationToken cancel);
}
