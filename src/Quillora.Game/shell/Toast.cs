using Quillora.Engine;

namespace Quillora;

/// <summary>A short message; its display animation removes it when it ends.</summary>
public class Toast : Component
{
    public const string Long_State = "ShowLong";
    public const float Long_Seconds = 7f;

    public Text? messageText;

    public void Destroy_Me() => SceneObject.Destroy(gameObject);
}
