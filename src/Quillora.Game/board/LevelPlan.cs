namespace Quillora;

/// <summary>What the levels of one folder of a mode look like and how hard they get.</summary>
public sealed class LevelPlan
{
    public GameDataManager.Mode Mode;
    public int Folder;
    public int Low, High;
    /// <summary>Levels up to this number are 4x4 (where the folder mixes sizes), the rest use Size.</summary>
    public int SmallUntil;
    public int Size;
    public bool Stars, Crossings, Moving;
    public double TurnableShare, FixedShare, XyloShare;
    public int MaxFree = 1;
    /// <summary>Every level of the plan aims at the one band Low..High (the daily puzzle), not a rise through a folder.</summary>
    public bool FixedBand;

    public int GridSide(int level) => level <= SmallUntil ? 4 : Size;

    /// <summary>The planned optimum of a level: a rise through the folder with a few easier breathers.</summary>
    public int Target(int level)
    {
        if (FixedBand) return (Low + High + 1) / 2;
        if (level == 1)
        {
            if (Mode == GameDataManager.Mode.ClassicMode && Folder == 0) return 2;
            return Low;
        }
        double x = (level - 1) / 49.0;
        int t = (int)Math.Round(Low + (High - Low) * x);
        if (level % 10 == 6 || level % 10 == 1) t -= Math.Max(1, (High - Low) / 5); // breathers
        return Math.Clamp(t, Low, High);
    }

    public (int Lo, int Hi) Band(int level)
    {
        if (FixedBand) return (Low, High);
        if (level == 1 && Mode == GameDataManager.Mode.ClassicMode && Folder == 0) return (1, 2);
        int t = Target(level);
        return (Math.Max(Low, t - 1), Math.Min(High, t + 1));
    }

    /// <summary>The daily puzzle's folder number: no pack's folder, so its seeds are its own.</summary>
    public const int Daily_Folder = 7;

    /// <summary>A daily puzzle: a Target-mode board of one size whose optimum lies in low..high.</summary>
    public static LevelPlan Daily(int side, int low, int high) => new()
    {
        Mode = GameDataManager.Mode.TargetMode, Folder = Daily_Folder, Low = low, High = high, Size = side, SmallUntil = 0,
        TurnableShare = 0.45, FixedShare = 0.4, XyloShare = 0.3, FixedBand = true,
    };

    public static LevelPlan For(GameDataManager.Mode mode, int folder)
    {
        var s = new LevelPlan { Mode = mode, Folder = folder };
        switch (mode)
        {
            case GameDataManager.Mode.ClassicMode:
                s.Stars = true; s.TurnableShare = 0.35; s.FixedShare = 0.35; s.XyloShare = 0.3;
                if (folder == 0) { s.Low = 1; s.High = 9; s.Size = 4; s.SmallUntil = 50; }
                else { s.Low = 3; s.High = 12; s.Size = 5; s.SmallUntil = 20; }
                break;
            case GameDataManager.Mode.AdvanceMode:
                s.Stars = true; s.TurnableShare = 1; s.FixedShare = 1; s.XyloShare = 0.35; s.Size = 5; s.SmallUntil = 0;
                if (folder == 0) { s.Low = 4; s.High = 14; } else { s.Low = 6; s.High = 16; }
                break;
            case GameDataManager.Mode.ExtremeMode:
                s.Stars = true; s.Crossings = true; s.TurnableShare = 1; s.FixedShare = 1; s.XyloShare = 0.35; s.Size = 6; s.MaxFree = 2;
                if (folder == 0) { s.Low = 8; s.High = 20; } else { s.Low = 10; s.High = 22; }
                break;
            case GameDataManager.Mode.TargetMode:
                s.TurnableShare = 0.4; s.FixedShare = 0.4; s.XyloShare = 0.3; s.Size = 5;
                if (folder == 0) { s.Low = 3; s.High = 12; s.SmallUntil = 25; } else { s.Low = 5; s.High = 15; }
                break;
            case GameDataManager.Mode.TimeMode:
                s.TurnableShare = 0.4; s.FixedShare = 0.4; s.XyloShare = 0.3; s.Size = 5;
                if (folder == 0) { s.Low = 3; s.High = 10; s.SmallUntil = 25; } else { s.Low = 4; s.High = 12; }
                break;
            case GameDataManager.Mode.MovingMode:
                s.Moving = true; s.FixedShare = 0.35; s.XyloShare = 0.3; s.Size = 5;
                if (folder == 0) { s.Low = 2; s.High = 8; s.SmallUntil = 25; } else { s.Low = 3; s.High = 10; }
                break;
        }
        return s;
    }
}
