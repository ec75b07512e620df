using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// Builds the main scene. For now: the background, the game's title and a row of the baked
/// tiles — the first screen the window shows while the game's screens are being written.
/// </summary>
public static class MainScene
{
    public static void Build(Scene scene)
    {
        GameMedia.Load();
        var root = scene.Root;

        var bg = new SceneObject("Background", root);
        bg.transform.Stretch();
        bg.AddComponent<Image>().spritePath = "Sprite/UI/Background";

        var logo = new SceneObject("Logo", root);
        Place(logo, new Vector2(0.5f, 0.5f), new Vector2(0, 420), new Vector2(520, 520));
        logo.AddComponent<Image>().spritePath = "Sprite/UI/Logo";

        AddTitle(root, "Quillora", new Vector2(0, 40), 150);
        AddTitle(root, "Slide the tiles. Join the track.", new Vector2(0, -70), 54, bold: false);

        string[] row = ["GamePlayScreen/StartRight", "GamePlayScreen/Wood_H", "Rotate/ROT_BL", "GamePlayScreen/WoodXylo_V", "GamePlayScreen/FinishUp"];
        for (int i = 0; i < row.Length; i++)
        {
            var tile = new SceneObject("Tile" + i, root);
            Place(tile, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 190, -300), new Vector2(180, 180));
            tile.AddComponent<Image>().spritePath = "Sprite/" + row[i];
        }

        var play = new SceneObject("Play", root);
        Place(play, new Vector2(0.5f, 0.5f), new Vector2(0, -560), new Vector2(520, 170));
        var playImage = play.AddComponent<Image>();
        playImage.spritePath = "Sprite/UI/ButtonOrange";
        playImage.type = ImageType.Sliced;
        var label = new SceneObject("Label", play);
        label.transform.Stretch();
        label.transform.offsetMin = new Vector2(0, 14);
        var t = label.AddComponent<Text>();
        t.text = "Play";
        t.fontSize = 78;
        t.bold = true;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = new Color(1f, 0.97f, 0.92f, 1f);
    }

    static void AddTitle(SceneObject root, string text, Vector2 at, float size, bool bold = true)
    {
        // Titles are cream with a dark shadow two units below.
        foreach (var (offset, colour, name) in new[] { (new Vector2(2, -4), new Color(0.02f, 0.08f, 0.09f, 0.75f), "Shadow"), (Vector2.Zero, new Color(0.969f, 0.863f, 0.792f, 1f), "Text") })
        {
            var o = new SceneObject(name + ":" + text, root);
            Place(o, new Vector2(0.5f, 0.5f), at + offset, new Vector2(1000, size * 1.4f));
            var t = o.AddComponent<Text>();
            t.text = text;
            t.fontSize = size;
            t.bold = bold;
            t.alignment = TextAnchor.MiddleCenter;
            t.color = colour;
            t.raycastTarget = false;
        }
    }

    static void Place(SceneObject o, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = o.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
    }
}
