using Quillora.Engine;

// Test helper: writes preferences one by one and reports each write after it has returned,
// until it is killed. Usage: Quillora.StoreWriter <data folder> [pairs]
// With "pairs" each step writes the keys "a" and "b" together (SetStrings), both to the step's number.
if (args.Length is < 1 or > 2 || args.Length == 2 && args[1] != "pairs")
{
    Console.Error.WriteLine("usage: Quillora.StoreWriter <data folder> [pairs]");
    return 2;
}
using var store = new SqlitePreferencesStore(args[0]);
var stdout = Console.Out;
bool pairs = args.Length == 2;
for (int i = 0; ; i++)
{
    if (pairs)
        store.SetStrings([new("a", "value " + i), new("b", "value " + i)]);
    else
    {
        store.SetInt("int" + i, i);
        store.SetString("str" + i, "value " + i);
    }
    stdout.WriteLine(i);
    stdout.Flush();
}
