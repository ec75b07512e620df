using System.Collections;
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The ball: rolls the completed track segment by segment into the finish block. In the Moving mode it
/// also carries the run block by block while the board is still changing (BallController.Moving.cs).
/// </summary>
public partial class BallController : Component
{
    public static BallController? inst;

    // Room for a track through every cell of the largest board, so the path check refilling it after
    // each move never grows it mid-level.
    public List<Route> routes = new(64);
    public RectTransform? rect;
    public Animator? animator;
    public int rootToGo;
    public float tParam;
    public Vector2 ballPosition;
    public float speed = 5f;
    public float speed_For_MovingMode = 0.2f;
    public int speedMultiplier = 1;
    public int movingMode_speedMultiplier = 1;
    public bool is_Move;
    // Room for every cell of the largest board: the launch fills it with the xylophone blocks.
    public List<int> xylo_Block_Route_Index_In_Grid = new(64);
    public int current_BlockNumb;
    public bool has_Child_Change;
    public int routNumber;
    public bool is_Reverse;
    public bool is_Ball_Roll = true;

    float startBlockSpeed, endBlocksSpeed;
    SegmentRun? run;

    protected override void Awake() => inst = this;

    protected override void Start()
    {
        is_Move = false;
        rootToGo = 0;
        tParam = 0f;
        current_BlockNumb = 0;
        rect = transform;
        animator = gameObject.GetComponent<Animator>();
        // The routine that steps the roll is set going with the ball, and the segment run made, so the
        // launch makes no garbage.
        run ??= new SegmentRun(this);
        stepper = StartCoroutine(StepSegments());
        Schedule_Moving_Mode_Run();
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    /// <summary>Moving mode: the ball gets a drawing layer of its own, above every block though it is a child of one.</summary>
    public void Set_At_Upper()
    {
        if (GameDataManager.inst?.selectedMode != GameDataManager.Mode.MovingMode) return;
        try
        {
            var layer = gameObject.GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
            layer.overrideSorting = true;
            layer.sortingOrder = 1;
            layer.enabled = true;
        }
        catch (Exception)
        {
            // The ball rolls on drawn in place.
        }
    }

    /// <summary>Moving mode: the ball's own layer is switched off, so pop-ups and end screens cover it.</summary>
    public void Set_At_Lower()
    {
        if (GameDataManager.inst?.selectedMode != GameDataManager.Mode.MovingMode) return;
        try
        {
            var layer = gameObject.GetComponent<Canvas>();
            if (layer != null) layer.enabled = false;
        }
        catch (Exception)
        {
            // The screen opens regardless.
        }
    }

    /// <summary>Launch: the ball leaves the start block and starts rolling.</summary>
    public void Start_Moving_Ball()
    {
        var play = GamePlayScreenController.inst;
        if (play != null) gameObject.SetParent(play.gameObject, true);
        xylo_Block_Route_Index_In_Grid.Clear();
        var grid = play?.gridRT;
        if (grid != null)
        {
            for (int c = 0; c < grid.childCount; c++)
            {
                var cell = grid.GetChild(c);
                if (cell.childCount == 0) continue;
                var img = cell.GetChild(0).GetComponent<Image>();
                if (img != null && (img.spritePath ?? "").Contains("Xylo")) xylo_Block_Route_Index_In_Grid.Add(c);
            }
        }
        is_Move = true;
        AudioManager.inst?.Play_Ball_Roll_Sound();
    }

    protected override void Update()
    {
        if (!is_Move) return;
        // One routine steps every segment of the roll at the end of the frame (started again only if
        // something stopped it), so a segment costs no garbage.
        if (stepper == null || stepper.IsDone) stepper = StartCoroutine(StepSegments());
        var segment = DefaultMove(rootToGo);
        segmentRunning = segment.MoveNext();
    }

    Coroutine? stepper;
    bool segmentRunning;

    IEnumerator StepSegments()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (segmentRunning) segmentRunning = run!.MoveNext();
        }
    }

    /// <summary>Runs one segment of the track.</summary>
    public IEnumerator DefaultMove(int routeNumber)
    {
        run ??= new SegmentRun(this);
        run.Begin(routeNumber);
        return run;
    }

    static Vector2 WorldOf(SceneObject o) { var p = o.transform.position; return new Vector2(p.X, p.Y); }

    /// <summary>The segment run as a reusable routine, so rolling allocates nothing per segment.</summary>
    sealed class SegmentRun : IEnumerator
    {
        readonly BallController ball;
        int routeNumber;
        Vector2 p0, p1, p2, p3;
        bool started, done;

        public SegmentRun(BallController ball) => this.ball = ball;
        public object? Current => done ? null : WaitForEndOfFrame.Instance;
        public void Reset() { }

        public void Begin(int number)
        {
            routeNumber = number;
            started = false;
            done = false;
        }

        public bool MoveNext()
        {
            if (done) return false;
            var b = ball;
            if (!started)
            {
                started = true;
                b.is_Move = false;
                var route = b.routes[routeNumber].gameObject;
                p0 = WorldOf(route.GetChild(0));
                p1 = WorldOf(route.GetChild(1));
                p2 = WorldOf(route.GetChild(2));
                p3 = WorldOf(route.GetChild(3));
                if (routeNumber < b.routes.Count - 1)
                {
                    var nextCell = b.routes[routeNumber + 1].Cell;
                    if (nextCell != null && b.xylo_Block_Route_Index_In_Grid.Contains(nextCell.indexInGrid))
                        AudioManager.inst?.Invoke(nameof(AudioManager.Play_Xylo_Sound), 0.05f);
                }
                b.startBlockSpeed = b.speed * 2.5f;
                b.endBlocksSpeed = b.speed / 1.4f;
            }

            if (b.tParam < 1f)
            {
                b.tParam += Time.deltaTime * b.Rate(routeNumber);
                float t = b.tParam, u = 1f - t;
                b.ballPosition = u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
                b.transform.position = new Vector3(b.ballPosition, 0f);
                return true;
            }

            b.End_Of_Segment();
            done = true;
            return false;
        }
    }

    /// <summary>Curve-parameter rate of a segment: fast off the start, slower over the last three.</summary>
    float Rate(int routeNumber)
    {
        int n = routes.Count;
        if (GameDataManager.inst!.selectedMode == GameDataManager.Mode.MovingMode) return speed;
        if (routeNumber == 0) return startBlockSpeed;
        if (routeNumber >= n - 3 && routeNumber < n - 1) return endBlocksSpeed;
        if (routeNumber == n - 1) return endBlocksSpeed - 0.2f;
        return speed * speedMultiplier;
    }

    void End_Of_Segment()
    {
        tParam = 0f;
        var holder = gameObject.parent?.parent;
        var block = holder?.GetComponent<BlockController>();
        if (block?.star != null && !block.star.isDestroying && block.star.activeInHierarchy)
            block.star.GetComponent<StarController>()?.Star_Move_Set_Up();

        int n = routes.Count;
        rootToGo += 1;
        if (rootToGo > n - 4 && animator != null) animator.enabled = true;
        if (rootToGo > n - 3)
        {
            AudioManager.inst?.Play("BallHit");
            AudioManager.inst?.Ball_Roll_Sound_Fed_Out();
        }
        if (rootToGo <= n - 1)
        {
            is_Move = true;
            return;
        }

        rootToGo = 0;
        is_Move = false;
        var finish = SceneObject.FindWithTag("finish");
        if (finish != null) gameObject.SetParent(finish, true);
        transform.position = routes[n - 1].gameObject.GetChild(3).transform.position;
        GameManager.inst?.Invoke(nameof(GameManager.Instantiate_GameOverScreen), 1f);
    }
}
