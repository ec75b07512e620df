/*
 * Drives a HeadlessHost by hand and checks what reaches components from outside: keys, pause,
 * focus, quit, object lookup and silent audio. The callback given to the host builds the scene,
 * then Tick advances frames of 1/60 s and the test reads logs or state between them. Time, Input
 * and Application are static, so components and test code see the same frame. The last test uses
 * the audio device alone and passes it the elapsed time directly.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora.Tests.Engine;

public class HostTests
{
    /// <summary>
    /// Records each message as text, so one list shows both which messages came and in what order.
    /// Key entries also carry the frame number, which shows when a key was seen.
    /// </summary>
    private sealed class AppEvents : Component
    {
        public List<string> Log = new();
        protected internal override void Update()
        {
            if (Input.GetBackKeyDown()) Log.Add("back@" + Time.frameCount);
            foreach (var k in Input.KeysDown) Log.Add($"{k.Key}+{k.Modifiers}@{Time.frameCount}");
        }
        protected internal override void OnApplicationPause(bool p) => Log.Add("pause:" + p);
        protected internal override void OnApplicationFocus(bool f) => Log.Add("focus:" + f);
        protected internal override void OnApplicationQuit() => Log.Add("quit");
        protected internal override void OnDestroy() => Log.Add("destroy");
        public void Leave() => Application.Quit();
    }

    [Fact]
    public void Back_key_pause_focus_and_quit_reach_the_components()
    {
        AppEvents app = null!;
        using var host = new HeadlessHost(_ => app = new SceneObject("app").AddComponent<AppEvents>());
        host.Tick(2);
        host.PressBack();
        host.Tick();
        host.Pause(true);
        host.Focus(false);
        // Leave only asks for the end. The quit and destroy messages are logged by the time the
        // next Tick returns, and HasQuit is true from then on.
        app.Leave();
        host.Tick();
        Assert.True(host.HasQuit);
        Assert.Equal(new[] { "back@3", "pause:True", "focus:False", "quit", "destroy" }, app.Log);
        int frames = host.FrameCount;
        // After the quit, Tick must do nothing: the frame count stays where it was even when five
        // more frames are asked for.
        host.Tick(5);
        Assert.Equal(frames, host.FrameCount);
    }

    [Fact]
    public void Keys_arrive_in_order_with_their_modifiers_for_one_frame()
    {
        AppEvents app = null!;
        using var host = new HeadlessHost(_ => app = new SceneObject("app").AddComponent<AppEvents>());
        host.Tick();
        host.Scene.Input.InjectKey(Key.Z, KeyModifiers.Ctrl);
        host.Scene.Input.InjectKey(Key.D7);
        // Key.None must be dropped. The log for frame 2 holds just Z and D7.
        host.Scene.Input.InjectKey(Key.None);
        host.Tick();
        Assert.True(Input.GetKeyDown(Key.Z, KeyModifiers.Ctrl));
        // Modifiers are compared exactly. Z was pressed with Ctrl, so asking for Z without
        // modifiers gives false.
        Assert.False(Input.GetKeyDown(Key.Z));
        Assert.Equal(7, Input.KeysDown[1].Digit);
        Assert.Equal(-1, Input.KeysDown[0].Digit);
        // PressKey runs a frame itself: Enter is logged at frame 3, and the Tick below is frame 4,
        // where the list of keys is empty again.
        host.PressKey(Key.Enter);
        host.Tick();
        Assert.Empty(Input.KeysDown);
        Assert.Equal(new[] { "Z+Ctrl@2", "D7+None@2", "Enter+None@3" }, app.Log);
    }

    [Fact]
    public void Objects_are_found_by_name_path_and_component()
    {
        using var host = new HeadlessHost(_ =>
        {
            var screens = new SceneObject("Screens");
            var home = new SceneObject("Home", screens);
            new SceneObject("Play", home).AddComponent<Button>();
            var hidden = new SceneObject("Hidden", screens);
            hidden.SetActive(false);
            hidden.tag = "Secret";
        });
        Assert.Equal("Play", host.Find("Screens/Home/Play")?.name);
        Assert.Equal("Screens/Home/Play", host.Find("Play")!.path);
        Assert.Equal("Hidden", host.Find("Hidden")?.name); // the host also finds inactive objects
        Assert.Null(SceneObject.FindInScene("Hidden")); // the scene search sees active ones only
        Assert.Null(SceneObject.FindWithTag("Secret"));
        Assert.NotNull(host.FindComponent<Button>());
        // A path must match in full. "Screens" exists, but without a child "Nope" the result is
        // null rather than the nearest parent. Get differs from Find in that it throws.
        Assert.Null(host.Find("Screens/Nope"));
        Assert.Throws<InvalidOperationException>(() => host.Get("Nope"));
    }

    [Fact]
    public void Silent_audio_keeps_playing_state_and_clip_timing()
    {
        AudioSource music = null!, click = null!;
        var clip = new AudioClip("Click", 100, 1, new float[50]); // 0.5 s
        using var host = new HeadlessHost(_ =>
        {
            var o = new SceneObject("audio");
            music = o.AddComponent<AudioSource>(s => { s.clip = new AudioClip("BG", 100, 1, new float[100]); s.loop = true; });
            click = o.AddComponent<AudioSource>(s => { s.clip = clip; s.playOnAwake = false; });
        });
        // No frame has run yet, so playOnAwake has already started the music while the host was
        // being built.
        Assert.True(music.isPlaying);
        click.Play();
        // The clip lasts 0.5 s, which is 30 frames: after 29 it still plays at 29/60 s, and one
        // more ends it.
        host.Tick(29);
        Assert.True(click.isPlaying);
        Assert.Equal(29 / 60f, click.time, 4);
        host.Tick();
        Assert.False(click.isPlaying);
        // Double pitch halves the duration, so the same clip now ends after 15 frames.
        click.pitch = 2;
        click.Play();
        host.Tick(15);
        Assert.False(click.isPlaying);
        host.Tick(60);
        Assert.True(music.isPlaying);
        music.Pause();
        Assert.False(music.isPlaying);
        music.UnPause();
        music.volume = 0.25f;
        // The music was the first clip played, so it holds voice 1. A volume set on the source
        // must reach the device's voice.
        Assert.Equal(0.25f, host.Audio.GetVolume(1));
        music.gameObject.SetActive(false);
        Assert.False(music.isPlaying);
        // Resuming with UnPause continues the same voice and adds no second "BG" entry, while each
        // Play of the click adds one.
        Assert.Equal(new[] { "BG", "Click", "Click" }, host.Audio.Played.Select(p => p.Clip));
    }

    [Fact]
    public void Silent_audio_for_the_game_keeps_no_list_of_clips_but_still_times_them()
    {
        // The desktop game falls back to this device without a sound card and may run for hours.
        var device = new SilentAudioDevice(keepPlayed: false);
        var clip = new AudioClip("Click", 100, 1, new float[50]); // 0.5 s
        int voice = 0;
        // Only the last voice number is kept. All 1000 clips start at time zero, so the single 0.6
        // s step below passes the 0.5 s end of each and PlayingCount falls to 0.
        for (int i = 0; i < 1000; i++) voice = device.Play(clip, 1f, 1f, loop: false);
        Assert.Empty(device.Played);
        Assert.True(device.IsPlaying(voice));
        device.Update(0.6f);
        Assert.False(device.IsPlaying(voice));
        Assert.Equal(0, device.PlayingCount);
    }
}
