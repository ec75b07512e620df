using Quillora.Engine;

namespace Quillora;

/// <summary>
/// A house advert on the screen: an interstitial (its close button comes after a short countdown), a
/// rewarded video (it pays only once its countdown has run out; closing it earlier forfeits the
/// reward) or the banner strip. It shows one <see cref="HouseAdvert"/> on a little board of its tiles.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    public enum Kind { Interstitial, Rewarded, Banner }

    // Template references.
    public Kind kind;
    public Text? titleText, lineText, detailText, countdownText, statusText;
    public Image? icon, countdownRing, progressFill;
    public Image[] tiles = Array.Empty<Image>();
    public SceneObject? closeBtn, countdown, testLabel;

    /// <summary>Cells of the little board in reading order, with the shape each shows ("S" start, "F" finish).</summary>
    public static readonly string[] Board = { "BR", "H", "BL", "S", "H", "BL", "TR", "Filled", "F" };

    HouseAdvert? _advert;
    float _seconds, _shownAt;
    bool _earned, _closed;
    Action? _onEarned, _onClosed;

    public HouseAdvert? advert => _advert;
    public bool earned => _earned;
    public float Remaining => MathF.Max(0f, _seconds - (Time.time - _shownAt));
    public bool Can_Close => kind != Kind.Interstitial || Remaining <= 0f;

    public void Begin(HouseAdvert ad, float seconds, bool testUnit, Action? onEarned, Action onClosed)
    {
        _advert = ad;
        _seconds = seconds;
        _shownAt = Time.time;
        _onEarned = onEarned;
        _onClosed = onClosed;
        if (titleText != null) titleText.text = ad.Title;
        if (lineText != null) lineText.text = kind == Kind.Banner ? ad.Line.Replace("\n", " ") : ad.Line;
        if (detailText != null) detailText.text = ad.Detail;
        if (icon != null) icon.spritePath = "Sprite/Icon/" + ad.Icon;
        for (int i = 0; i < tiles.Length && i < Board.Length; i++)
            tiles[i].spritePath = Board[i] switch
            {
                "S" => LevelBlockAdder.BlockSpritePrefix + "StartRight",
                "F" => LevelBlockAdder.BlockSpritePrefix + "FinishUp",
                var shape => LevelBlockAdder.BlockSpritePrefix + ad.TileKind + "_" + shape,
            };
        testLabel?.SetActive(testUnit);
        Refresh();
    }

    protected override void Update()
    {
        if (_advert == null || _closed) return;
        if (kind == Kind.Rewarded && !_earned && Remaining <= 0f)
        {
            _earned = true;
            _onEarned?.Invoke();
        }
        Refresh();
    }

    void Refresh()
    {
        float left = Remaining;
        int whole = (int)MathF.Ceiling(left);
        switch (kind)
        {
            case Kind.Interstitial:
                closeBtn?.SetActive(left <= 0f);
                countdown?.SetActive(left > 0f);
                if (countdownText != null) countdownText.text = whole.ToString();
                if (countdownRing != null) countdownRing.fillAmount = _seconds > 0 ? left / _seconds : 0f;
                break;
            case Kind.Rewarded:
                if (progressFill != null) progressFill.fillAmount = _seconds > 0 ? 1f - left / _seconds : 1f;
                if (countdownText != null) countdownText.text = _earned ? "" : whole.ToString();
                if (countdownRing != null) countdownRing.fillAmount = _seconds > 0 ? left / _seconds : 0f;
                countdown?.SetActive(!_earned);
                if (statusText != null)
                    statusText.text = _earned ? "Reward earned: +1 hint!" : $"Watch to the end for a free hint ({whole} s)";
                break;
        }
    }

    /// <summary>The close button: an interstitial once its countdown is over; a rewarded video at any time (early: no reward).</summary>
    public void Close_Btn()
    {
        if (_closed || !Can_Close) return;
        _closed = true;
        AudioManager.inst?.Play("Click");
        SceneObject.Destroy(gameObject);
        _onClosed?.Invoke();
    }

    /// <summary>The back key while the advert covers the game: it closes the advert when the close button could; the game never sees it.</summary>
    public void Back_Key() => Close_Btn();
}
