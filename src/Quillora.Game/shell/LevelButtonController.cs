/*
 * Decides whether one level can be played by looking it up in the stored progress table under the
 * selected pack's key and the button's own place among its siblings. Start does the lookup once,
 * dresses the button as opened or locked, then attaches the click handler. A click on an opened
 * level records it as the last played one and moves on to the gameplay screen.
 */
using Quillora.Engine;

namespace Quillora;

/// <summary>One level on the level selection screen: its number and stars when opened, a lock when not.</summary>
public class LevelButtonController : Component
{
    public Image? bgImg;
    public Text? titleText;
    public SceneObject? starContainerObj;
    public SceneObject? levelNumberObj;
    public SceneObject? lockImgObj;
    /// <summary>The ring on the level to play next: opened, not yet completed.</summary>
    public SceneObject? currentMarkObj;
    public string starEmpty = "Sprite/GamePlayScreen/StarSlot";
    public string starFilled = "Sprite/GamePlayScreen/StarLit";
    public string lockedBgSprite = "Sprite/UI/LevelTileLocked";
    public string unlockedBgSprite = "Sprite/UI/LevelTile";
    public Button? button;
    public bool is_Locked = true;

    /// <summary>Set once the button has decided whether its level is opened.</summary>
    public bool Ready { get; private set; }

    /// <summary>
    /// Taken from the level's record in Start before Unlock_Button_Set runs, because that method
    /// draws the stars from it.
    /// </summary>
    int stars;

    /// <summary>The level's number: the button's place among the buttons, from 1.</summary>
    public int Level_Number => gameObject.GetSiblingIndex() + 1;

    static GameDataManager Gdm => GameDataManager.inst!;

    protected override void Start()
    {
        button = GetComponent<Button>();
        int n = Level_Number;
        if (titleText != null) titleText.text = n.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
        LevelDataManage.currentModeDataDic = StoredTables.Read(Gdm.selectedMode);
        // The pack key must be chosen before this screen's buttons start, since it selects the
        // inner table. A level counts as opened when a record exists, even one with no stars.
        string pack = GameManager.inst!.selectedFileFor_LevelSelectionScreen;
        if (LevelDataManage.currentModeDataDic.TryGetValue(pack, out var levels) && levels.TryGetValue(n, out var record))
        {
            is_Locked = false;
            stars = record.star;
            Unlock_Button_Set();
            currentMarkObj?.SetActive(!record.completed);
        }
        else
        {
            is_Locked = true;
            Locked_Button_Set();
        }
        Setupbuttonclicklistner();
        Ready = true;
    }

    protected override void OnApplicationFocus(bool focus) => Setupbuttonclicklistner();

    public void Unlock_Button_Set()
    {
        levelNumberObj?.SetActive(true);
        starContainerObj?.SetActive(true);
        lockImgObj?.SetActive(false);
        if (bgImg != null) bgImg.spritePath = unlockedBgSprite;
        if (starContainerObj == null) return;
        // With 2 stars, children 0 and 1 get the filled sprite and child 2 the empty one. A
        // container with fewer children is filled only as far as it goes.
        for (int i = 0; i < 3 && i < starContainerObj.childCount; i++)
        {
            var img = starContainerObj.GetChild(i).GetComponent<Image>();
            if (img != null) img.spritePath = i < stars ? starFilled : starEmpty;
        }
    }

    public void Locked_Button_Set()
    {
        levelNumberObj?.SetActive(false);
        starContainerObj?.SetActive(false);
        lockImgObj?.SetActive(true);
        if (bgImg != null) bgImg.spritePath = lockedBgSprite;
    }

    /// <summary>
    /// Runs from Start and again on focus changes, so old listeners are removed first; otherwise
    /// one press would run On_Click several times. Before Start finds the button it does nothing.
    /// </summary>
    public void Setupbuttonclicklistner()
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(On_Click);
    }

    public void On_Click()
    {
        if (is_Locked) return;
        var gm = GameManager.inst!;
        // The last-played record is filled in before the gameplay screen is created, so anything
        // that reads it during creation already sees this level.
        var last = Gdm.Game_Current_Data.last_Played_Levels;
        last.Mode = Gdm.selectedMode.ToString();
        last.FileName = gm.selectedFileFor_LevelSelectionScreen;
        last.LevelNumber = Level_Number;
        gm.Instantiate_GameplayScreen();
        if (GameManager.IsOpen(gm.levelSelectionScreen)) SceneObject.Destroy(gm.levelSelectionScreen!);
        if (GameManager.IsOpen(gm.modeScreen)) SceneObject.Destroy(gm.modeScreen!);
    }
}
