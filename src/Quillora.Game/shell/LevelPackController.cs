/*
 * Shows one pack according to the selected mode's progress table, which is keyed by the pack's
 * zero-based sibling index written as text. Start reads the table, settles open or locked, and
 * then sets the look, the completed count and the click handler. A click on an open pack passes
 * its key to the level selection screen through GameManager, while a locked one raises a pop-up
 * naming the pack before it.
 */
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// One pack on the mode screen: its name, and either how many of its 50 levels are completed (with a
/// badge once all are) or a lock. A pack is open exactly when the mode's progress table holds it.
/// </summary>
public class LevelPackController : Component
{
    public SceneObject? lockImgObj;
    public SceneObject? lockedTextObj;
    public SceneObject? levelDetailObj;
    public SceneObject? badgeImgObj;
    public Text? headerText;
    public Text? levelDetailText;
    public Image? bgImg;
    public string lockedSprite = "Sprite/UI/PackPlankLocked";
    public string unlockedSprite = "Sprite/UI/PackPlank";
    public bool is_Locked = true;
    public Button? button;

    /// <summary>Entries of a pack whose 50 levels are all completed (the 51st is the open one after the last).</summary>
    public const int Cleared_Entries = CurrentLevelLoader.Levels_Per_Pack + 1;

    /// <summary>Set once the button has decided whether its pack is open.</summary>
    public bool Ready { get; private set; }

    int Index => gameObject.GetSiblingIndex();
    static GameDataManager Gdm => GameDataManager.inst!;
    static string Key_Of(int k) => k.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start()
    {
        button = GetComponent<Button>();
        var mode = Gdm.selectedMode;
        LevelDataManage.currentModeDataDic = StoredTables.Read(mode);
        int k = Index;
        var screen = ModeScreenController.inst;
        var names = screen?.levelPackNameList ?? new List<string>();
        // Without a name in the list, the header falls back to a number counted from 1, so index 4
        // reads "PACK 5".
        if (headerText != null) headerText.text = (k < names.Count ? names[k] : "Pack " + (k + 1)).ToUpperInvariant();
        badgeImgObj?.SetActive(false);

        var table = LevelDataManage.currentModeDataDic;
        string key = Key_Of(k);
        bool open = table.ContainsKey(key);
        int count = screen?.levelContainerCount ?? Gdm.Get_Total_Pack_In_Mode(mode);
        var gm = GameManager.inst;
        // With 20 packs the step is 20 / 4 = 5, so packs 0, 5, 10 and 15 open. Requiring at least
        // 4 packs keeps the step from being zero, which would make the remainder throw.
        if (!open && gm != null && gm.is_Test_Mode && count >= 4 && k % (count / 4) == 0)
        {
            // The developer switch opens every quarter's first pack without progress, and keeps it open.
            LevelDataManage.Unlock_New_Pack_In_Mode(key);
            SaveManager.Save_Current_Mode_Data(mode.ToString());
            open = true;
        }
        if (open)
        {
            is_Locked = false;
            Unlock_LevelPack();
            // Start has already hidden the badge, so this call only ever needs to turn it on.
            Set_Star_Detail();
        }
        else
        {
            is_Locked = true;
            Lock_LevelPack();
        }
        Setupbuttonclicklistner();
        Ready = true;
    }

    protected override void OnApplicationFocus(bool focus) => Setupbuttonclicklistner();

    public void Unlock_LevelPack()
    {
        lockImgObj?.SetActive(false);
        lockedTextObj?.SetActive(false);
        levelDetailObj?.SetActive(true);
        if (bgImg != null) bgImg.spritePath = unlockedSprite;
    }

    public void Lock_LevelPack()
    {
        lockImgObj?.SetActive(true);
        lockedTextObj?.SetActive(true);
        levelDetailObj?.SetActive(false);
        badgeImgObj?.SetActive(false);
        if (bgImg != null) bgImg.spritePath = lockedSprite;
    }

    public void Set_Star_Detail()
    {
        // The last entry is the level still to be played, so the completed count is one less: 8
        // entries show 7, and 51 show 50 with the badge. A pack absent from the table counts as 1
        // entry and shows 0.
        int n = LevelDataManage.currentModeDataDic.TryGetValue(Key_Of(Index), out var pack) ? pack.Count : 1;
        if (n == Cleared_Entries) badgeImgObj?.SetActive(true);
        Set_Text(n - 1);
    }

    public void Set_Text(int completedLevel)
    {
        if (levelDetailText != null)
            levelDetailText.text = completedLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + "<color=#E1AD7A><size=50>/" + CurrentLevelLoader.Levels_Per_Pack + "</size></color>";
    }

    /// <summary>
    /// Clearing first keeps repeated focus changes from stacking handlers, which would open several
    /// screens or pop-ups on one press.
    /// </summary>
    public void Setupbuttonclicklistner()
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(On_Click);
    }

    public void On_Click()
    {
        var gm = GameManager.inst!;
        int k = Index;
        if (is_Locked)
        {
            // The pop-up has to be created first, because its controller is fetched from
            // GameManager just below to receive the two names.
            gm.Instantiate_LevelPackLockPopUp();
            var names = ModeScreenController.inst?.levelPackNameList ?? new List<string>();
            // For k = 3 this is names[2]; if the list is too short it becomes "PACK 3", which is
            // that same previous pack counted from 1.
            string previous = k >= 1 && k - 1 < names.Count ? names[k - 1].ToUpperInvariant() : "PACK " + k;
            gm.levelPackLockPopUpScreen?.GetComponent<LevelPackLockPopUpController>()?.Set_Detail(headerText?.text ?? "", previous);
            return;
        }
        gm.Play_Click_Sound();
        // Set before the level screen is created, since its buttons look up their records under
        // this key when they start.
        gm.selectedFileFor_LevelSelectionScreen = Key_Of(k);
        gm.Instantiate_LevelSelectionScreen();
        if (GameManager.IsOpen(gm.modeScreen)) SceneObject.Destroy(gm.modeScreen!);
    }
}
