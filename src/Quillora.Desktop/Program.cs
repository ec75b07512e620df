namespace Quillora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Quillora desktop: window backend not built yet.");
        return 1;
    }
}
