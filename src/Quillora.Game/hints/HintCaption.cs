using Quillora.Engine;

namespace Quillora;

/// <summary>The Moving-mode hint's line under the board: what to do, and which move of how many this is.</summary>
public class HintCaption : Component
{
    public Text? text;
}
