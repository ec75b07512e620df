using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>Shell templates: the toast.</summary>
public static class ShellTemplates
{
    public static void Register() => Templates.Register(ScreenTemplates.Toast, BuildToast);

    static SceneObject BuildToast(SceneObject parent)
    {
        var toast = Ui.Node(parent, "Toast", new Vector2(0.5f, 0f), new Vector2(860, 130), new Vector2(0, 520));
        Ui.Image(toast, "Sprite/UI/Toast", sliced: true);
        toast.AddComponent<CanvasGroup>();
        // Above the advert layer too: "+1 Hint Added!" is said while the video may still be on.
        toast.AddComponent<Canvas>(c => { c.overrideSorting = true; c.sortingOrder = AdTemplates.Ad_Layer_Order + 100; });
        var c = toast.AddComponent<Toast>();
        c.messageText = Ui.Label(toast, "Message", "", 40, Ui.Cream, box: new Vector2(800, 110));
        var show = new AnimationClip("Show")
            .Track("", AnimProperty.Opacity, (0f, 0f), (0.2f, 1f), (2.0f, 1f), (2.4f, 0f))
            .Track("", AnimProperty.Scale, new Keyframe(0f, 0.8f), new Keyframe(0.2f, 1f, Ease.OutBack))
            .Event(2.4f, nameof(Toast.Destroy_Me));
        // A message with more to read (what happened to the saved data) stays longer.
        var showLong = new AnimationClip(Toast.Long_State)
            .Track("", AnimProperty.Opacity, (0f, 0f), (0.2f, 1f), (Toast.Long_Seconds - 0.4f, 1f), (Toast.Long_Seconds, 0f))
            .Track("", AnimProperty.Scale, new Keyframe(0f, 0.8f), new Keyframe(0.2f, 1f, Ease.OutBack))
            .Event(Toast.Long_Seconds, nameof(Toast.Destroy_Me));
        toast.AddComponent<Animator>(a => a.controller = new AnimatorController("Toast").State("Show", show).State(Toast.Long_State, showLong).Default("Show"));
        return toast;
    }
}
