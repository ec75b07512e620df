/*
 * Parameterless methods that animations call by name: they switch off, destroy or start something
 * on the component's own object, its parent or a shared manager, keeping no state; an absent
 * animator, parent or manager is skipped.
 */
using Quillora.Engine;

namespace Quillora;

/// <summary>Actions that animations call by name when they reach a set moment.</summary>
public class GeneralAnimationEvents : Component
{
    public void Disable_This() => gameObject.SetActive(false);

    public void Disable_Animator()
    {
        var anim = gameObject.GetComponent<Animator>();
        if (anim != null) anim.enabled = false;
    }

    public void DestroyMe_OnAnimation_Complete() => SceneObject.Destroy(gameObject);

    public void DestroyParent_OnAnimation_Complete()
    {
        if (gameObject.parent != null) SceneObject.Destroy(gameObject.parent);
    }

    public void StartSound() => AudioManager.inst?.Play("BallShoot");

    public void Start_Move_Ball() => BallController.inst?.Start_Moving_Ball();
}
