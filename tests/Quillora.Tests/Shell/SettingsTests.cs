/*
 * Works the settings and quit pop-ups by their buttons and checks what reaches the outside: the
 * sound source, the stored game record and the platform's lists of opened links, refused links and
 * shared texts. Each test starts its own MenuHost, where no advert fills unless the test passes
 * other settings. Presses with settle: 0 check what holds straight after the press, while Advance
 * lets timed changes finish first.
 */
using Quillora.Engine;
using Quillora.Tests.Play;

namespace Quillora.Tests.Shell;

/// <summary>The settings pop-up (sound, mail, share, rating, privacy) and the quit pop-up.</summary>
public class SettingsTests
{
    /// <summary>
    /// Reads the source itself, not the switch, so it tells whether the music is really playing.
    /// </summary>
    static bool Music(MenuHost m) => AudioManager.inst!.Source("BG").isPlaying;

    [Fact]
    public void The_sound_switch_silences_everything_at_once_and_brings_the_music_back()
    {
        using var m = new MenuHost();
        m.Host.Advance(1f);
        Assert.True(Music(m));
        m.Press("SettingsBtn");
        var c = m.Gm.settingScreen!.GetComponent<SettingScreenController>()!;
        Assert.Equal("Sound On", c.soundCaption!.text);
        // No settling frames are asked for, so the silence, the picture and the caption must all
        // change with the press itself.
        m.Press("SoundBtn", settle: 0);
        Assert.False(m.Gm.audioManager!.activeSelf);
        Assert.False(Music(m));
        Assert.Equal(c.soundOffSprite, c.soundToggleImage!.spritePath);
        Assert.Equal("Sound Off", c.soundCaption.text);
        // Kept with the game record at once.
        Assert.True(RecordJson.TryReadGameData(m.Store.GetString(PreferenceManager.game_Data_Key), out var saved));
        // Read back from the store, not from memory, so the choice must have been written without
        // waiting for the game to end.
        Assert.False(saved.is_Audio_On);
        // A sound asked for while the switch is off must not start.
        AudioManager.inst!.Play("Click");
        Assert.False(AudioManager.inst.Source("Click").isPlaying);

        m.Press("SoundBtn", settle: 0);
        Assert.True(m.Gm.audioManager.activeSelf);
        m.Host.Advance(0.25f);
        Assert.True(Music(m));
        Assert.Equal(c.soundOnSprite, c.soundToggleImage.spritePath);
    }

    /// <summary>
    /// The name and version are joined by two spaces, each escaped as %20, and a plus becomes %2B:
    /// "Quill+ora" with "2.0" gives Quill%2Bora%20%20V2.0.
    /// </summary>
    [Theory]
    [InlineData("Quillora", "1.4", "Quillora%20%20V1.4")]
    [InlineData("Quill+ora", "2.0", "Quill%2Bora%20%20V2.0")]
    [InlineData("Quillora Deluxe", "1.0", "Quillora%20Deluxe%20%20V1.0")]
    public void Contact_opens_a_mail_link_whose_subject_names_the_game_and_version(string product, string version, string subject)
    {
        using var m = new MenuHost();
        // Set after the scene has started, so the link must be put together when the button is
        // pressed.
        m.Host.Platform.ProductName = product;
        m.Host.Platform.Version = version;
        m.Press("SettingsBtn");
        m.Press("ContactBtn");
        Assert.Equal("mailto:" + Settings.GetString("support_mail") + "?subject=" + subject, Assert.Single(m.Host.Platform.OpenedUrls));
        Assert.Equal(subject, SettingScreenController.Escape(product + "  V" + version));
    }

    [Fact]
    public void Share_rate_and_privacy_reach_the_platform()
    {
        using var m = new MenuHost();
        m.Press("SettingsBtn");
        m.Press("ShareBtn");
        Assert.Equal(m.Data.shareMessage, Assert.Single(m.Host.Platform.SharedTexts));
        Assert.Contains("play.google.com/store/apps/details?id=" + m.Host.Platform.PackageId, m.Data.shareMessage);
        Assert.Equal(GameManager.Share_Copied_Message, m.Toast);
        m.Press("RateBtn");
        m.Press("PrivacyBtn");
        // The order counts as well: the rating link first, then the privacy page.
        Assert.Equal(new[] { GameDataManager.android_link, Settings.GetString("privacy_url") }, m.Host.Platform.OpenedUrls);
        Assert.StartsWith("https://", Settings.GetString("privacy_url"));
    }

    [Fact]
    public void A_link_the_desktop_cannot_open_is_said_so()
    {
        // Only this setting is replaced; MenuHost lays it over its own advert settings.
        using var m = new MenuHost(settings: new Dictionary<string, object> { ["privacy_url"] = "javascript:alert(1)" });
        m.Press("SettingsBtn");
        m.Press("PrivacyBtn");
        Assert.Empty(m.Host.Platform.OpenedUrls);
        Assert.Equal("javascript:alert(1)", Assert.Single(m.Host.Platform.RefusedUrls));
        Assert.Equal(GameManager.Link_Failed_Message, m.Toast);
    }

    [Fact]
    public void Closing_the_settings_shows_an_interstitial_only_when_one_is_ready()
    {
        // Adverts fill here but take 0.2 s to load. None is ready at the first closing, so the
        // home screen comes back.
        using var m = new MenuHost(settings: PlayHost.Ads(fill: 1, load: 0.2));
        m.Press("SettingsBtn");
        m.Press("CloseBtn");
        m.Host.Advance(0.3f);
        Assert.Equal(ScreenNames.Home, m.Front);

        // The 0.3 s that follow outlast the 0.2 s load, so the second closing finds an
        // interstitial ready.
        AdsManager.inst!.RequestAndLoadInterstitialAd();
        m.Host.Advance(0.3f);
        m.Press("SettingsBtn");
        m.Press("CloseBtn");
        m.Host.Advance(0.3f);
        Assert.Equal(ScreenNames.Advert, m.Front);
    }

    [Fact]
    public void No_closes_the_quit_pop_up_and_Yes_ends_the_game_with_the_record_saved()
    {
        using var m = new MenuHost();
        m.Back();
        // The object is held here so that it can still be asked whether it exists after it has
        // closed.
        var quit = m.Gm.exitScreen!;
        m.Press("NoBtn", settle: 0);
        // The pop-up is still there, playing its closing animation; it is gone only after the
        // quarter second below.
        Assert.Equal("Close", quit.GetComponent<Animator>()!.currentStateName);
        m.Host.Advance(0.25f);
        Assert.False(quit.exists);
        Assert.False(m.Host.HasQuit);

        // Changed in memory only, so finding 7 in the store shows that Yes saved the record before
        // the game ended.
        m.Data.Game_Current_Data.totalHint = 7;
        m.Back();
        m.Press("YesBtn", settle: 0);
        Assert.True(m.Host.Platform.QuitRequested);
        Assert.True(m.Host.HasQuit);
        Assert.True(RecordJson.TryReadGameData(m.Store.GetString(PreferenceManager.game_Data_Key), out var saved));
        Assert.Equal(7, saved.totalHint);
    }
}
