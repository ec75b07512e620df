using System.Net;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The web requests of the more-games screen: the catalogue's form post and the icon downloads,
/// over one shared client. Every request has a time-out, and an answer is read only up to
/// <see cref="Max_Bytes"/> (a longer one is refused, not cut). Nothing here throws for what the
/// network or the server does: the <see cref="Answer"/> says what happened. Each request counts as
/// outside work while it runs.
/// </summary>
public static class CatalogueWeb
{
    public const int Max_Bytes = 1024 * 1024;

    static readonly HttpClient client = Make_Client();

    static HttpClient Make_Client()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            // A packed answer could unpack past the size cap unseen; the game asks for none.
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(10),
        };
        var c = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        c.DefaultRequestHeaders.UserAgent.ParseAdd("Quillora/1.0");
        return c;
    }

    /// <summary>What became of a request: the status and the body, or why there is none.</summary>
    public sealed record Answer(int Status, byte[]? Body, string? Failure, bool TooLarge)
    {
        /// <summary>The request never got an answer (no connection, refused, time-out, cut off).</summary>
        public bool Network_Failure => Failure != null && !TooLarge;
        public bool Success_Status => Status is >= 200 and < 300;
        public string Text => Body == null ? "" : System.Text.Encoding.UTF8.GetString(Body);
    }

    public static Task<Answer> Post_Form(Uri address, IReadOnlyDictionary<string, string> fields, TimeSpan timeout, CancellationToken cancel)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new FormUrlEncodedContent(fields) };
        return Send(request, timeout, cancel);
    }

    public static Task<Answer> Get(Uri address, TimeSpan timeout, CancellationToken cancel) =>
        Send(new HttpRequestMessage(HttpMethod.Get, address), timeout, cancel);

    static async Task<Answer> Send(HttpRequestMessage request, TimeSpan timeout, CancellationToken cancel)
    {
        using var work = OutsideWork.Begin();
        using var _ = request;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > Max_Bytes) return Too_Large(status);
            await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var body = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, limit.Token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + n > Max_Bytes) return Too_Large(status);
                body.Write(chunk, 0, n);
            }
            return new Answer(status, body.ToArray(), null, false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new Answer(0, null, $"no answer within {timeout.TotalSeconds:0.#} s", false);
        }
        catch (OperationCanceledException)
        {
            return new Answer(0, null, "the request was called off", false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return new Answer(0, null, e.GetBaseException().Message, false);
        }
    }

    static Answer Too_Large(int status) => new(status, null, $"the answer is larger than {Max_Bytes / 1024} KB", true);
}
