using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// Tells the player, in a toast on the first screen, when the saved data could not be read (and
/// where the old data was kept), and once, when it happens, that progress can no longer be saved.
/// It only reads what the store reports; it never touches the saved data itself.
/// </summary>
public sealed class SavedDataNotice : Component
{
    public const string Unreadable_Message = "Your saved progress could not be read, so the game starts afresh. The old file is kept as ";
    public const string Rows_Message = "Part of your saved progress could not be read; it is kept aside in the save file.";
    public const string Cannot_Save_Message = "Your progress cannot be saved right now: ";

    bool toldStart, toldWrite;

    /// <summary>The toast last shown by this notice (for tests and the screenshot tour).</summary>
    public SceneObject? shown;

    protected override void Update()
    {
        if (Prefs.Store is not IPreferencesStoreHealth health) return;
        // The first frame opens the first screen; the notice goes over it.
        if (!toldStart && Time.frameCount >= 2)
        {
            toldStart = true;
            if (health.MovedAsideTo is { } kept) Show(Unreadable_Message + kept);
            else if (health.RowsSetAside.Count > 0) Show(Rows_Message);
        }
        if (toldStart && !toldWrite && health.WriteFailure is { } why)
        {
            toldWrite = true;
            Show(Cannot_Save_Message + why + ".");
        }
    }

    void Show(string message)
    {
        var parent = GameManager.inst?.screenParent;
        if (parent == null || !Templates.Exists(ScreenTemplates.Toast)) return;
        var toast = Templates.Instantiate(ScreenTemplates.Toast, parent);
        // Higher than the everyday toasts, so both can be read at once, and as tall as its lines (a path is long).
        var t = toast.transform;
        t.anchoredPosition = new Vector2(0, 1380);
        var c = toast.GetComponent<Toast>();
        if (c?.messageText is { } text)
        {
            text.text = message;
            text.fontSize = 34;
            text.transform.sizeDelta = new Vector2(920, 400);
            float lines = Math.Clamp(text.preferredHeight, 40, 400);
            text.transform.sizeDelta = new Vector2(920, lines + 10);
            t.sizeDelta = new Vector2(980, lines + 70);
        }
        toast.GetComponent<Animator>()?.Play(Toast.Long_State);
        shown = toast;
    }
}
