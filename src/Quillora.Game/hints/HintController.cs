using Quillora.Engine;

namespace Quillora;

/// <summary>
/// A piece of the drawn path hint (a bar, a curve, or the light of the start or finish block). While it
/// is active it answers the play screen's three hint broadcasts: fade to a faint guide, brighten again,
/// and go away (the start and finish lights go back into their blocks, hidden, to be used again).
/// </summary>
public class HintController : Component
{
    public const string Start_Tag = "StartHint";
    public const string Finish_Tag = "FinishHint";
    public const float Faint = 0.4f;
    const float Step = 0.04f;

    CanvasGroup? group;

    CanvasGroup Group => group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    public float alpha
    {
        get => Group.alpha;
        set => Group.alpha = value;
    }

    protected override void OnEnable()
    {
        GamePlayScreenManager.Hint_Fed_Out += Fed_Out_Hint_Invoke;
        GamePlayScreenManager.Hint_Fed_In += Fed_In_Hint_Invoke;
        GamePlayScreenManager.Destroy_Hint += Destroy_This;
    }

    protected override void OnDisable()
    {
        GamePlayScreenManager.Hint_Fed_Out -= Fed_Out_Hint_Invoke;
        GamePlayScreenManager.Hint_Fed_In -= Fed_In_Hint_Invoke;
        GamePlayScreenManager.Destroy_Hint -= Destroy_This;
    }

    /// <summary>
    /// Moves the piece under another object, keeping its place and its size on screen: a piece stretched
    /// over its cell is first given the cell's size, as it would otherwise stretch over its new parent.
    /// </summary>
    public void Move_To(SceneObject parent) => Keep_Place_Under(gameObject, parent);

    /// <summary>Moves an object under another, keeping its place and its size on screen (a stretched one is given its size first).</summary>
    public static void Keep_Place_Under(SceneObject o, SceneObject parent)
    {
        var t = o.transform;
        var size = new System.Numerics.Vector2(t.rect.width, t.rect.height);
        var at = t.position;
        t.anchorMin = t.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        t.sizeDelta = size;
        t.position = at;
        o.SetParent(parent, true);
    }

    /// <summary>The piece leaves its cell for the play screen (keeping its place) and fades to the faint guide.</summary>
    public void Fed_Out_Hint_Invoke()
    {
        var screen = GameManager.inst?.gamePlayScreen;
        if (screen != null) Move_To(screen);
        // A fade still running either way gives way, so two never pull against each other.
        CancelInvoke(nameof(FedIn));
        CancelInvoke(nameof(FedOut));
        InvokeRepeating(nameof(FedOut), 0.01f, Step);
    }

    public void FedOut()
    {
        if (alpha > Faint) alpha -= Step;
        else CancelInvoke(nameof(FedOut));
    }

    public void Fed_In_Hint_Invoke()
    {
        CancelInvoke(nameof(FedOut));
        CancelInvoke(nameof(FedIn));
        InvokeRepeating(nameof(FedIn), 0.01f, Step);
    }

    public void FedIn()
    {
        if (alpha < 1f) alpha += Step;
        else CancelInvoke(nameof(FedIn));
    }

    public void Destroy_This()
    {
        if (!CompareTag(Start_Tag) && !CompareTag(Finish_Tag))
        {
            SceneObject.Destroy(gameObject);
            return;
        }
        bool home = false;
        try
        {
            var play = GamePlayScreenController.inst!;
            int start = -1, finish = -1;
            foreach (var entry in play.currentLevelData.completePath)
            {
                if (entry.Name.Contains("Start")) start = entry.Position;
                if (entry.Name.Contains("Finish")) finish = entry.Position;
            }
            int cell = CompareTag(Start_Tag) ? start : finish;
            var block = play.gridRT!.GetChild(cell).GetChild(0);
            gameObject.SetParent(block, false);
            transform.Stretch();
            transform.localEulerZ = 0f;
            gameObject.SetAsLastSibling();
            home = true;
        }
        catch (Exception)
        {
            // The lookup ends early; the light is hidden all the same.
        }
        gameObject.SetActive(false);
        // A light that found no block to go back into could never be used again.
        if (!home) SceneObject.Destroy(gameObject);
    }
}
