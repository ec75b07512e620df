using Quillora.Engine;

namespace Quillora;

/// <summary>Marks the button that Enter presses while its screen or pop-up is the one in front.</summary>
public class DefaultButton : Component
{
}
