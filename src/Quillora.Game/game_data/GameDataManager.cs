using Quillora.Engine;

namespace Quillora;

/// <summary>The long-lived holder of the state that every screen shares.</summary>
public sealed class GameDataManager : Component
{
    public enum Mode
    {
        ClassicMode = 0,
        AdvanceMode = 1,
        ExtremeMode = 2,
        TargetMode = 3,
        MovingMode = 4,
        TimeMode = 5,
    }

    /// <summary>Packs per mode when neither the scene nor the settings give another count.</summary>
    public const int Default_Pack_Count_Value = 10;

    public static GameDataManager? inst;

    // Packs offered in each mode; from the "pack_count_<Mode>" settings unless the scene sets them.
    public int claasicModeFileCount = Default_Pack_Count(Mode.ClassicMode);
    public int advanceModeFileCount = Default_Pack_Count(Mode.AdvanceMode);
    public int extremeModeFileCount = Default_Pack_Count(Mode.ExtremeMode);
    public int targetModeFileCount = Default_Pack_Count(Mode.TargetMode);
    public int movingModeFileCount = Default_Pack_Count(Mode.MovingMode);
    public int timeModeFileCount = Default_Pack_Count(Mode.TimeMode);

    protected override void Awake()
    {
        inst = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(inst, this)) inst = null;
    }

    /// <summary>The pack count of a mode; 0 for a value outside the enumeration.</summary>
    public int Get_Total_Pack_In_Mode(Mode mode) => mode switch
    {
        Mode.ClassicMode => claasicModeFileCount,
        Mode.AdvanceMode => advanceModeFileCount,
        Mode.ExtremeMode => extremeModeFileCount,
        Mode.TargetMode => targetModeFileCount,
        Mode.MovingMode => movingModeFileCount,
        Mode.TimeMode => timeModeFileCount,
        _ => 0,
    };

    /// <summary>
    /// The pack count of a mode with or without a scene: the live instance's when there is one, else the
    /// configured default. Level loading and the level tool go through this.
    /// </summary>
    public static int Pack_Count(Mode mode) =>
        inst is { } live && live.exists ? live.Get_Total_Pack_In_Mode(mode) : Default_Pack_Count(mode);

    /// <summary>The configured pack count of a mode (setting "pack_count_" + mode, 10 when unset); 0 outside the enumeration.</summary>
    public static int Default_Pack_Count(Mode mode) =>
        Enum.IsDefined(mode) ? Settings.GetInt("pack_count_" + mode, Default_Pack_Count_Value) : 0;
}
