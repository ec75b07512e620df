namespace Quillora.Engine;

/// <summary>The platform log: diagnostic lines go to <see cref="Sink"/> (standard error unless a host replaces it).</summary>
public static class Log
{
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Info(string message) => Sink(message);
    public static void Warning(string message) => Sink("warning: " + message);
    public static void Error(string message) => Sink("error: " + message);
}
