using Quillora.Engine;

namespace Quillora;

/// <summary>The panel shown while a rewarded video loads; its close button appears after 4 s.</summary>
public sealed class AdLoaderPanelController : Component
{
    public SceneObject? closeBtn;

    public const float Close_Button_Delay = 4f;

    protected override void OnEnable()
    {
        closeBtn?.SetActive(false);
        Invoke(nameof(Enable_CloseBtn), Close_Button_Delay);
    }

    protected override void OnDisable() => CancelInvoke(nameof(Enable_CloseBtn));

    public void Enable_CloseBtn() => closeBtn?.SetActive(true);

    /// <summary>The close button: the panel goes; a video that finishes loading now is kept for the next request.</summary>
    public void Close_Btn()
    {
        GameManager.inst?.Play_Click_Sound();
        gameObject.SetActive(false);
    }
}
