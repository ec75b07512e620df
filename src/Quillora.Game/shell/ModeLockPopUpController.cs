/*
 * Plays its sound on waking, shows what the caller passes to Set_Detail, and drops itself from the
 * active screen list when destroyed.
 */
using Quillora.Engine;

namespace Quillora;

/// <summary>The pop-up over the home screen that says which total score opens a locked mode.</summary>
public class ModeLockPopUpController : Component
{
    public Text? titelText;
    public Text? descriptionText;

    protected override void Awake() => GameManager.inst?.Play_PopUp_Sound();

    public void Set_Detail(GameDataManager.Mode mode, int score)
    {
        // The title comes from the enum member's name, so TargetMode reads "TARGET" and renaming a
        // member changes it.
        if (titelText != null) titelText.text = mode.ToString().Replace("Mode", "").ToUpperInvariant();
        if (descriptionText != null)
            descriptionText.text = "Reach <size=50><color=#F7DCCA>" + GameManager.Return_String_In_Currency_Formate(score)
                + "</color></size> score to unlock this mode";
    }

    public void Close_Btn()
    {
        GameManager.inst?.Play_Click_Sound();
        GameManager.Close_PopUp(gameObject);
    }

    /// <summary>
    /// Done here rather than in Close_Btn, so destruction by another route also clears the entry.
    /// </summary>
    protected override void OnDestroy() => GameDataManager.inst?.activeScreenList.Remove(gameObject);
}
