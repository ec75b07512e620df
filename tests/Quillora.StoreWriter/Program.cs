using Quillora.Engine;

// Test helper: writes preferences one by one and reports each write after it has returned,
// until it is killed. Usage: Quillora.StoreWriter <data folder>
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Quillora.StoreWriter <data folder>");
    return 2;
}
using var store = new SqlitePreferencesStore(args[0]);
var stdout = Console.Out;
for (int i = 0; ; i++)
{
    store.SetInt("int" + i, i);
    store.SetString("str" + i, "value " + i);
    stdout.WriteLine(i);
    stdout.Flush();
}
