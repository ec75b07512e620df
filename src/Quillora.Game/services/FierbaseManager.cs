using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// Analytics and crash reporting. Analytics starts with a dependency check that runs off the main
/// thread (the events file in the data folder can be made and written); when it ends, collection is
/// switched on whatever the answer, and a failed check is logged. Events (<see cref="Log_Event"/>)
/// wait in memory until then and go to the data folder's events file, flushed once a frame on the
/// main thread. They carry no personal data beyond the profile name. Crash reporting writes a report
/// for an error that ends the program from any thread (the frame loop's own errors are the run
/// guard's). A run with no data folder keeps neither.
/// </summary>
public static class FierbaseManager
{
    public enum DependencyStatus { Available, UnavailableDisabled, UnavailableOther }

    /// <summary>Events kept while collection is not yet on (or the file is not writable); older ones go first.</summary>
    public const int Max_Waiting_Events = 200;

    static string? folder;
    static volatile bool collecting;
    static volatile bool checkEnded;
    static DependencyStatus status = DependencyStatus.Available;
    static string? statusReason;
    static bool statusLogged;
    static readonly ConcurrentQueue<string> waiting = new();
    static string session = "";
    static UnhandledExceptionEventHandler? crashHandler;
    // A check of an earlier scene that ends late must not switch this one's collection on.
    static int generation;

    public static bool Collection_Enabled => collecting;
    /// <summary>Whether events are kept at all (the run has a data folder).</summary>
    public static bool Keeps_Events => folder != null;
    public static bool Check_Ended => checkEnded;
    public static DependencyStatus Status => status;

    public static void Config_FierBase()
    {
        folder = Platform.Services.DataFolder;
        session = Random.Shared.Next().ToString("x8", CultureInfo.InvariantCulture);
        Start_Crash_Reporting(folder);
        string? where = folder;
        int mine = ++generation;
        Task.Run(() => Check_Dependencies(where)).ContinueWith(t =>
        {
            // Off the main thread: only the collection switch and the answer, no game state.
            if (mine != Volatile.Read(ref generation)) return;
            status = t.IsCompletedSuccessfully ? t.Result.Status : DependencyStatus.UnavailableOther;
            statusReason = t.IsCompletedSuccessfully ? t.Result.Reason : t.Exception?.GetBaseException().Message;
            collecting = true;
            checkEnded = true;
        }, TaskScheduler.Default);
        Log_Event("app_open", ("version", Application.version));
    }

    static (DependencyStatus Status, string? Reason) Check_Dependencies(string? dataFolder)
    {
        // A run that keeps nothing on disk has nothing to check: its events are not kept.
        if (dataFolder == null) return (DependencyStatus.Available, null);
        string? why = AnalyticsLog.Check(dataFolder);
        return why == null ? (DependencyStatus.Available, null) : (DependencyStatus.UnavailableOther, why);
    }

    /// <summary>Records an event with its values (text and numbers only); nothing when the run keeps no files.</summary>
    public static void Log_Event(string name, params (string Key, object Value)[] values)
    {
        if (folder == null) return;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // Plain UTF-8 in a file of our own: only what JSON itself needs is escaped.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", Platform.Services.Now.ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            w.WriteString("session", session);
            w.WriteString("event", name);
            foreach (var (k, v) in values)
            {
                switch (v)
                {
                    case int i: w.WriteNumber(k, i); break;
                    case long l: w.WriteNumber(k, l); break;
                    case double d: w.WriteNumber(k, d); break;
                    case bool b: w.WriteBoolean(k, b); break;
                    default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        }
        waiting.Enqueue(System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
        while (waiting.Count > Max_Waiting_Events) waiting.TryDequeue(out _);
    }

    /// <summary>Once a frame, on the main thread: says how the check ended (once), and writes the waiting events.</summary>
    public static void Flush()
    {
        if (checkEnded && !statusLogged)
        {
            statusLogged = true;
            if (status != DependencyStatus.Available)
                Log.Error($"Could not resolve all analytics dependencies: {status}" + (statusReason != null ? $" ({statusReason})" : ""));
        }
        if (!collecting || folder == null || waiting.IsEmpty || status != DependencyStatus.Available) return;
        var lines = new List<string>();
        while (waiting.TryDequeue(out var l)) lines.Add(l);
        if (!AnalyticsLog.Append(folder, lines))
        {
            // Kept for a later frame; the waiting list's own cap keeps it small.
            foreach (var l in lines) waiting.Enqueue(l);
            while (waiting.Count > Max_Waiting_Events) waiting.TryDequeue(out _);
        }
    }

    static void Start_Crash_Reporting(string? dataFolder)
    {
        if (crashHandler != null) AppDomain.CurrentDomain.UnhandledException -= crashHandler;
        crashHandler = null;
        if (dataFolder == null) return;
        crashHandler = (_, e) =>
        {
            if (e.ExceptionObject is not Exception error) return;
            var context = new List<(string, string)>
            {
                ("game", Application.productName + " " + Application.version),
                ("thread", Thread.CurrentThread.Name ?? "worker " + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)),
            };
            CrashReports.Write(dataFolder, error, context, DateTime.Now);
        };
        AppDomain.CurrentDomain.UnhandledException += crashHandler;
    }

    /// <summary>The scene ends: the waiting events are written, crash reporting stops, and nothing of this run stays.</summary>
    public static void Stop()
    {
        if (collecting) Flush();
        Interlocked.Increment(ref generation);
        if (crashHandler != null) AppDomain.CurrentDomain.UnhandledException -= crashHandler;
        crashHandler = null;
        folder = null;
        collecting = false;
        checkEnded = false;
        statusLogged = false;
        status = DependencyStatus.Available;
        statusReason = null;
        waiting.Clear();
    }
}
