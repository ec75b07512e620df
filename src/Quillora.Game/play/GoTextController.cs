using Quillora.Engine;

namespace Quillora;

/// <summary>The short start signal shown before play begins.</summary>
public class GoTextController : Component
{
    public void Destroy_Obj() => SceneObject.Destroy(gameObject);
}
