using Quillora.Engine;

namespace Quillora;

/// <summary>A title's drop shadow: a second text that always says what its title says, as large as it says it.</summary>
public class ShadowText : Component
{
    public Text? source;
    Text? own;

    protected override void LateUpdate()
    {
        own ??= GetComponent<Text>();
        if (own == null || source == null) return;
        if (own.text != source.text) own.text = source.text;
        if (own.fontSize != source.fontSize) own.fontSize = source.fontSize;
    }
}
