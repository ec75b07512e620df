using Quillora.Engine;

namespace Quillora;

/// <summary>The pop-up that asks the player to confirm leaving the game.</summary>
public class ExitScreenController : Component
{
    bool answered;

    protected override void Start() => GameManager.inst?.Play_PopUp_Sound();

    public void No_Button_Click()
    {
        if (answered) return;
        answered = true;
        GameManager.inst?.Play_Click_Sound();
        GameManager.Close_PopUp(gameObject);
    }

    /// <summary>Ends the game; the record is saved as the application quits.</summary>
    public void Yes_Button_Click()
    {
        if (answered) return;
        answered = true;
        GameManager.inst?.Play_Click_Sound();
        Application.Quit();
    }

    protected override void OnDestroy() => GameDataManager.inst?.activeScreenList.Remove(gameObject);
}
