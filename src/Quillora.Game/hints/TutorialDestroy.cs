using Quillora.Engine;

namespace Quillora;

/// <summary>A tutorial pop-up (stars, or turning blocks): it chimes when it opens and closes with its button.</summary>
public class TutorialDestroy : Component
{
    bool closing;

    /// <summary>The close button has been pressed; the pop-up goes in a moment.</summary>
    public bool Closing => closing;

    protected override void Start() => GameManager.inst?.Play_PopUp_Sound();

    public void Destroy_Object()
    {
        if (closing) return;
        closing = true;
        GameManager.inst?.Play_Click_Sound();
        GetComponent<Animator>()?.SetTrigger("Close");
        SceneObject.Destroy(gameObject, 0.2f);
    }

    protected override void OnDestroy() => GameDataManager.inst?.activeScreenList.Remove(gameObject);
}
