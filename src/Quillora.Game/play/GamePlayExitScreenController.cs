using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The pop-up that asks whether to leave the level. While it exists the level is paused: the Time
/// mode's countdown stops, and in Moving mode the ball stands still with its rolling sound muted.
/// Yes goes home (through an interstitial when one is ready); No closes it and the level goes on.
/// </summary>
public class GamePlayExitScreenController : Component
{
    static bool Moving => GameDataManager.inst?.selectedMode == GameDataManager.Mode.MovingMode;

    bool leaving;

    protected override void Start()
    {
        GameManager.inst?.Play_PopUp_Sound();
        GamePlayScreenController.inst?.Stop_Timer();
        try
        {
            BallController.inst!.Set_At_Lower();
            if (Moving)
            {
                BallController.inst.is_Ball_Roll = false;
                AudioManager.inst!.Set_Ball_Roll_Volume(false);
            }
        }
        catch (Exception)
        {
            // With no ball (or no sound player) the pop-up opens all the same.
        }
    }

    public void No_Button_Click()
    {
        if (leaving) return;
        leaving = true;
        GameManager.inst?.Play_Click_Sound();
        GetComponent<Animator>()?.SetTrigger("Close");
        if (Moving)
        {
            try { AudioManager.inst!.Set_Ball_Roll_Volume(true); }
            catch (Exception) { /* the pop-up closes regardless */ }
        }
        SceneObject.Destroy(gameObject, 0.2f);
    }

    public void Yes_Button_Click()
    {
        if (leaving) return;
        leaving = true;
        var gm = GameManager.inst!;
        gm.Play_Click_Sound();
        // The level is left either way: its rolling sound, muted while the pop-up is open, stops too.
        try { AudioManager.inst?.Stop_Ball_Roll_Sound(); }
        catch (Exception) { /* leaving does not depend on it */ }
        // With an advert shown, its closing goes home; the pop-up stays until then.
        if (AdsManager.inst != null && AdsManager.inst.ShowInterstitial("GamePlayToHome")) return;
        gm.Show_Home_Screen();
    }

    protected override void OnDestroy()
    {
        try
        {
            GamePlayScreenController.inst?.Start_Timer();
            if (Moving)
            {
                BallController.inst!.Set_At_Upper();
                BallController.inst.is_Ball_Roll = true;
            }
        }
        catch (Exception)
        {
            // Resuming never keeps the pop-up in the list.
        }
        GameDataManager.inst?.activeScreenList.Remove(gameObject);
    }
}
