/*
 * Fills the grid's cells with blocks from the current level's name list, as a coroutine that first
 * empties the cells, waits for the end of the frame, then creates the blocks. The same path serves
 * play and the Moving-mode hint; the flag decides which controller on each block is active and
 * whether spare tiles are made. The cells must already exist, since blocks are placed by cell
 * index.
 */
using System.Collections;
using Quillora.Engine;

namespace Quillora;

/// <summary>Turns the level's block names into block objects on the cells.</summary>
public class LevelBlockAdder : Component
{
    public static LevelBlockAdder? inst;
    public SceneObject? addedBlock;
    /// <summary>The blocks this level's turns put in place.</summary>
    public SpareTiles? spares;

    public const string BlockTemplatePrefix = "Prefab/Block/";
    public const string BlockSpritePrefix = "Sprite/GamePlayScreen/";
    public const string RotateSpritePrefix = "Sprite/Rotate/ROT_";

    protected override void Awake() => inst = this;

    public void Start_Couritine_AddBlock_In_Parent(bool forHint) =>
        StartCoroutine(Instantiate_Block_In_BlockParent(forHint));

    IEnumerator Instantiate_Block_In_BlockParent(bool ForMovingHint)
    {
        var play = GamePlayScreenController.inst!;
        var grid = play.gridRT!;
        int n = GameDataManager.inst!.raw_Column_Count;
        int total = n * n;
        for (int c = 0; c < grid.childCount; c++)
        {
            var cell = grid.GetChild(c);
            for (int i = 0; i < cell.childCount; i++) SceneObject.Destroy(cell.GetChild(i));
        }
        // Spares belong to the tiles being removed, so they go too. The field is cleared so that a
        // hint board, which makes none, does not add to the old set.
        if (spares != null && spares.exists) SceneObject.Destroy(spares.gameObject);
        spares = null;
        // Gives the destroyed tiles time to leave their cells; a block counts as its cell's child
        // 0, so an old one must not sit in front of the new.
        yield return WaitForEndOfFrame.Instance;

        var level = play.currentLevelData;
        if (!ForMovingHint) spares = SpareTiles.Make(play.gameObject);
        for (int i = 0; i < total && i < level.disorderLevel.Count; i++)
        {
            var entry = level.disorderLevel[i];
            string name = entry.Name;
            // The entry's own position picks the cell, not its place in the list.
            var cell = grid.GetChild(entry.Position);
            if (name.Contains("Start") || name.Contains("Finish"))
            {
                addedBlock = Templates.Instantiate(BlockTemplatePrefix + name, cell);
            }
            else if (name != "Empty")
            {
                // The shape picks the template and the whole name the sprite: WoodFixed_V uses
                // template V with sprite WoodFixed_V.
                var parts = name.Split('_');
                string kind = parts[0], shape = parts[1];
                addedBlock = Templates.Instantiate(BlockTemplatePrefix + shape, cell);
                addedBlock.GetComponent<Image>()!.spritePath = BlockSpritePrefix + kind + "_" + shape;
                if (ForMovingHint)
                {
                    var bc = addedBlock.GetComponent<BlockController>();
                    if (bc != null) bc.enabled = false;
                    var hint = addedBlock.GetComponent<BlockControllForMovingModeHint>();
                    if (hint != null) hint.enabled = true;
                }
            }
            else
            {
                // Skipping the rest matters because addedBlock still holds the previous block,
                // which would otherwise receive this cell's star or turn mark.
                continue;
            }

            if (level.starContainBlock.Contains(entry.Position))
                addedBlock.GetComponent<BlockController>()?.star?.SetActive(true);
            if (level.rotateBlock.Contains(entry.Position))
            {
                addedBlock.GetComponent<BlockController>()?.rotateImageObj?.SetActive(true);
                // Replaces the sprite set above; only the shape counts here, so the kind no longer
                // shows.
                addedBlock.GetComponent<Image>()!.spritePath = RotateSpritePrefix + name.Split('_')[1];
                if (spares != null && addedBlock.GetComponent<BlockController>() is { } turnable)
                    spares.Add_For(turnable, turnable.template);
            }
        }

        var layout = grid.GetComponent<GridLayoutGroup>();
        if (layout != null) layout.enabled = true;
        GameManager.inst!.Invoke(nameof(GameManager.Enable_Block_Movement_Invoke), 1.5f);
    }
}
