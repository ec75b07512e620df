/*
 * Checks the geometry behind turned packs: which cell moves where, how block and direction names
 * change, and which rotation each pack gets. Much of the code under test reads the static
 * currentGridRotation, so a test sets it directly or goes through Get_Current_Level_Grid_Data,
 * which sets it from mode and pack. Small cell and name rules come first, then whole boards and
 * solutions built from them. Cells are numbered row by row from 0, and Left is a quarter turn
 * anticlockwise.
 */
using static Quillora.GameDataManager.Mode;
using Mode = Quillora.GameDataManager.Mode;
using static Quillora.GridRotateController;
using G = Quillora.GenerateLevelDataAccordingRotation;

namespace Quillora.Tests.GameData;

public class RotationTests
{
    public RotationTests() => GameDataFixture.LoadPackagedSettings();

    /// <summary>
    /// The lookup goes from a target cell back to its source. With row r, column c and side n, Left
    /// reads row c, column n-1-r; Right reads row n-1-c, column r; Down reads n*n-1 minus the
    /// target. For Left on a 4x4 board, target 1 is row 0, column 1, so it reads row 1, column 3,
    /// which is cell 7.
    /// </summary>
    [Theory]
    // rotation, n, target cell, cell whose content lands there
    [InlineData(Rotation.Up, 3, 5, 5)]
    [InlineData(Rotation.Left, 3, 6, 0)]
    [InlineData(Rotation.Left, 3, 0, 2)]
    [InlineData(Rotation.Left, 3, 2, 8)]
    [InlineData(Rotation.Left, 3, 4, 4)]
    [InlineData(Rotation.Right, 3, 2, 0)]
    [InlineData(Rotation.Right, 3, 0, 6)]
    [InlineData(Rotation.Down, 3, 8, 0)]
    [InlineData(Rotation.Down, 3, 1, 7)]
    [InlineData(Rotation.Left, 4, 12, 0)]
    [InlineData(Rotation.Left, 4, 1, 7)]
    [InlineData(Rotation.Right, 4, 1, 8)]
    [InlineData(Rotation.Right, 4, 3, 0)]
    [InlineData(Rotation.Down, 4, 14, 1)]
    [InlineData(Rotation.Down, 4, 5, 10)]
    public void Cell_mapping(Rotation rotation, int n, int target, int source)
    {
        currentGridRotation = rotation;
        Assert.Equal(source, Get_Block_Position_For_Rotated_Block(target, n));
    }

    /// <summary>
    /// Marks move forward, from source to target, which is the opposite quarter turn of the lookup:
    /// Left takes cell 1 to 8, the number the Right lookup gives for 1 in Cell_mapping. Using the
    /// lookup unchanged would give 7.
    /// </summary>
    [Theory]
    // A star at cell 1 of a 4x4 board moves with its block.
    [InlineData(Rotation.Left, 8)]
    [InlineData(Rotation.Right, 7)]
    [InlineData(Rotation.Down, 14)]
    public void Star_moves_with_its_block_and_the_rotation_is_restored(Rotation rotation, int expected)
    {
        var level = GameDataFixture.Level(Enumerable.Repeat("Wood_H", 16).ToArray());
        // The same star twice shows that entries are mapped one by one and not merged.
        level.starContainBlock.AddRange(new[] { 1, 1 });
        currentGridRotation = rotation;
        Assert.Equal(new[] { expected, expected }, G.Get_StarBlockContain_List(level));
        // The caller's rotation must survive the call, or later steps on the same level would turn
        // the wrong way.
        Assert.Equal(rotation, currentGridRotation);
    }

    /// <summary>
    /// The part before the underscore is kept and the part after it is turned, so Wood_BL becomes
    /// Wood_BR under Left. A third part is dropped: Wood_V_Extra gives Wood_H. Start and Finish
    /// names carry their direction without an underscore. Names with no turned form, such as
    /// Wood_Side, Plain or Empty, come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Wood_BL", Rotation.Left, "Wood_BR")]
    [InlineData("ROT_BL", Rotation.Right, "ROT_TL")]
    [InlineData("Wood_BL", Rotation.Down, "Wood_TR")]
    [InlineData("Wood_TR", Rotation.Left, "Wood_TL")]
    [InlineData("Wood_BR", Rotation.Right, "Wood_BL")]
    [InlineData("Wood_H", Rotation.Right, "Wood_V")]
    [InlineData("Wood_H", Rotation.Down, "Wood_H")]
    [InlineData("Stone_V", Rotation.Left, "Stone_H")]
    [InlineData("Wood_V_Extra", Rotation.Left, "Wood_H")]
    [InlineData("StartLeft", Rotation.Left, "StartDown")]
    [InlineData("StartLeft", Rotation.Right, "StartUp")]
    [InlineData("StartLeft", Rotation.Down, "StartRight")]
    [InlineData("FinishUp", Rotation.Left, "FinishLeft")]
    [InlineData("FinishDown", Rotation.Right, "FinishLeft")]
    [InlineData("Wood_Plus", Rotation.Left, "Wood_Plus")]
    [InlineData("Stone_Filled", Rotation.Right, "Stone_Filled")]
    [InlineData("Empty", Rotation.Down, "Empty")]
    [InlineData("Wood_Side", Rotation.Left, "Wood_Side")]
    [InlineData("Plain", Rotation.Left, "Plain")]
    [InlineData("Wood_TL", Rotation.Up, "Wood_TL")]
    public void Turned_block_names(string name, Rotation rotation, string expected)
    {
        currentGridRotation = rotation;
        // This call reads the static rotation, while the next takes it as an argument; the two
        // must agree.
        Assert.Equal(expected, G.Get_New_Block_Name(name));
        Assert.Equal(expected, G.Turned_Block_Name(name, rotation));
    }

    /// <summary>
    /// Guards the whole name table: a wrong entry breaks the cycle of four Left turns, or makes
    /// Down differ from two Right turns.
    /// </summary>
    [Fact]
    public void Four_quarter_turns_of_every_key_come_back_to_the_key()
    {
        foreach (var key in G.blockAndRotatedBlock.Keys)
        {
            string k = key;
            for (int i = 0; i < 4; i++) k = G.Get_Rotated_Block_Name(k, Rotation.Left);
            Assert.Equal(key, k);
            Assert.Equal(G.Get_Rotated_Block_Name(key, Rotation.Down), G.Get_Rotated_Block_Name(G.Get_Rotated_Block_Name(key, Rotation.Right), Rotation.Right));
        }
    }

    [Theory]
    [InlineData(Rotation.Left, new[] { "Wood_BR", "Wood_H", "FinishLeft", "Wood_V", "Wood_Plus", "Wood_TL", "StartUp", "Empty", "StoneFixed_Filled" })]
    [InlineData(Rotation.Right, new[] { "StoneFixed_Filled", "Empty", "StartDown", "Wood_BR", "Wood_Plus", "Wood_V", "FinishRight", "Wood_H", "Wood_TL" })]
    [InlineData(Rotation.Down, new[] { "FinishDown", "Wood_BL", "StoneFixed_Filled", "Wood_V", "Wood_Plus", "Empty", "Wood_TR", "Wood_H", "StartLeft" })]
    public void Board_of_a_3x3_level_under_each_rotation(Rotation rotation, string[] expected)
    {
        var level = GameDataFixture.Board3();
        // Blocks have to be found by their Position, since the list index no longer matches the
        // cell.
        level.disorderLevel.Reverse(); // any stored order
        currentGridRotation = rotation;
        var board = G.Get_New_DisorderLevel(level);
        Assert.Equal(Enumerable.Range(0, 9), board.Select(b => b.Position));
        Assert.Equal(expected, board.Select(b => b.Name));
    }

    /// <summary>
    /// In Moving mode the path holds directions, not blocks: Left turns to Down and Up to Left.
    /// Cell 1 goes to 8, 4 to 13 and 0 to 12. In the ball table the key is a move number and stays,
    /// and only the cell in the value is mapped.
    /// </summary>
    [Fact]
    public void Moving_mode_solution_turns_directions_and_ball_cells_keep_their_move_numbers()
    {
        var level = GameDataFixture.Level(Enumerable.Repeat("Wood_H", 15).Append("Empty").ToArray());
        level.completePath.Add(new CurrentLevelLoader.Block_Data(1, "Left"));
        level.completePath.Add(new CurrentLevelLoader.Block_Data(4, "Up"));
        level.ball_Position_For_MovingMode_Hint[2] = 1;
        level.ball_Position_For_MovingMode_Hint[1] = 0;
        level.rotateBlock.Add(0);

        // MovingMode pack 0 is turned Left.
        var turned = G.Get_Current_Level_Grid_Data(MovingMode, 0, level);

        Assert.Equal(Rotation.Left, currentGridRotation);
        Assert.Equal(new[] { "8:Down", "13:Left" }, turned.completePath.Select(b => b.ToString()));
        Assert.Equal(new[] { new KeyValuePair<int, int>(2, 8), new(1, 12) }, turned.ball_Position_For_MovingMode_Hint);
        Assert.Equal(new[] { 12 }, turned.rotateBlock);
        Assert.Equal(7, turned.targetMove);
    }

    /// <summary>
    /// H is no direction, so Moving mode cannot turn it and must throw instead of returning a
    /// solution that cannot be followed.
    /// </summary>
    [Fact]
    public void Moving_mode_solution_with_a_shape_instead_of_a_direction_fails()
    {
        var level = GameDataFixture.Level("Wood_H", "Empty", "Wood_V", "Wood_H");
        level.completePath.Add(new CurrentLevelLoader.Block_Data(0, "H"));
        Assert.Throws<LevelLoadException>(() => G.Get_Current_Level_Grid_Data(MovingMode, 0, level));
        // The path of another mode turns names as blocks: a bare key without "_" stays.
        level.completePath[0].Name = "H";
        // Target pack 0 is turned Left as well, so the different outcome comes from the mode
        // alone.
        Assert.Equal("H", G.Get_Current_Level_Grid_Data(TargetMode, 0, level).completePath[0].Name);
    }

    /// <summary>
    /// The numbers are Rotation values: 0 Up, 1 Left, 2 Right, 3 Down. Two packs share each one,
    /// and packs 8 and 9 start again at Up. Target, Moving and Time swap the first two pairs, so
    /// they begin with Left.
    /// </summary>
    [Theory]
    [InlineData(ClassicMode, new[] { 0, 0, 1, 1, 2, 2, 3, 3, 0, 0 })]
    [InlineData(AdvanceMode, new[] { 0, 0, 1, 1, 2, 2, 3, 3, 0, 0 })]
    [InlineData(ExtremeMode, new[] { 0, 0, 1, 1, 2, 2, 3, 3, 0, 0 })]
    [InlineData(TargetMode, new[] { 1, 1, 0, 0, 2, 2, 3, 3, 0, 0 })]
    [InlineData(MovingMode, new[] { 1, 1, 0, 0, 2, 2, 3, 3, 0, 0 })]
    [InlineData(TimeMode, new[] { 1, 1, 0, 0, 2, 2, 3, 3, 0, 0 })]
    public void Pack_rotations_per_mode(Mode mode, int[] rotations)
    {
        for (int pack = 0; pack < 10; pack++)
        {
            Set_Rotation(G.Rotation_Type(pack, mode), mode);
            Assert.Equal((Rotation)rotations[pack], currentGridRotation);
        }
    }

    /// <summary>
    /// X is the row and Y the column: (1, 3) on a side of 4 gives 1 * 4 + 3 = 7.
    /// </summary>
    [Fact]
    public void Get_Position_is_row_times_side_plus_column()
    {
        Assert.Equal(7, Get_Position(new System.Numerics.Vector2(1, 3), 4));
        Assert.Equal(0, Get_Position(System.Numerics.Vector2.Zero, 5));
    }
}
