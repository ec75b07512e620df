/*
 * Derives the board's side from the level's entry count, fits the square grid to the play screen,
 * then creates the cells and starts filling them. The side and cell size must be stored first,
 * because later steps read them.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>Sizes the square board inside the play screen's grid area and creates its cells.</summary>
public static class GridManager
{
    public static float cellSize = 224f;
    public static float grid_Hight_Width = 0f;

    public static void Generate_Grid()
    {
        var play = GamePlayScreenController.inst!;
        var level = play.currentLevelData;
        int n = (int)Math.Sqrt(level.disorderLevel.Count);
        GameDataManager.inst!.raw_Column_Count = n;

        var bg = play.gridBGRt!.transform.rect;
        float m = MathF.Min(bg.height, bg.width);
        // Leaves 6.4 percent free: a shorter side of 1000 gives a board of 936, or cells of 234 at
        // n = 4.
        grid_Hight_Width = m + m * (-6.4f) / 100f;

        var gridRt = play.gridRT!.transform;
        gridRt.sizeDelta = new Vector2(grid_Hight_Width, grid_Hight_Width);

        var details = play.detailsObj!.transform;
        details.sizeDelta = new Vector2(m - 30f, details.sizeDelta.Y);

        var layout = play.gridRT.GetComponent<GridLayoutGroup>()!;
        float cell = grid_Hight_Width / n;
        layout.cellSize = new Vector2(cell, cell);
        // Negative for boards under 10 cells wide: n = 4 gives -12, so neighbouring cells overlap
        // slightly.
        layout.spacing = new Vector2(2 * n - 20, 2 * n - 20);
        cellSize = grid_Hight_Width / n;

        GamePlayScreenManager.Instantiate_BlockParent_In_Grid();
        LevelBlockAdder.inst!.Start_Couritine_AddBlock_In_Parent(false);
    }
}
