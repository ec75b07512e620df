using System.Numerics;

namespace Quillora;

/// <summary>The board turn of the level being loaded and the cell mapping under it.</summary>
public static class GridRotateController
{
    public enum Rotation
    {
        Up = 0,
        Left = 1,   // quarter turn counter-clockwise: the top edge becomes the left edge
        Right = 2,  // quarter turn clockwise: the top edge becomes the right edge
        Down = 3,   // half turn
    }

    /// <summary>Rotation of the level being loaded; Up at the start of every load.</summary>
    public static Rotation currentGridRotation = Rotation.Up;

    /// <summary>Rotation case of a rotation type: the modes with a move budget swap types 0 and 1.</summary>
    public static int Check_Rotation_Case(int number, GameDataManager.Mode mode) =>
        mode is GameDataManager.Mode.TargetMode or GameDataManager.Mode.MovingMode or GameDataManager.Mode.TimeMode
            ? Change_Rotation_Case(number)
            : number;

    /// <summary>Swaps 0 and 1; other values stand.</summary>
    public static int Change_Rotation_Case(int number) => number switch
    {
        0 => 1,
        1 => 0,
        _ => number,
    };

    /// <summary>The rotation a rotation case stands for; 0, 4 and anything else mean no turn.</summary>
    public static Rotation Rotation_Of_Case(int rotationCase) => rotationCase switch
    {
        1 => Rotation.Left,
        2 => Rotation.Right,
        3 => Rotation.Down,
        _ => Rotation.Up,
    };

    /// <summary>Sets <see cref="currentGridRotation"/> from a pack's rotation type.</summary>
    public static void Set_Rotation(int number, GameDataManager.Mode mode) =>
        currentGridRotation = Rotation_Of_Case(Check_Rotation_Case(number, mode));

    /// <summary>The cell whose content moves to cell <paramref name="blockPosition"/> under the current rotation.</summary>
    public static int Get_Block_Position_For_Rotated_Block(int blockPosition, int gridNumber) =>
        Map_Cell(blockPosition, gridNumber, currentGridRotation);

    /// <summary>The cell whose content moves to cell <paramref name="p"/> on an n×n board turned by <paramref name="rotation"/>.</summary>
    public static int Map_Cell(int p, int n, Rotation rotation)
    {
        int r = p / n, c = p % n;
        return rotation switch
        {
            Rotation.Left => c * n + (n - 1 - r),
            Rotation.Right => (n - 1 - c) * n + r,
            Rotation.Down => (n - 1 - r) * n + (n - 1 - c),
            _ => p,
        };
    }

    /// <summary>The opposite quarter turn: Left and Right swap, Up and Down stay.</summary>
    public static Rotation Opposite(Rotation rotation) => rotation switch
    {
        Rotation.Left => Rotation.Right,
        Rotation.Right => Rotation.Left,
        _ => rotation,
    };

    /// <summary>Cell index of a (row, column) pair given as a point: row × gridNumber + column.</summary>
    public static int Get_Position(Vector2 position, int gridNumber) =>
        (int)position.X * gridNumber + (int)position.Y;
}
