using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The lock badge of a score-locked mode on the home screen. A mode opens for good the first time the
/// home screen is shown with the total score at its threshold: its progress table is then created,
/// and the table alone keeps it open from then on.
/// </summary>
public class ModeLockController : Component
{
    /// <summary>The lockable modes, each with the total score that opens it.</summary>
    public enum ModeUnlockScore
    {
        TargetMode = 11000,
        TimeMode = 21000,
        MovingMode = 41000,
    }

    public static ModeLockController? inst;

    public ModeUnlockScore mode = ModeUnlockScore.TargetMode;
    public SceneObject? lockImageObject;
    /// <summary>The mode's own picture on the button, which the lock takes the place of while it is shown.</summary>
    public SceneObject? modeIconObject;

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(inst, this)) inst = null;
    }

    public void Check_Mode_Unlock_Or_Not()
    {
        string name = mode.ToString();
        var gdm = GameDataManager.inst;
        int score = gdm?.Game_Current_Data.score ?? 0;
        bool testMode = GameManager.inst?.is_Test_Mode ?? false;
        if (score < (int)mode && !Prefs.HasKey(name) && !testMode)
        {
            lockImageObject?.SetActive(true);
            modeIconObject?.SetActive(false);
            return;
        }
        if (!Prefs.HasKey(name)) LoadManager.Add_Default_Data_In_Mode(Get_Mode_Enum_From_String(name));
        lockImageObject?.SetActive(false);
        modeIconObject?.SetActive(true);
    }

    /// <summary>Whether the badge is shown: the mode is locked.</summary>
    public bool Is_Locked => lockImageObject != null && lockImageObject.activeSelf;

    /// <summary>The member of that exact name.</summary>
    /// <exception cref="ArgumentException">no lockable mode has that name</exception>
    public static ModeUnlockScore Get_ModeUnlockScore_Enum_From_String(string str) =>
        Enum.TryParse<ModeUnlockScore>(str, false, out var v) && Enum.IsDefined(v) && v.ToString() == str
            ? v : throw new ArgumentException($"'{str}' is not a score-locked mode", nameof(str));

    /// <summary>The mode of that exact name.</summary>
    /// <exception cref="ArgumentException">no mode has that name</exception>
    public static GameDataManager.Mode Get_Mode_Enum_From_String(string str) =>
        GameDataManager.Mode_From_Name(str) ?? throw new ArgumentException($"'{str}' is not a mode", nameof(str));
}
