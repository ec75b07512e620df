namespace Quillora.LevelForge;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("LevelForge: no verbs yet.");
        return 1;
    }
}
