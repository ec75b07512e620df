using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The blocks a turn puts in place, made when the level is laid out and kept out of sight: a turn
/// takes the block of the turned shape from here and leaves the block it replaces, so turning costs
/// no new objects mid-level. One block of every shape its turns pass through is made for each
/// turnable block, so a shape is never missing however the turns go.
/// </summary>
public class SpareTiles : Component
{
    readonly Dictionary<string, Stack<BlockController>> byTemplate = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> pictureOf = new(StringComparer.Ordinal);

    /// <summary>The holder, inactive, under the play screen (never under the grid, whose children are the cells).</summary>
    public static SpareTiles Make(SceneObject under)
    {
        var holder = new SceneObject("SpareTiles", under);
        holder.SetActive(false);
        return holder.AddComponent<SpareTiles>();
    }

    /// <summary>The spares for a block on the board with the turn mark: one of each shape its turns pass through.</summary>
    public void Add_For(BlockController placed, string ownTemplate)
    {
        string path = placed.rotatedObject;
        if (path.Length == 0 || path == ownTemplate) return;
        Know(ownTemplate);
        // Its own stack too, for the turn that puts it aside.
        Stack_Of(ownTemplate);
        for (int guard = 0; guard < 4 && path.Length > 0 && path != ownTemplate; guard++)
        {
            var block = Make_Spare(path);
            if (block == null) return;
            path = block.rotatedObject;
        }
    }

    /// <summary>The turned picture of a template's shape (its path ends in the shape).</summary>
    void Know(string template)
    {
        if (pictureOf.ContainsKey(template)) return;
        int slash = template.LastIndexOf('/');
        pictureOf[template] = LevelBlockAdder.RotateSpritePrefix + template[(slash + 1)..];
    }

    BlockController? Make_Spare(string template)
    {
        // Made awake (briefly under an active parent), so taking it later wakes nothing and sizes nothing.
        var holder = gameObject;
        holder.SetActive(true);
        var o = Templates.Instantiate(template, holder);
        var block = o.GetComponent<BlockController>();
        if (block == null)
        {
            holder.SetActive(false);
            SceneObject.Destroy(o);
            return null;
        }
        block.CancelInvoke();
        // Its star woken too (and put out again), so that a turn showing it later only switches it on.
        if (block.star != null && !block.star.activeSelf)
        {
            block.star.SetActive(true);
            block.star.SetActive(false);
        }
        if (block.star != null && block.star.GetComponent<Animator>() is { controller.DefaultState: { } idle } a) a.Play(idle);
        holder.SetActive(false);
        Know(template);
        Stack_Of(template).Push(block);
        return block;
    }

    Stack<BlockController> Stack_Of(string template)
    {
        if (!byTemplate.TryGetValue(template, out var s)) byTemplate[template] = s = new Stack<BlockController>(8);
        return s;
    }

    /// <summary>A spare of the template moved into the cell, with its turned picture; null when none is left.</summary>
    public BlockController? Take(string template, SceneObject cell, out string picture)
    {
        picture = "";
        if (!byTemplate.TryGetValue(template, out var s) || s.Count == 0 || !pictureOf.TryGetValue(template, out var p)) return null;
        var block = s.Pop();
        if (!block.exists) return null;
        picture = p;
        block.gameObject.SetParent(cell, false);
        block.transform.anchoredPosition = System.Numerics.Vector2.Zero;
        return block;
    }

    /// <summary>Takes back a block a turn replaced, as it was made; false when it cannot be kept (it carries something else now).</summary>
    public bool Keep(BlockController block, string template)
    {
        if (!pictureOf.ContainsKey(template) || !block.Rest_As_Made()) return false;
        block.gameObject.SetParent(gameObject, false);
        Stack_Of(template).Push(block);
        return true;
    }
}
