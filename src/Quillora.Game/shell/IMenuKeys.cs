using Quillora.Engine;

namespace Quillora;

/// <summary>A menu screen that answers keys of its own while it is in front (number keys choosing a button, say).</summary>
public interface IMenuKeys
{
    /// <summary>True when the key was used.</summary>
    bool On_Key(KeyPress key);

    /// <summary>Something typed is waiting for Enter (a level's number): Enter is the screen's, not the focus ring's.</summary>
    bool Typing => false;
}
