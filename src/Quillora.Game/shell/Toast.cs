using Quillora.Engine;

namespace Quillora;

/// <summary>A short message; its display animation removes it when it ends.</summary>
public class Toast : Component
{
    public Text? messageText;

    public void Destroy_Me() => SceneObject.Destroy(gameObject);
}
