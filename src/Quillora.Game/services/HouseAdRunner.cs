using System.Collections;
using Quillora.Engine;

namespace Quillora;

/// <summary>The component on the advert layer that times the house network's loads (game time, main thread).</summary>
public sealed class HouseAdRunner : Component
{
    /// <summary>Runs <paramref name="then"/> after <paramref name="seconds"/> of game time (never in the same frame).</summary>
    public Coroutine After(float seconds, Action then) => StartCoroutine(Wait(seconds, then));

    public void Cancel(Coroutine? c)
    {
        if (c != null) StopCoroutine(c);
    }

    static IEnumerator Wait(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }
}
