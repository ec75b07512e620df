using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// A block's input during the Moving-mode hint, in place of its <see cref="BlockController"/>: only the
/// block of the move being shown can be dragged, only in the shown direction and never back past the
/// press; dropped past half a cell into the marked free cell it counts a move and, 0.2 s later, the
/// next move is shown.
/// </summary>
public class BlockControllForMovingModeHint : Component, IPointerDownHandler, IPointerUpHandler
{
    public enum SwipeDirection { Up = 0, Down = 1, Left = 2, Right = 3 }

    public bool is_Left, is_Right, is_Up, is_Down;
    public bool dragging;
    public Vector2 offset;
    public Vector3 firstClickPos;
    public Vector3 startPos;
    public Vector2 anchoredPos;
    public int currentParent;
    public bool canMove;
    public bool isPlaceBlock;
    public float xPos, yPos;
    public SwipeDirection currentSwipeDirection;
    /// <summary>Kept as on the ordinary block; the Moving mode has no undo.</summary>
    public List<int> allPositionForUndo = new();

    Image? image;

    protected override void Awake() => image = gameObject.GetComponent<Image>();

    protected override void Start() => Invoke(nameof(Reset_Block), 0.3f);

    BlockParentController? CellCtrl => gameObject.parent?.GetComponent<BlockParentController>();
    string Picture => image?.spritePath ?? "";
    static Vector2 V2(Vector3 v) => new(v.X, v.Y);

    public void Reset_Block()
    {
        dragging = false;
        var p = transform.position;
        xPos = p.X;
        yPos = p.Y;
        startPos = new Vector3(p.X, p.Y, 0f);
        currentParent = CellCtrl?.indexInGrid ?? BlockParentController.NoCell;
    }

    public void Set_Slide_Direction_For_Block(HintForMovingMode.SlideDirection d)
    {
        is_Left = is_Right = is_Up = is_Down = false;
        switch (d)
        {
            case HintForMovingMode.SlideDirection.Left: is_Left = true; currentSwipeDirection = SwipeDirection.Left; break;
            case HintForMovingMode.SlideDirection.Right: is_Right = true; currentSwipeDirection = SwipeDirection.Right; break;
            case HintForMovingMode.SlideDirection.Up: is_Up = true; currentSwipeDirection = SwipeDirection.Up; break;
            default: is_Down = true; currentSwipeDirection = SwipeDirection.Down; break;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Picture.Contains("Fixed") || GameDataManager.inst!.is_Game_Complete) return;
        if (HintForMovingMode.currentBlockController != this) return;
        var pointer = Input.PointerPosition;
        // The block rests centred in its cell; its rest position is read again, as a window resized since
        // it settled moves it on screen.
        var rest = transform.position;
        xPos = rest.X;
        yPos = rest.Y;
        dragging = true;
        offset = pointer - V2(rest);
        firstClickPos = new Vector3(pointer, 0f);
        isPlaceBlock = false;
    }

    protected override void Update()
    {
        if (!dragging || !canMove || isPlaceBlock || GameDataManager.inst!.is_Game_Complete) return;
        var gm = GameManager.inst;
        if (gm == null || !gm.is_Move_Block) return;
        var cell = CellCtrl;
        if (cell == null) return;
        var pointer = Input.PointerPosition;
        switch (currentSwipeDirection)
        {
            case SwipeDirection.Up:
                if (is_Up && pointer.Y > firstClickPos.Y)
                {
                    transform.position = new Vector3(xPos, pointer.Y - offset.Y, 0f);
                    Check_And_Change_Block_Parent_And_Position(cell.upBoxNumb, false);
                }
                break;
            case SwipeDirection.Down:
                if (is_Down && pointer.Y < firstClickPos.Y)
                {
                    transform.position = new Vector3(xPos, pointer.Y - offset.Y, 0f);
                    Check_And_Change_Block_Parent_And_Position(cell.downBoxNumb, false);
                }
                break;
            case SwipeDirection.Left:
                if (is_Left && pointer.X < firstClickPos.X)
                {
                    transform.position = new Vector3(pointer.X - offset.X, yPos, 0f);
                    Check_And_Change_Block_Parent_And_Position(cell.leftBoxNumb, true);
                }
                break;
            case SwipeDirection.Right:
                if (is_Right && pointer.X > firstClickPos.X)
                {
                    transform.position = new Vector3(pointer.X - offset.X, yPos, 0f);
                    Check_And_Change_Block_Parent_And_Position(cell.rightBoxNumb, true);
                }
                break;
        }
    }

    /// <summary>Drops the block into the cell once it has travelled more than half a cell along the move.</summary>
    public void Check_And_Change_Block_Parent_And_Position(int childIndex, bool horizontal)
    {
        if (childIndex == BlockParentController.NoCell) return;
        var travel = transform.anchoredPosition - anchoredPos;
        float d;
        if (horizontal)
        {
            if (!is_Left && !is_Right) return;
            d = travel.X;
        }
        else
        {
            if (!is_Up && !is_Down) return;
            d = travel.Y;
        }
        if (MathF.Abs(d) > GridManager.cellSize * 0.5f)
            Change_Box_Parent_And_Position(GamePlayScreenManager.Cell(childIndex));
    }

    public void Change_Box_Parent_And_Position(SceneObject cell)
    {
        if (isPlaceBlock) return;
        isPlaceBlock = true;
        if (cell.childCount == 0)
        {
            gameObject.SetParent(cell, true);
            int index = cell.GetComponent<BlockParentController>()?.indexInGrid ?? BlockParentController.NoCell;
            // The move is made: a second drag of this block before the next move shows must not count again.
            canMove = false;
            GamePlayScreenController.inst?.Add_Move(1);
            AudioManager.inst?.Play("MoveBlock");
            var ball = BallController.inst;
            if (ball != null && !ball.gameObject.isDestroying)
            {
                ball.routNumber = index;
                if (ball.gameObject.IsChildOf(gameObject)) ball.current_BlockNumb = index;
            }
            Invoke(nameof(Check_For_MovingMode_Hint_Case), 0.2f);
        }
        transform.anchoredPosition = Vector2.Zero;
        Reset_Block();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!GameDataManager.inst!.is_Game_Complete)
        {
            if (!isPlaceBlock && gameObject.parent != null)
            {
                Change_Box_Parent_And_Position(gameObject.parent);
                Reset_Block();
            }
            dragging = false;
            firstClickPos = transform.position;
            anchoredPos = transform.anchoredPosition;
        }
        gameObject.SetAsFirstSibling();
    }

    /// <summary>
    /// The shown move made from the keyboard: only this block, only into the marked cell in the shown
    /// direction, as the drop of a drag makes it. False for any other slide.
    /// </summary>
    public bool Key_Slide(int targetCell)
    {
        var cell = CellCtrl;
        if (!isActiveAndEnabled || !canMove || dragging || cell == null) return false;
        if (HintForMovingMode.currentBlockController != this || GameDataManager.inst!.is_Game_Complete) return false;
        if (GameManager.inst is not { is_Move_Block: true }) return false;
        bool shown = (is_Left && targetCell == cell.leftBoxNumb) || (is_Right && targetCell == cell.rightBoxNumb)
            || (is_Up && targetCell == cell.upBoxNumb) || (is_Down && targetCell == cell.downBoxNumb);
        if (!shown || GamePlayScreenManager.Cell(targetCell).childCount != 0) return false;
        isPlaceBlock = false;
        Change_Box_Parent_And_Position(GamePlayScreenManager.Cell(targetCell));
        firstClickPos = transform.position;
        anchoredPos = transform.anchoredPosition;
        gameObject.SetAsFirstSibling();
        return true;
    }

    /// <summary>0.2 s after a move: the square and hand go, and the next move is shown.</summary>
    public void Check_For_MovingMode_Hint_Case()
    {
        GamePlayScreenManager.Clear_Moving_Mode_Objects();
        var gdm = GameDataManager.inst!;
        if (gdm.selectedMode != GameDataManager.Mode.MovingMode || !gdm.is_Hint_Showing) return;
        if (HintForMovingMode.currentBlockController != this) return;
        HintForMovingMode.currentMoveNumber += 1;
        HintForMovingMode.Set_Up_Hint_For_Block();
    }
}
