/*
 * Parse sorts the argument array into named values and positional arguments, and the tool's verbs
 * then query the result. Has tells whether a name was given at all, while Get returns null both
 * for an absent name and for one given without a value, so Int and Range use their fallbacks in
 * either case. Text is converted only when a verb asks for it, and a malformed value then throws
 * an ArgumentException.
 */
namespace Quillora.LevelForge;

/// <summary>Command-line options: "--name value", "--flag" and positional arguments.</summary>
public sealed class Options
{
    readonly Dictionary<string, string?> values = new();
    public List<string> Positional = new();
    public bool Help => values.ContainsKey("help");

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a is "-h") a = "--help";
            if (a.StartsWith("--"))
            {
                string name = a[2..];
                string? v = null;
                // Only the first = splits, so --root=a=b gives the value a=b. A repeated name
                // keeps its last value.
                int eq = name.IndexOf('=');
                if (eq >= 0) { v = name[(eq + 1)..]; name = name[..eq]; }
                else if (i + 1 < args.Length && !args[i + 1].StartsWith("--") && name is not ("help" or "all" or "embedded" or "names")) v = args[++i];
                o.values[name] = v;
            }
            else o.Positional.Add(a);
        }
        return o;
    }

    public bool Has(string name) => values.ContainsKey(name);
    public string? Get(string name) => values.TryGetValue(name, out var v) ? v : null;

    public int Int(string name, int fallback)
    {
        var v = Get(name);
        if (v == null) return fallback;
        return int.TryParse(v, out int x) ? x : throw new ArgumentException($"--{name} needs a whole number, got \"{v}\"");
    }

    public (int, int) Range(string name, int a, int b)
    {
        var v = Get(name);
        if (v == null) return (a, b);
        var parts = v.Split('-');
        // A lone number is a range of one: 7 gives (7, 7), while 3-9 gives (3, 9).
        if (parts.Length == 1 && int.TryParse(parts[0], out int one)) return Check(one, one, name);
        if (parts.Length == 2 && int.TryParse(parts[0], out int x) && int.TryParse(parts[1], out int y)) return Check(x, y, name);
        throw new ArgumentException($"--{name} needs A-B, got \"{v}\"");
    }

    static (int, int) Check(int a, int b, string name)
    {
        if (a < 1 || b > 50 || a > b) throw new ArgumentException($"--{name} must lie within 1-50");
        return (a, b);
    }
}
