using Quillora.Engine;

namespace Quillora;

/// <summary>Writes the game's name and version, as the build declares them, into its text.</summary>
public class VersionText : Component
{
    protected override void Start()
    {
        var t = GetComponent<Text>();
        if (t != null) t.text = Application.productName + "  V" + Application.version;
    }
}
