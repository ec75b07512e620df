using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Quillora.CatalogueServer;

/// <summary>
/// A stand-in for the publisher's more-games catalogue service, on loopback only: answers the form
/// post to "/iApp/AdService/getGameAd.php" with a catalogue and serves its icons under "/icons/".
/// It can be told to answer otherwise (an error page, garbage, nothing at all, a dropped
/// connection, an answer too large, a catalogue of hostile names), and icons can be made to fail.
/// Every request is counted and can be logged. HTTP/1.1 by hand over a socket, one request per
/// connection, so that each way of failing is exactly what a real network can do.
/// </summary>
public sealed class CatalogueServer : IDisposable
{
    public const string Catalogue_Path = "/iApp/AdService/getGameAd.php";
    public const string Icon_Path = "/icons/";

    public enum Answer
    {
        /// <summary>The catalogue of <see cref="Games"/>.</summary>
        Catalogue,
        /// <summary>An HTTP 500 with an HTML error page.</summary>
        ErrorPage,
        /// <summary>An HTTP 200 whose body is not JSON.</summary>
        Garbage,
        /// <summary>Reads the request and never answers.</summary>
        Stall,
        /// <summary>Closes the connection without a word.</summary>
        Drop,
        /// <summary>An HTTP 200 of 2 MB, sent without a length.</summary>
        Huge,
        /// <summary>A catalogue whose icon names and identifiers try to escape (<see cref="Hostile_Games"/>).</summary>
        Hostile,
    }

    public enum IconAnswer { Picture, NotFound, Drop, Stall, Garbage }

    public sealed record Game(string Name, string Description, string Icon, string Id);

    public sealed record Request(string Method, string Path, string Body);

    /// <summary>Six games of the publisher, each with its icon.</summary>
    public static readonly IReadOnlyList<Game> Sample_Games =
    [
        new("Timber Trails", "Lay wooden rails across the valley and bring the mine cart home.", "timber_trails", "com.quillora.timbertrails"),
        new("Marble Mill", "Tilt the mill's wheels and drop every marble into its cup.", "marble_mill", "com.quillora.marblemill"),
        new("Lantern Logic", "Light the harbour: turn the mirrors until each lantern glows.", "lantern_logic", "com.quillora.lanternlogic"),
        new("Tidepool Tiles", "Match the shells of the tide pools before the sea comes back.", "tidepool_tiles", "com.quillora.tidepool"),
        new("Copper Gears", "Mesh the gears, wind the clock, and beat the midnight bell.", "copper_gears", "com.quillora.coppergears"),
        new("Starlit Sort", "Sort the falling stars by colour into the night's jars.", "starlit_sort", "com.quillora.starlitsort"),
    ];

    /// <summary>Names and identifiers that must never reach the disk or a link as they stand, and one plain game among them.</summary>
    public static readonly IReadOnlyList<Game> Hostile_Games =
    [
        new("Up And Out", "climbs out of the cache", "../../escaped", "com.quillora.upandout"),
        new("Rooted", "an absolute path", "/tmp/quillora-rooted", "com.quillora.rooted"),
        new("Back Slash", "a Windows separator", "..\\..\\escaped", "com.quillora.backslash"),
        new("Lone Slash", "a Windows separator alone", "folder\\icon", "com.quillora.loneslash"),
        new("Control", "a control character", "bell\u0007icon", "com.quillora.control"),
        new("Long Name", "too long a file name", new string('a', 101), "com.quillora.longname"),
        new("Two Dots", "the parent folder itself", "..", "com.quillora.twodots"),
        new("Dots Inside", "two dots in the middle of a name", "up..icon", "com.quillora.dotsinside"),
        new("<size=300><color=#FF0000>HUGE</color></size>", "markup in the name", "markup_icon", "com.quillora.markup"),
        new("Shell", "an identifier with a command in it", "shell_icon", "com.evil; rm -rf ~"),
        new("Script", "an identifier that is a link", "script_icon", "javascript:alert(1)"),
        new("Query", "an identifier that adds to the store link", "query_icon", "com.quillora.x&referrer=evil"),
        new("Plain Game", "nothing wrong with this one", "plain_game", "com.quillora.plaingame"),
    ];

    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly ConcurrentQueue<Request> requests = new();
    readonly ConcurrentDictionary<string, int> iconFailuresLeft = new();
    readonly ConcurrentDictionary<string, byte[]> iconCache = new();
    readonly Task accepting;

    /// <summary>How the catalogue request is answered.</summary>
    public Answer Mode { get; set; } = Answer.Catalogue;
    /// <summary>The games of the catalogue answer.</summary>
    public IReadOnlyList<Game> Games { get; set; } = Sample_Games;
    /// <summary>A catalogue text to send instead of the one made from <see cref="Games"/>.</summary>
    public string? Catalogue_Text { get; set; }
    /// <summary>The HTTP status the catalogue answer goes with (an error status with a catalogue-shaped body is still an error).</summary>
    public int Catalogue_Status { get; set; } = 200;
    /// <summary>How long the server thinks before it answers the catalogue request.</summary>
    public TimeSpan Catalogue_Delay { get; set; } = TimeSpan.Zero;
    /// <summary>How icon requests are answered (each icon may also fail a set number of times first).</summary>
    public IconAnswer Icons { get; set; } = IconAnswer.Picture;
    /// <summary>Called with one line per request answered.</summary>
    public Action<string>? Log { get; set; }

    public int Port { get; }
    /// <summary>The service's address, as the "catalogue_url" setting wants it.</summary>
    public string Address => $"http://127.0.0.1:{Port}";
    public string Icon_Base => Address + Icon_Path;

    public CatalogueServer(int port = 0)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = Task.Run(Accept);
    }

    public IReadOnlyList<Request> Requests => requests.ToArray();
    public int Catalogue_Requests => requests.Count(r => r.Path == Catalogue_Path);
    public int Icon_Requests(string icon) => requests.Count(r => r.Path == Icon_Path + Uri.EscapeDataString(icon));

    /// <summary>The next <paramref name="times"/> requests for this icon fail (with a dropped connection) before it is served.</summary>
    public void Fail_Icon(string icon, int times) => iconFailuresLeft[icon] = times;

    /// <summary>The catalogue text the server sends for its games.</summary>
    public string Catalogue_Json()
    {
        var list = new JsonArray();
        foreach (var g in Mode == Answer.Hostile ? Hostile_Games : Games)
            list.Add(new JsonObject { ["nm"] = g.Name, ["ds"] = g.Description, ["ic"] = g.Icon, ["id"] = g.Id, ["extra"] = "ignored" });
        return new JsonObject { ["url"] = Icon_Base, ["list"] = list }.ToJsonString();
    }

    public byte[] Icon_Png(string icon) => iconCache.GetOrAdd(icon, name => IconPainter.Icon(Math.Abs(StableHash(name))));

    static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h & 0x7FFFFFFF;
    }

    async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var (method, path, body) = await Read_Request(stream);
            requests.Enqueue(new Request(method, path, body));
            if (path == Catalogue_Path && method == "POST") await Answer_Catalogue(stream, body);
            else if (path.StartsWith(Icon_Path, StringComparison.Ordinal) && method == "GET") await Answer_Icon(stream, Uri.UnescapeDataString(path[Icon_Path.Length..]));
            else
            {
                await Send(stream, 404, "text/plain", Encoding.UTF8.GetBytes("not here"));
                Log?.Invoke($"{method} {path} -> 404");
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException or FormatException)
        {
            // The client went away, or the server is stopping.
        }
    }

    async Task Answer_Catalogue(NetworkStream stream, string body)
    {
        string line = $"POST {Catalogue_Path} {body}";
        if (Catalogue_Delay > TimeSpan.Zero) await Task.Delay(Catalogue_Delay, stop.Token);
        switch (Mode)
        {
            case Answer.Catalogue or Answer.Hostile:
                string text = Catalogue_Text ?? Catalogue_Json();
                await Send(stream, Catalogue_Status, "application/json", Encoding.UTF8.GetBytes(text));
                Log?.Invoke($"{line} -> {Catalogue_Status} catalogue ({(Mode == Answer.Hostile ? "hostile names" : (Catalogue_Text != null ? "given text" : Games.Count + " games"))})");
                break;
            case Answer.ErrorPage:
                await Send(stream, 500, "text/html", Encoding.UTF8.GetBytes("<html><body><h1>500 Internal Server Error</h1></body></html>"));
                Log?.Invoke($"{line} -> 500 error page");
                break;
            case Answer.Garbage:
                await Send(stream, 200, "application/json", Encoding.UTF8.GetBytes("\u001b[31m{{{ not json at all ]]]\u0000\u0007"));
                Log?.Invoke($"{line} -> 200 garbage");
                break;
            case Answer.Stall:
                Log?.Invoke($"{line} -> (no answer)");
                await Task.Delay(Timeout.Infinite, stop.Token);
                break;
            case Answer.Drop:
                Log?.Invoke($"{line} -> (connection dropped)");
                client_Drop(stream);
                break;
            case Answer.Huge:
                var head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head, stop.Token);
                var block = Encoding.ASCII.GetBytes("{\"list\":[" + new string(' ', 64 * 1024));
                for (int i = 0; i < 32; i++) await stream.WriteAsync(block, stop.Token);
                Log?.Invoke($"{line} -> 200 of 2 MB");
                break;
        }
    }

    async Task Answer_Icon(NetworkStream stream, string icon)
    {
        string line = $"GET {Icon_Path}{icon}";
        if (iconFailuresLeft.TryGetValue(icon, out int left) && left > 0)
        {
            iconFailuresLeft[icon] = left - 1;
            Log?.Invoke($"{line} -> (connection dropped, {left - 1} more to fail)");
            client_Drop(stream);
            return;
        }
        switch (Icons)
        {
            case IconAnswer.Picture:
                await Send(stream, 200, "image/png", Icon_Png(icon));
                Log?.Invoke($"{line} -> 200 png");
                break;
            case IconAnswer.NotFound:
                await Send(stream, 404, "text/plain", Encoding.UTF8.GetBytes("no such icon"));
                Log?.Invoke($"{line} -> 404");
                break;
            case IconAnswer.Garbage:
                await Send(stream, 200, "image/png", Encoding.UTF8.GetBytes("this is not a picture"));
                Log?.Invoke($"{line} -> 200 garbage");
                break;
            case IconAnswer.Stall:
                Log?.Invoke($"{line} -> (no answer)");
                await Task.Delay(Timeout.Infinite, stop.Token);
                break;
            case IconAnswer.Drop:
                Log?.Invoke($"{line} -> (connection dropped)");
                client_Drop(stream);
                break;
        }
    }

    /// <summary>Resets the connection: the client sees it cut off, not answered.</summary>
    static void client_Drop(NetworkStream stream)
    {
        stream.Socket.LingerState = new LingerOption(true, 0);
        stream.Socket.Close();
    }

    async Task Send(NetworkStream stream, int status, string type, byte[] body)
    {
        string reason = status switch { 200 => "OK", 404 => "Not Found", 503 => "Service Unavailable", _ => "Internal Server Error" };
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head, stop.Token);
        await stream.WriteAsync(body, stop.Token);
        await stream.FlushAsync(stop.Token);
    }

    async Task<(string Method, string Path, string Body)> Read_Request(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // The head, up to the blank line.
        while (buffer.Count < 16 * 1024)
        {
            int n = await stream.ReadAsync(one, stop.Token);
            if (n == 0) throw new IOException("closed before the request ended");
            buffer.Add(one[0]);
            int c = buffer.Count;
            if (c >= 4 && buffer[c - 4] == '\r' && buffer[c - 3] == '\n' && buffer[c - 2] == '\r' && buffer[c - 1] == '\n') break;
        }
        var head = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var first = head[0].Split(' ');
        if (first.Length < 2) throw new FormatException("not an HTTP request");
        int length = 0;
        foreach (var h in head.Skip(1))
        {
            int colon = h.IndexOf(':');
            if (colon > 0 && h[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) length = int.Parse(h[(colon + 1)..].Trim());
        }
        var body = new byte[Math.Min(length, 64 * 1024)];
        int got = 0;
        while (got < body.Length)
        {
            int n = await stream.ReadAsync(body.AsMemory(got), stop.Token);
            if (n == 0) break;
            got += n;
        }
        return (first[0], first[1], Encoding.UTF8.GetString(body, 0, got));
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { accepting.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
