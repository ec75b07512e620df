/*
 * Runs the catalogue server from the command line. Main reads the switches into a port, two answer
 * modes and a game count, builds the server from them, prints its address and then waits for
 * Ctrl+C or SIGTERM. A bad switch or value prints the usage and returns 2 before any server is
 * made; a normal stop returns 0.
 */
using System.Globalization;

namespace Quillora.CatalogueServer;

/// <summary>
/// The stand-in catalogue service on its own, for trying the more-games screen:
/// listens on loopback, prints its address, then one line per request, until Ctrl+C.
/// </summary>
public static class Program
{
    const string Usage =
        "usage: Quillora.CatalogueServer [--port N] [--answer catalogue|error|garbage|stall|drop|huge|hostile] [--icons picture|notfound|drop|stall|garbage] [--games N]";

    public static int Main(string[] args)
    {
        int port = 0, games = CatalogueServer.Sample_Games.Count;
        var answer = CatalogueServer.Answer.Catalogue;
        var icons = CatalogueServer.IconAnswer.Picture;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Moves i on to the value, so the loop does not read it as a switch. When the
                // value is missing i stays put, and the message names the switch.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
                switch (args[i])
                {
                    // NumberStyles.None takes digits only, so "-1" is a format error and ends in
                    // exit code 2.
                    case "--port": port = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture); break;
                    case "--games": games = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture); break;
                    case "--answer": answer = Parse<CatalogueServer.Answer>(Next(), new() { ["error"] = "ErrorPage" }); break;
                    case "--icons": icons = Parse<CatalogueServer.IconAnswer>(Next(), new() { ["notfound"] = "NotFound" }); break;
                    case "--help": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException("unknown switch " + args[i]);
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine("catalogue server: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        using var server = new CatalogueServer(port)
        {
            Mode = answer,
            Icons = icons,
            Games = Enumerable.Range(0, games).Select(i =>
            {
                var g = CatalogueServer.Sample_Games[i % CatalogueServer.Sample_Games.Count];
                // Past the end of the samples they repeat with a number added, which tells the
                // copies apart: with 3 samples, i = 4 is the second one again, with " 5" on its
                // name, "_5" on its icon and "n5" on its id.
                return i < CatalogueServer.Sample_Games.Count ? g : g with { Name = g.Name + " " + (i + 1), Icon = g.Icon + "_" + (i + 1), Id = g.Id + "n" + (i + 1) };
            }).ToList(),
            Log = line => Console.WriteLine(line),
        };
        Console.WriteLine($"listening on {server.Address} (answer: {answer}, icons: {icons})");
        Console.WriteLine($"the game's settings.json: {{\"catalogue_url\": \"{server.Address}\"}}");
        var done = new ManualResetEventSlim();
        // Cancelling the default action keeps the process alive, so Main can return by itself and
        // dispose the server.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; done.Set(); });
        done.Wait();
        return 0;
    }

    /// <summary>
    /// Swaps an alias for its enum name first, then matches without regard to case; text with no
    /// alias is tried as it stands.
    /// </summary>
    static T Parse<T>(string text, Dictionary<string, string> aliases) where T : struct, Enum =>
        Enum.TryParse<T>(aliases.GetValueOrDefault(text, text), ignoreCase: true, out var v) ? v : throw new ArgumentException($"no such answer '{text}'");
}
