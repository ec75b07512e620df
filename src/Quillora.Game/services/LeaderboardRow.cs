using Quillora.Engine;

namespace Quillora;

/// <summary>One entry of the leaderboard screen: rank, name, score; the player's own entry stands out.</summary>
public sealed class LeaderboardRow : Component
{
    public Image? background, medal;
    public Text? rank, playerName, score;
    public SceneObject? youTag;

    public LeaderboardScore? entry { get; private set; }
    public bool own { get; private set; }

    /// <summary>Gold, silver and bronze for the first three (the picture and its tint); the rest show their number alone.</summary>
    static readonly (string Sprite, Color Tint)[] Medals =
        [("Sprite/UI/RoundOrange", Color.white), ("Sprite/UI/RoundGrey", Color.white), ("Sprite/UI/RoundOrange", new Color(0.78f, 0.55f, 0.4f, 1f))];

    public void Set(LeaderboardScore e, bool mine)
    {
        entry = e;
        own = mine;
        if (rank != null) rank.text = e.rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (playerName != null) playerName.text = e.userName;
        if (score != null) score.text = string.Format("{0:n0}", e.value);
        if (medal != null)
        {
            bool medalled = e.rank >= 1 && e.rank <= Medals.Length;
            medal.enabled = medalled;
            if (medalled) (medal.spritePath, medal.color) = (Medals[e.rank - 1].Sprite, Medals[e.rank - 1].Tint);
        }
        if (background != null) background.spritePath = mine ? "Sprite/UI/ButtonTeal" : "Sprite/UI/PanelInset";
        youTag?.SetActive(mine);
    }
}
