using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>A block on the board: follows a drag along one axis, snaps into the free cell, turns on a tap.</summary>
public class BlockController : Component, IPointerDownHandler, IPointerUpHandler
{
    public enum SwipeDirection { Up = 0, Down = 1, Left = 2, Right = 3 }

    public bool dragging;
    public Vector2 offset;
    public Vector3 firstClickPos;
    public bool is_Set_Swipe_Direction;
    public Vector3 startPos;
    public Vector2 anchoredPos;
    /// <summary>Template path of this block after a quarter turn clockwise.</summary>
    public string rotatedObject = "";
    /// <summary>Template path this block was made from.</summary>
    public string template = "";
    public SceneObject? rotateImageObj;
    public SceneObject? star;
    public int currentParent;
    public bool is_Left, is_Right, is_Up, is_Down;
    public bool canMove;
    public bool isRotate;
    public bool isPlaceBlock;
    public float xPos, yPos;
    public SwipeDirection currentSwipeDirection;
    // Room for a long history, so a slide does not grow it mid-level.
    public List<int> allPositionForUndo = new(32);
    public bool isRotatedRotateImage;

    Image? image;
    GamePlayScreenManager.ResetBlock? swipeHandler, resetHandler;

    int childrenAsMade;

    protected override void Awake()
    {
        image = gameObject.GetComponent<Image>();
        swipeHandler = Check_For_Swipe_Direction;
        resetHandler = Reset_Block;
        childrenAsMade = gameObject.childCount;
        // The snap and the turn, made with the block and held back: a slide or a turn makes no garbage.
        snap = transform.AnchorMoveTo(Vector2.Zero, 0f);
        turn = transform.RotateTo(0f, 0f);
        snap.Kill();
        turn.Kill();
        Invoke(nameof(Set_Up_Pos_And_Swipe_Direction), 0.6f);
    }

    /// <summary>
    /// Puts a block a turn replaced back as it was made, to wait among the spares; false when it
    /// carries more than it was made with (the ball, say), so it is let go instead.
    /// </summary>
    public bool Rest_As_Made()
    {
        if (gameObject.childCount != childrenAsMade) return false;
        CancelInvoke();
        Tweens.Kill(gameObject);
        dragging = is_Set_Swipe_Direction = isPlaceBlock = isRotate = canMove = turning = false;
        is_Left = is_Right = is_Up = is_Down = false;
        allPositionForUndo.Clear();
        for (int h = 0; h < gameObject.childCount; h++)
        {
            var holder = gameObject.GetChild(h);
            for (int i = 0; i < holder.childCount; i++)
                if (holder.GetChild(i).GetComponent<Route>() is { is_Revered: true } route) route.Reverse_ControlPoints_Route();
        }
        return true;
    }

    protected override void OnEnable()
    {
        GamePlayScreenManager.Reset_Swipe_Direction_Of_Block += swipeHandler;
        GamePlayScreenManager.Reset_Block_Info += resetHandler;
    }

    protected override void OnDisable()
    {
        GamePlayScreenManager.Reset_Swipe_Direction_Of_Block -= swipeHandler;
        GamePlayScreenManager.Reset_Block_Info -= resetHandler;
    }

    protected override void OnDestroy() => OnDisable();

    BlockParentController? CellCtrl => gameObject.parent?.GetComponent<BlockParentController>();
    int CellIndex => CellCtrl?.indexInGrid ?? BlockParentController.NoCell;
    string Picture => image?.spritePath ?? "";
    static Vector3 V3(Vector3 v) => new(v.X, v.Y, 0f);
    static Vector3 V3(Vector2 v) => new(v.X, v.Y, 0f);
    static Vector2 V2(Vector3 v) => new(v.X, v.Y);

    public void Set_Up_Pos_And_Swipe_Direction()
    {
        var p = transform.position;
        xPos = p.X;
        yPos = p.Y;
        startPos = V3(p);
        anchoredPos = transform.anchoredPosition;
        Check_For_Swipe_Direction();
        string t = gameObject.tag;
        if (t != "start" && t != "finish" && t != "Empty")
            isRotate = rotateImageObj != null && rotateImageObj.activeSelf;
        currentParent = CellIndex;
    }

    public void Check_For_Swipe_Direction()
    {
        var cell = CellCtrl;
        if (cell == null) return;
        is_Right = GamePlayScreenManager.Check_Block_Input_Available(cell.rightBoxNumb);
        if (is_Right) currentSwipeDirection = SwipeDirection.Right;
        is_Left = GamePlayScreenManager.Check_Block_Input_Available(cell.leftBoxNumb);
        if (is_Left) currentSwipeDirection = SwipeDirection.Left;
        is_Up = GamePlayScreenManager.Check_Block_Input_Available(cell.upBoxNumb);
        if (is_Up) currentSwipeDirection = SwipeDirection.Up;
        is_Down = GamePlayScreenManager.Check_Block_Input_Available(cell.downBoxNumb);
        if (is_Down) currentSwipeDirection = SwipeDirection.Down;
        canMove = is_Right || is_Left || is_Up || is_Down;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Picture.Contains("Fixed") || GameDataManager.inst!.is_Game_Complete) return;
        dragging = true;
        var pointer = Input.PointerPosition;
        Finish_Snap();
        // A press always finds the block at rest in its cell; its rest position is taken again here
        // so that a window resized since the last move does not leave it in stale screen positions.
        var rest = transform.position;
        xPos = rest.X;
        yPos = rest.Y;
        startPos = V3(rest);
        offset = pointer - V2(transform.position);
        firstClickPos = V3(pointer);
        isPlaceBlock = false;
        dragCanvas = Scene.Current?.CanvasRect ?? default;
    }

    /// <summary>Where the game area was on the screen when the drag began.</summary>
    Rect dragCanvas;

    /// <summary>
    /// The window changed size under a held block: its drag was measured in the old screen positions,
    /// so the block goes back to rest in its cell and the press goes no further.
    /// </summary>
    void Cancel_Drag_After_Resize()
    {
        if (!isPlaceBlock) Change_Box_Parent_And_Position(gameObject.parent!);
        Reset_Block();
    }

    protected override void Update()
    {
        if (!dragging || !canMove || GameDataManager.inst!.is_Game_Complete) return;
        if (Scene.Current is { } scene && scene.CanvasRect != dragCanvas)
        {
            Cancel_Drag_After_Resize();
            return;
        }
        var gm = GameManager.inst;
        if (gm == null || !gm.is_Move_Block) return;
        var cell = CellCtrl;
        if (cell == null) return;

        var pointer = Input.PointerPosition;
        var first = new Vector2(firstClickPos.X, firstClickPos.Y);
        if (!is_Set_Swipe_Direction && Vector2.Distance(pointer, first) > 0.00001f)
        {
            is_Set_Swipe_Direction = true;
            Decide_Direction(pointer - first);
        }

        bool bothH = is_Left && is_Right, bothV = is_Up && is_Down;
        switch (currentSwipeDirection)
        {
            case SwipeDirection.Left or SwipeDirection.Right when bothH:
                Follow_Horizontal(pointer);
                Check_And_Change_Block_Parent_And_Position(
                    currentSwipeDirection == SwipeDirection.Left ? cell.leftBoxNumb : cell.rightBoxNumb, true);
                break;
            case SwipeDirection.Left:
                if (pointer.X < first.X) Follow_Horizontal(pointer);
                Check_And_Change_Block_Parent_And_Position(cell.leftBoxNumb, true);
                break;
            case SwipeDirection.Right:
                if (pointer.X > first.X) Follow_Horizontal(pointer);
                Check_And_Change_Block_Parent_And_Position(cell.rightBoxNumb, true);
                break;
            case SwipeDirection.Up or SwipeDirection.Down when bothV:
                Follow_Vertical(pointer);
                Check_And_Change_Block_Parent_And_Position(
                    currentSwipeDirection == SwipeDirection.Up ? cell.upBoxNumb : cell.downBoxNumb, false);
                break;
            case SwipeDirection.Down:
                if (pointer.Y < first.Y) Follow_Vertical(pointer);
                Check_And_Change_Block_Parent_And_Position(cell.downBoxNumb, false);
                break;
            case SwipeDirection.Up:
                if (pointer.Y > first.Y) Follow_Vertical(pointer);
                Check_And_Change_Block_Parent_And_Position(cell.upBoxNumb, false);
                break;
        }
    }

    /// <summary>The drag's sector picks the direction when that neighbour is free.</summary>
    void Decide_Direction(Vector2 d)
    {
        float h = 0f;
        float len = d.Length();
        if (len >= 1e-15f)
        {
            float cos = Math.Clamp(d.X / len, -1f, 1f);
            h = MathF.Acos(cos) * (180f / MathF.PI);
            if (d.Y < 0f) h = 360f - h;
        }
        if (h >= 315f || h <= 45f) { if (is_Right) currentSwipeDirection = SwipeDirection.Right; }
        else if (h <= 135f) { if (is_Up) currentSwipeDirection = SwipeDirection.Up; }
        else if (h <= 225f) { if (is_Left) currentSwipeDirection = SwipeDirection.Left; }
        else { if (is_Down) currentSwipeDirection = SwipeDirection.Down; }
    }

    void Follow_Horizontal(Vector2 pointer) => transform.position = new Vector3(pointer.X - offset.X, yPos, 0f);

    void Follow_Vertical(Vector2 pointer) => transform.position = new Vector3(xPos, pointer.Y - offset.Y, 0f);

    /// <summary>Places the block into the target cell once it has travelled more than half a cell.</summary>
    public void Check_And_Change_Block_Parent_And_Position(int childIndex, bool horizontal)
    {
        if (childIndex == BlockParentController.NoCell || isPlaceBlock) return;
        var travel = transform.anchoredPosition - anchoredPos;
        float along = horizontal ? travel.X : travel.Y;
        if (MathF.Abs(along) > GridManager.cellSize * 0.5f)
            Change_Box_Parent_And_Position(GamePlayScreenManager.Cell(childIndex));
    }

    public void Change_Box_Parent_And_Position(SceneObject parent)
    {
        if (isPlaceBlock) return;
        isPlaceBlock = true;
        if (parent.childCount == 0)
        {
            gameObject.SetParent(parent, true);
            int index = parent.GetComponent<BlockParentController>()?.indexInGrid ?? BlockParentController.NoCell;
            GamePlayScreenController.inst?.Add_Move(1);
            AudioManager.inst?.Play("MoveBlock");
            var ball = BallController.inst;
            if (ball != null && !ball.gameObject.isDestroying)
            {
                ball.routNumber = index;
                if (ball.gameObject.IsChildOf(gameObject)) ball.current_BlockNumb = index;
            }
        }
        // The rest position is the cell's centre at once; the picture eases the last bit of the way.
        Finish_Snap();
        var from = transform.anchoredPosition;
        transform.anchoredPosition = Vector2.Zero;
        snapRest = transform.position;
        Reset_Block();
        if (from.LengthSquared() > 1f)
        {
            transform.anchoredPosition = from;
            snap = transform.AnchorMoveTo(Vector2.Zero, SnapTime, snap).SetEase(Ease.OutQuad);
        }
    }

    public const float SnapTime = 0.08f;
    // Kept after it ends, to be played again by the next snap.
    Tween? snap;
    Tween? turn;
    Vector3 snapRest;

    bool Snapping => snap != null && snap.IsActive;

    /// <summary>Where the block rests: its position, or the centre of its cell while it eases there.</summary>
    Vector3 Rest_Position => Snapping ? snapRest : transform.position;

    /// <summary>Ends a running snap at once, the block centred in its cell.</summary>
    void Finish_Snap()
    {
        if (Snapping) snap!.Kill(complete: true);
    }

    public void Reset_Block()
    {
        is_Set_Swipe_Direction = false;
        dragging = false;
        var p = Rest_Position;
        xPos = p.X;
        yPos = p.Y;
        startPos = V3(p);
        GamePlayScreenManager.Raise_Reset_Swipe_Direction_Of_Block();
        GamePlayScreenController.inst?.Invoke(nameof(GamePlayScreenController.Check_Complete_Path), 0.3f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!GameDataManager.inst!.is_Game_Complete)
        {
            if (!isPlaceBlock)
            {
                var p = transform.position;
                bool still = MathF.Abs(p.X - startPos.X) < 0.001f && MathF.Abs(p.Y - startPos.Y) < 0.001f;
                if (isRotate && gameObject.tag != "Empty" && still)
                {
                    turn = transform.RotateTo(transform.localEulerZ - 45f, 0.1f, turn);
                    Invoke(nameof(Add_Rotated_Block), 0.08f);
                }
                Change_Box_Parent_And_Position(gameObject.parent!);
                Reset_Block();
            }

            int index = CellIndex;
            if (index != currentParent)
            {
                if (allPositionForUndo.Count == 0 || currentParent != allPositionForUndo[^1])
                {
                    allPositionForUndo.Add(currentParent);
                    GameDataManager.inst.undoMovesList.Add(this);
                }
                currentParent = index;
            }
            firstClickPos = V3(Rest_Position);
            anchoredPos = Snapping ? Vector2.Zero : transform.anchoredPosition;
        }
        gameObject.SetAsFirstSibling();
    }

    /// <summary>Whether the keyboard may move this block now: at rest, set up, movement allowed and the level going on.</summary>
    bool Key_Ready =>
        isActiveAndEnabled && !dragging && !gameObject.isDestroying && !Picture.Contains("Fixed")
        && !GameDataManager.inst!.is_Game_Complete && GameManager.inst is { is_Move_Block: true };

    /// <summary>
    /// A slide from the keyboard into the free neighbouring cell: the block goes there as a drag past
    /// half a cell puts it (the move counted, the sound, the short ease into place, the track check),
    /// and is recorded for undo as its release would record it. False when it cannot go there now.
    /// </summary>
    public bool Key_Slide(int targetCell)
    {
        var cell = CellCtrl;
        if (!Key_Ready || !canMove || cell == null) return false;
        bool free = (targetCell == cell.leftBoxNumb && is_Left) || (targetCell == cell.rightBoxNumb && is_Right)
            || (targetCell == cell.upBoxNumb && is_Up) || (targetCell == cell.downBoxNumb && is_Down);
        if (!free) return false;
        var target = GamePlayScreenManager.Cell(targetCell);
        if (target.childCount != 0) return false;
        Finish_Snap();
        isPlaceBlock = false;
        Change_Box_Parent_And_Position(target);
        int index = CellIndex;
        if (index != currentParent)
        {
            if (allPositionForUndo.Count == 0 || currentParent != allPositionForUndo[^1])
            {
                allPositionForUndo.Add(currentParent);
                GameDataManager.inst!.undoMovesList.Add(this);
            }
            currentParent = index;
        }
        firstClickPos = V3(Rest_Position);
        anchoredPos = Snapping ? Vector2.Zero : transform.anchoredPosition;
        gameObject.SetAsFirstSibling();
        return true;
    }

    /// <summary>Whether the block carries the turn mark (it is one the Tab key visits).</summary>
    public bool Turnable => rotateImageObj != null && rotateImageObj.activeSelf && gameObject.tag != "Empty";

    bool turning;

    /// <summary>A turn from the keyboard, as a tap turns it; false when it cannot turn now.</summary>
    public bool Key_Turn()
    {
        if (!Key_Ready || !isRotate || turning || gameObject.tag == "Empty") return false;
        turning = true;
        turn = transform.RotateTo(transform.localEulerZ - 45f, 0.1f, turn);
        Invoke(nameof(Add_Rotated_Block), 0.08f);
        return true;
    }

    /// <summary>Completes a turn: the turned block takes this one's place, mark, star and history.</summary>
    public void Add_Rotated_Block()
    {
        var cell = gameObject.parent;
        if (cell == null) return;
        var spares = LevelBlockAdder.inst?.spares;
        if (spares != null && !spares.exists) spares = null;
        BlockController next;
        SceneObject turned;
        if (spares?.Take(rotatedObject, cell, out string picture) is { } spare)
        {
            next = spare;
            turned = spare.gameObject;
            turned.GetComponent<Image>()!.spritePath = picture;
            // Taken awake: it settles into its cell as a new block would.
            next.Invoke(nameof(Set_Up_Pos_And_Swipe_Direction), 0.6f);
        }
        else
        {
            turned = Templates.Instantiate(rotatedObject, cell);
            var img = turned.GetComponent<Image>()!;
            var parts = (img.spritePath ?? "").Split('_');
            img.spritePath = LevelBlockAdder.RotateSpritePrefix + (parts.Length > 1 ? parts[1] : parts[0]);
            next = turned.GetComponent<BlockController>()!;
        }
        var mark = next.rotateImageObj;
        if (mark != null)
        {
            var rot = mark.GetComponent<RotateImageRotation>();
            if (isRotatedRotateImage) { rot?.Set_Block_Rotation(0f); next.isRotatedRotateImage = false; }
            else { rot?.Set_Block_Rotation(-90f); next.isRotatedRotateImage = true; }
            mark.SetActive(true);
        }
        next.star?.SetActive(star != null && !star.isDestroying && star.activeSelf);

        // The turned block carries this block's slide history, so undo still takes back the last slide.
        next.allPositionForUndo.AddRange(allPositionForUndo);
        next.currentParent = currentParent;
        var undo = GameDataManager.inst!.undoMovesList;
        for (int i = 0; i < undo.Count; i++)
            if (undo[i] == this) undo[i] = next;

        turned.transform.localEulerZ = 45f;
        next.turn = turned.transform.RotateTo(0f, 0.12f, next.turn);

        next.GetComponent<ContrastMarks>()?.Mark();

        GamePlayScreenController.inst?.Invoke(nameof(GamePlayScreenController.Check_Complete_Path), 0.2f);
        AudioManager.inst?.Play("TileFlip");
        if (spares == null || !spares.Keep(this, template)) SceneObject.Destroy(gameObject);
    }
}
