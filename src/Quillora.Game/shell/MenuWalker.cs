using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// Reaches a level from the home screen as a person would: after the splash it presses the mode's
/// button, scrolls the pack list with the wheel until the pack is in view and presses it, does the
/// same for the level, lets the autoplayer play the level, and on the level-complete screen presses
/// Next (closing an advert on the way). It notes each screen it sees in front, in order. Called once
/// before every frame with the pointer and wheel injectors of whatever drives the scene.
/// </summary>
public sealed class MenuWalker
{
    public GameDataManager.Mode mode { get; }
    public int pack { get; }
    public int level { get; }

    readonly Action<Vector2> down, move, up;
    readonly Action<float> wheel;
    readonly AutoPlayer autoPlayer;
    readonly List<string> via = new();
    Vector2? releaseAt;
    int wait;
    int frames;
    bool pressedNext;
    AutoPlayer.Outcome? outcome;

    /// <summary>Frames the whole walk may take before it is given up.</summary>
    public const int Frame_Limit = 60 * 240;
    /// <summary>Frames a person lets pass between two presses.</summary>
    public const int Look_Frames = 20;

    public MenuWalker(GameDataManager.Mode mode, int pack, int level,
        Action<Vector2> down, Action<Vector2> move, Action<Vector2> up, Action<float> wheel, bool withHint = false)
    {
        this.mode = mode;
        this.pack = pack;
        this.level = level;
        this.down = down;
        this.move = move;
        this.up = up;
        this.wheel = wheel;
        autoPlayer = new AutoPlayer(down, move, up, withHint);
    }

    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public string FailReason { get; private set; } = "";
    public AutoPlayer Player => autoPlayer;
    /// <summary>The screens seen in front, in order, each once per visit.</summary>
    public IReadOnlyList<string> Via => via;
    public int Frames => frames;

    /// <summary>The level's result as the level-complete screen saved it, with the walk's frames.</summary>
    public AutoPlayer.Outcome Result() =>
        (outcome ?? autoPlayer.Result()) with { frames = frames };

    /// <summary>One frame: note the screen in front, then inject the pointer action for the coming tick.</summary>
    public void Step()
    {
        if (Finished) return;
        frames++;
        Note_Front();
        if (frames > Frame_Limit)
        {
            Fail("gave up on the screen '" + (ScreenNames.Front() ?? "none") + "'");
            return;
        }
        if (releaseAt is { } at)
        {
            up(at);
            releaseAt = null;
            wait = Look_Frames;
            return;
        }
        if (wait > 0) { wait--; return; }

        var gm = GameManager.inst;
        if (gm == null) return;
        // An advert in the way (over the splash, say) is closed as soon as it can be.
        if (AdsManager.inst != null && AdsManager.inst.Full_Screen_Showing)
        {
            var close = Topmost_Active("AdCloseBtn");
            if (close != null) Press(close);
            return;
        }
        if (outcome != null)
        {
            After_The_Level(gm);
            return;
        }
        if (GamePlayScreenController.inst != null && GameManager.IsOpen(gm.gamePlayScreen))
        {
            Play_The_Level();
            return;
        }
        switch (ScreenNames.Front())
        {
            case ScreenNames.Home:
                var button = gm.homeScreen!.Find(mode + "Btn");
                var badge = button?.GetComponent<ModeLockController>();
                // The badges are decided a moment after the home screen shows.
                if (button == null || frames < 10 || HomeScreenController.inst!.IsInvoking(nameof(HomeScreenController.Check_Mode_Unlock_Or_Not))) return;
                if (badge != null && badge.Is_Locked) { Fail(mode + " is locked on the home screen"); return; }
                Press(button);
                break;
            case ScreenNames.Mode:
                var packs = ModeScreenController.inst?.Pack_Buttons().ToList();
                if (packs == null || packs.Count <= pack || !packs.All(p => p.Ready)) return;
                Reach(packs[pack].gameObject, ModeScreenController.inst!.gameObject);
                break;
            case ScreenNames.Levels:
                var screen = gm.levelSelectionScreen?.GetComponent<LevelSelectionScreenController>();
                var levels = screen?.Level_Buttons();
                if (levels == null || levels.Count < level || !levels.All(l => l.Ready)) return;
                if (levels[level - 1].is_Locked) { Fail($"level {level} is locked on the level selection screen"); return; }
                Reach(levels[level - 1].gameObject, screen!.gameObject);
                break;
        }
    }

    void Note_Front()
    {
        var front = ScreenNames.Front();
        if (front != null && (via.Count == 0 || via[^1] != front)) via.Add(front);
    }

    void Play_The_Level()
    {
        autoPlayer.Step();
        if (!autoPlayer.Finished) return;
        if (autoPlayer.Failed || autoPlayer.Lost)
        {
            outcome = autoPlayer.Result();
            Finished = true;
            Failed = autoPlayer.Failed;
            FailReason = autoPlayer.FailReason;
            return;
        }
        outcome = autoPlayer.Result();
    }

    /// <summary>On the level-complete screen: Next, past an advert if one shows, until the next level is on the board.</summary>
    void After_The_Level(GameManager gm)
    {
        var complete = GameCompleteScreenControll.inst;
        if (complete != null && complete.exists)
        {
            if (!complete.is_Button_Interactable || pressedNext) return;
            var next = complete.nextBtn?.gameObject;
            if (next == null) { Fail("the level-complete screen has no Next button"); return; }
            pressedNext = true;
            Press(next);
            return;
        }
        if (pressedNext && GamePlayScreenController.inst != null && !GameDataManager.inst!.is_Game_Complete) Finished = true;
    }

    /// <summary>Scrolls the list with the wheel until the button is wholly in view, then presses it.</summary>
    void Reach(SceneObject button, SceneObject screen)
    {
        if (!Scroll_Into_View(button, screen, move, wheel))
        {
            wait = 2;
            return;
        }
        Press(button);
    }

    /// <summary>
    /// True when the button lies wholly inside its screen's scrolled list (or the screen has none);
    /// otherwise one turn of the wheel over the list towards it, and false: look again after the list moved.
    /// </summary>
    public static bool Scroll_Into_View(SceneObject button, SceneObject screen, Action<Vector2> move, Action<float> wheel)
    {
        var scroll = screen.GetComponentInChildren<ScrollRect>();
        if (scroll == null) return true;
        var view = (scroll.viewport ?? scroll.transform).worldRect;
        var r = button.transform.worldRect;
        if (r.yMin >= view.yMin && r.yMax <= view.yMax) return true;
        move(new Vector2(view.center.X, view.center.Y));
        wheel(r.yMin < view.yMin ? -1f : 1f);
        return false;
    }

    void Press(SceneObject button)
    {
        var at = HeadlessHost.CenterOf(button);
        move(at);
        down(at);
        releaseAt = at;
    }

    static SceneObject? Topmost_Active(string name)
    {
        SceneObject? last = null;
        void Walk(SceneObject o)
        {
            if (!o.activeSelf || o.isDestroying) return;
            if (o.name == name) last = o;
            foreach (var c in o.children) Walk(c);
        }
        if (Scene.Current != null) Walk(Scene.Current.Root);
        return last;
    }

    void Fail(string reason)
    {
        Failed = true;
        Finished = true;
        FailReason = reason;
    }
}
