using System.Numerics;

namespace Quillora.Engine;

// Per-frame services of the scene (screen, audio, input, tweens, animation, triggers, layout, draw).
public sealed partial class Scene
{
    /// <summary>Window size in pixels (world units).</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>Safe area in window pixels (the whole window unless a backend says otherwise).</summary>
    public Rect SafeArea { get; set; }

    /// <summary>World rectangle of the letterboxed 9:16 canvas.</summary>
    public Rect CanvasRect { get; private set; }

    /// <summary>World units per canvas unit.</summary>
    public float CanvasScale { get; private set; } = 1f;

    private void InitServices() { }

    /// <summary>Resizes the window: the root canvas is scaled to fit and centred (letterboxed).</summary>
    public void SetScreenSize(Vector2 size)
    {
        if (!(size.X > 0 && size.Y > 0)) throw new ArgumentOutOfRangeException(nameof(size), "the window must have a size");
        bool safeWasFull = SafeArea == new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
        ScreenSize = size;
        if (safeWasFull || SafeArea.width <= 0) SafeArea = new Rect(0, 0, size.X, size.Y);
        float s = MathF.Min(size.X / ReferenceResolution.X, size.Y / ReferenceResolution.Y);
        CanvasScale = s;
        var w = ReferenceResolution * s;
        CanvasRect = new Rect((size.X - w.X) / 2, (size.Y - w.Y) / 2, w.X, w.Y);
        var rt = Root.transform;
        rt.pivot = new Vector2(0.5f);
        rt.sizeDelta = ReferenceResolution;
        rt.localScale = new Vector3(s, s, 1);
        rt.anchoredPosition = size / 2;
    }

    private void AudioStep(float dt) { }
    private void StopAudio() { }
    private void InputStep() { }
    private void TweenStep() { }
    private void AnimationStep(float dt) { }
    private void TriggerStep() { }
    private void LayoutStep() { }
    private void DrawStep() { }
    private void OnComponentAdded(Component c) { }
    private void OnComponentDestroyed(Component c) { }
    private void OnObjectDestroyed(SceneObject o) { }
    private void CompactServices() { }
}
