namespace Quillora;

/// <summary>The stars a completed level earns: the ball's stars in the free modes, moves or time in the others.</summary>
public static class LevelStars
{
    public static int Earned(GameDataManager.Mode mode, GamePlayScreenController play)
    {
        switch (mode)
        {
            case GameDataManager.Mode.ClassicMode:
            case GameDataManager.Mode.AdvanceMode:
            case GameDataManager.Mode.ExtremeMode:
                return play.collectedStar;
            case GameDataManager.Mode.TargetMode:
            case GameDataManager.Mode.MovingMode:
                return play.currentMove <= play.targetMove ? 3 : play.currentMove <= play.targetMove + 3 ? 2 : 1;
            case GameDataManager.Mode.TimeMode:
                int elapsed = TimeModeTimeManager.Get_Target_Time_From_TargetMove(play.currentLevelData) - play.targetTime;
                return TimeModeTimeManager.Get_Star_From_Move(play.currentLevelData, elapsed);
            default:
                return 1;
        }
    }
}
