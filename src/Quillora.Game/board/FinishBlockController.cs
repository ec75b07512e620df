using Quillora.Engine;

namespace Quillora;

/// <summary>The finish block: the curves the ball follows inside it after entering.</summary>
public class FinishBlockController : Component
{
    public Route[] routeArr = Array.Empty<Route>();
}
