namespace Quillora.Engine;

/// <summary>Static access to the platform services in use (headless until a backend sets its own).</summary>
public static class Platform
{
    private static IPlatformServices _services = new HeadlessPlatformServices();

    public static IPlatformServices Services
    {
        get => _services;
        set => _services = value ?? throw new ArgumentNullException(nameof(value));
    }
}
