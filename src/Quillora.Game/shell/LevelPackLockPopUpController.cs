using Quillora.Engine;

namespace Quillora;

/// <summary>The pop-up over the mode screen that names the pack to clear before a locked one opens.</summary>
public class LevelPackLockPopUpController : Component
{
    public Text? titelText;
    public Text? descriptionText;

    protected override void Start() => GameManager.inst?.Play_PopUp_Sound();

    public void Set_Detail(string titelName, string previosPackName)
    {
        if (titelText != null) titelText.text = titelName;
        if (descriptionText != null)
            descriptionText.text = "Clear <size=50><color=#F7DCCA>" + previosPackName + "</color></size>\nto Play this pack";
    }

    public void Close_Btn()
    {
        GameManager.inst?.Play_Click_Sound();
        GameManager.Close_PopUp(gameObject);
    }

    protected override void OnDestroy() => GameDataManager.inst?.activeScreenList.Remove(gameObject);
}
