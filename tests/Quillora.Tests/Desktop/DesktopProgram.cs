using System.Reflection;

namespace Quillora.Tests.Desktop;

/// <summary>
/// The desktop program as its own build lays it out. A Release build of it is for this machine's
/// platform and expects raylib's native library beside it, which the test output folder (laid out
/// for any platform) does not have; its own output folder does, in either configuration.
/// </summary>
internal static class DesktopProgram
{
    public static string Dll { get; } = Find();

    static string Find()
    {
        string config = typeof(DesktopProgram).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Quillora.slnx"))) continue;
            string own = Path.Combine(dir.FullName, "src", "Quillora.Desktop", "bin", config, "net10.0", "Quillora.Desktop.dll");
            if (File.Exists(own)) return own;
            break;
        }
        return Path.Combine(AppContext.BaseDirectory, "Quillora.Desktop.dll");
    }
}
