using System.Globalization;
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// Plays levels of one mode in a row as a player settling in for a while would: from the home screen
/// to the mode's level to play next through the mode, pack and level buttons, then each level after it
/// through the level-complete screen's Next button. Each level is played and Next pressed by a
/// <see cref="MenuWalker"/> (the first one walks the menus; the later ones find the board already
/// open). A level's result is handed on as soon as its progress has been saved. Called once before
/// every frame with the pointer and wheel injectors of whatever drives the scene.
/// </summary>
public sealed class SessionPlayer
{
    public GameDataManager.Mode mode { get; }
    public int count { get; }

    readonly Action<Vector2> down, move, up;
    readonly Action<float> wheel;
    readonly Action<AutoPlayer.Outcome> completed;
    MenuWalker? walker;
    bool reported;
    int played;

    /// <param name="completed">Called once per won level, on the frame its progress has been saved.</param>
    public SessionPlayer(GameDataManager.Mode mode, int count, Action<Vector2> down, Action<Vector2> move, Action<Vector2> up,
        Action<float> wheel, Action<AutoPlayer.Outcome> completed)
    {
        this.mode = mode;
        this.count = count;
        this.down = down;
        this.move = move;
        this.up = up;
        this.wheel = wheel;
        this.completed = completed;
    }

    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public string FailReason { get; private set; } = "";
    /// <summary>The level lost (a game over), if one was.</summary>
    public bool Lost { get; private set; }
    /// <summary>Levels won so far.</summary>
    public int Played => played;
    /// <summary>Where the first level was: the mode's level to play next when the session started.</summary>
    public (int Pack, int Level) First { get; private set; }
    public MenuWalker? Walker => walker;

    /// <summary>
    /// The mode's level to play next: the level the game record points at when it is in this mode (what
    /// the home screen's Play button would continue), else the first level not yet completed in the
    /// pack opened last, else the first level of the pack after it.
    /// </summary>
    public static (int Pack, int Level) Next_Level(GameDataManager.Mode mode)
    {
        var last = GameDataManager.inst!.Game_Current_Data.last_Played_Levels;
        if (last.Mode == mode.ToString() && LoadManager.Pack_Index(last.FileName, mode) is { } lastPack && LoadManager.Is_Level(last.LevelNumber))
            return (lastPack, last.LevelNumber);
        var table = LoadManager.Get_Current_Mode_Data(mode);
        int packs = GameDataManager.Pack_Count(mode);
        for (int i = table.Count - 1; i >= 0; i--)
        {
            var (key, levels) = table.GetAt(i);
            if (LoadManager.Pack_Index(key, mode) is not { } pack) continue;
            foreach (var (level, entry) in levels)
                if (LoadManager.Is_Level(level) && !entry.completed) return (pack, level);
            return (pack < packs - 1 ? pack + 1 : 0, 1);
        }
        return (0, 1);
    }

    /// <summary>One frame: the walker in charge plays; a saved level is reported and the next walker takes over after Next.</summary>
    public void Step()
    {
        if (Finished) return;
        if (walker == null)
        {
            First = Next_Level(mode);
            // A mode or pack the progress has not opened is opened first, as --autoplay --from-home does.
            PlayStart.Open_In_Progress(mode, First.Pack, First.Level);
            walker = new MenuWalker(mode, First.Pack, First.Level, down, move, up, wheel);
        }
        walker.Step();
        var player = walker.Player;
        if (!reported && player.Finished && !player.Failed && !player.Lost)
        {
            reported = true;
            played++;
            completed(player.Result());
            if (played >= count)
            {
                Finished = true;
                return;
            }
        }
        if (!walker.Finished) return;
        if (walker.Failed || player.Lost)
        {
            Failed = walker.Failed;
            Lost = player.Lost;
            FailReason = walker.Failed ? walker.FailReason : "the level was lost (game over)";
            Finished = true;
            return;
        }
        // Next has opened the following level on the board: a new walker plays it from there.
        var last = GameDataManager.inst!.Game_Current_Data.last_Played_Levels;
        int pack = int.Parse(last.FileName, CultureInfo.InvariantCulture);
        walker = new MenuWalker(mode, pack, last.LevelNumber, down, move, up, wheel);
        reported = false;
    }
}
