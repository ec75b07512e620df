using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The start-up splash over the home screen: fully shown for seven seconds, then faded out in steps
/// (or ended at once when a splash advert closes), after which the menu music and the banner start.
/// A press or a key does not end it.
/// </summary>
public class SplashScreenController : Component
{
    public const float Shown_Seconds = 7f;
    public const float Fade_Step_Seconds = 0.02f;
    public const float Fade_Step = 0.06f;

    /// <summary>The splash's current opacity.</summary>
    public float temp = 1f;

    CanvasGroup? group;

    protected override void Awake() => group = GetComponent<CanvasGroup>();

    protected override void Start() => InvokeRepeating(nameof(FadeOut), Shown_Seconds, Fade_Step_Seconds);

    public void FadeOut()
    {
        temp -= Fade_Step;
        if (group != null) group.alpha = MathF.Max(temp, 0f);
        if (temp < 0.01f)
        {
            CancelInvoke(nameof(FadeOut));
            LoadNextScreen();
        }
    }

    public void LoadNextScreen()
    {
        if (gameObject.isDestroying) return;
        CancelInvoke(nameof(FadeOut));
        var gm = GameManager.inst;
        if (gm?.audioManager != null && gm.audioManager.activeSelf)
        {
            try { AudioManager.inst?.Play_Bg(); }
            catch (Exception) { /* the splash ends regardless of the music */ }
        }
        AdsManager.inst?.LoadBannerView();
        SceneObject.Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        var gm = GameManager.inst;
        if (gm != null && ReferenceEquals(gm.splashScreen, gameObject)) gm.splashScreen = null;
    }
}
