namespace Quillora.Engine;

/// <summary>The link rule shared by every platform implementation: only http, https and mailto.</summary>
public static class PlatformUrl
{
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        if (url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        return u.Scheme switch
        {
            "http" or "https" => !string.IsNullOrEmpty(u.Host),
            "mailto" => url.Length > "mailto:".Length,
            _ => false,
        };
    }
}
