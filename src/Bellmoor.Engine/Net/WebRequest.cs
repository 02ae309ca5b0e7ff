using System.Net;

namespace Bellmoor.Engine;

/// <summary>What came back from a <see cref="WebRequest.Get"/>: the body when it worked, else why not.</summary>
public sealed record WebAnswer(bool Ok, int Status, byte[] Body, string? Error)
{
    public static WebAnswer Failed(string why, int status = 0) => new(false, status, [], why);
}

/// <summary>
/// The device's HTTP GET. The request runs off the main thread with a time limit and a cap on the
/// answer's length; its outcome is handed back on the main thread through <see cref="MainThread"/>,
/// so no frame ever waits for the network. Only http and https addresses are fetched.
/// </summary>
public static class WebRequest
{
    public const double DefaultTimeoutSeconds = 10;
    public const int DefaultMaxBytes = 64 * 1024;

    private static readonly HttpClient client = MakeClient(useProxy: true);
    private static readonly HttpClient loopbackClient = MakeClient(useProxy: false);

    private static HttpClient MakeClient(bool useProxy) => new(new SocketsHttpHandler
    {
        UseProxy = useProxy,
        UseCookies = false,
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(DefaultTimeoutSeconds),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsFetchable(string? url, out Uri? uri)
        => Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Fetches <paramref name="url"/>; <paramref name="onDone"/> runs on the main thread in a later
    /// frame, exactly once, with the body or the reason it failed (bad address, no answer within
    /// <paramref name="timeoutSeconds"/>, an error status, more than <paramref name="maxBytes"/> bytes).
    /// </summary>
    public static void Get(string url, Action<WebAnswer> onDone, double timeoutSeconds = DefaultTimeoutSeconds, int maxBytes = DefaultMaxBytes)
    {
        int run = MainThread.CurrentRun;
        if (!IsFetchable(url, out var uri))
        {
            MainThread.Post(() => onDone(WebAnswer.Failed($"'{url}' is not an http or https address")), run);
            return;
        }
        _ = Task.Run(async () =>
        {
            var answer = await Fetch(uri!, timeoutSeconds, maxBytes).ConfigureAwait(false);
            MainThread.Post(() => onDone(answer), run);
        });
    }

    private static async Task<WebAnswer> Fetch(Uri uri, double timeoutSeconds, int maxBytes)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Clamp(timeoutSeconds, 0.01, 600)));
        try
        {
            var http = uri.IsLoopback ? loopbackClient : client;
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                return WebAnswer.Failed($"the server answered {status} {response.ReasonPhrase}", status);
            }
            if (response.Content.Headers.ContentLength is long announced && announced > maxBytes)
            {
                return WebAnswer.Failed($"the answer is {announced} bytes, more than the {maxBytes} allowed", status);
            }
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var body = new MemoryStream();
            var buffer = new byte[8192];
            while (true)
            {
                int n = await stream.ReadAsync(buffer, cts.Token).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }
                if (body.Length + n > maxBytes)
                {
                    return WebAnswer.Failed($"the answer is longer than the {maxBytes} bytes allowed", status);
                }
                body.Write(buffer, 0, n);
            }
            return new WebAnswer(true, status, body.ToArray(), null);
        }
        catch (OperationCanceledException)
        {
            return WebAnswer.Failed($"no complete answer within {timeoutSeconds:0.##} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return WebAnswer.Failed(e.Message);
        }
    }
}
