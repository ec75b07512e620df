using System.Net;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The settings pop-up: the sound switch, contact by mail, sharing, rating and the privacy policy, and
/// the player's own settings (the size of text and buttons, reduced motion, high-contrast marks), each
/// saved at once. Every switch says in words what it is set to, not by its colour alone.
/// </summary>
public class SettingScreenController : Component
{
    public Image? soundToggleImage;
    public string soundOnSprite = "Sprite/Icon/SoundOn";
    public string soundOffSprite = "Sprite/Icon/SoundOff";
    public Text? soundCaption;
    /// <summary>The publisher's privacy policy page (setting "privacy_url").</summary>
    public string privecyPolicyLink = "";
    /// <summary>The publisher's support address (setting "support_mail").</summary>
    public string supportMail = "";

    public Text? scaleCaption;
    public Button[] scaleButtons = [];
    public Button? motionBtn, contrastBtn;

    bool closing;

    static GameDataManager Gdm => GameDataManager.inst!;

    protected override void Awake()
    {
        privecyPolicyLink = Settings.GetString("privacy_url", privecyPolicyLink);
        supportMail = Settings.GetString("support_mail", supportMail);
    }

    protected override void Start()
    {
        GameManager.inst?.Play_PopUp_Sound();
        Set_Sound_Toggle();
        Set_Player_Settings();
    }

    /// <summary>Shows the player's settings: the scale chosen in orange, each switch's state in its caption.</summary>
    public void Set_Player_Settings()
    {
        var r = PlayerSettings.Current;
        if (scaleCaption != null) scaleCaption.text = "Size: " + r.uiScale + "%";
        for (int i = 0; i < scaleButtons.Length && i < PlayerSettings.Scales.Length; i++)
            Set_Look(scaleButtons[i], PlayerSettings.Scales[i] == r.uiScale ? "Sprite/UI/ButtonOrange" : null);
        Set_Switch(motionBtn, "Reduce motion", r.reduceMotion);
        Set_Switch(contrastBtn, "High contrast", r.highContrast);
    }

    /// <summary>Light text reads poorly on the grey of a switch that is off, so that one is written dark.</summary>
    static readonly Color Off_Text = Ui.Hex("#1E2A30");

    static void Set_Switch(Button? b, string what, bool on)
    {
        if (b == null) return;
        Set_Look(b, on ? "Sprite/UI/ButtonTeal" : null);
        if (b.gameObject.Find("Caption")?.GetComponent<Text>() is { } t) t.text = what + ": " + (on ? "On" : "Off");
    }

    /// <summary>A chosen button in its colour with light text; the others grey with dark text.</summary>
    static void Set_Look(Button b, string? chosen)
    {
        if (b.GetComponent<Image>() is { } img) img.spritePath = chosen ?? "Sprite/UI/ButtonGrey";
        if (b.gameObject.Find("Caption")?.GetComponent<Text>() is { } t) t.color = chosen == null ? Off_Text : Ui.Cream;
    }

    /// <summary>The size of text and buttons, 100, 125 or 150 %; the screens follow in the next frame.</summary>
    public void Scale_Btn(int percent)
    {
        GameManager.inst?.Play_Click_Sound();
        var r = PlayerSettings.Current;
        r.uiScale = Array.IndexOf(PlayerSettings.Scales, percent) >= 0 ? percent : 100;
        PlayerSettings.Save(r);
        Set_Player_Settings();
    }

    public void Motion_Btn()
    {
        GameManager.inst?.Play_Click_Sound();
        var r = PlayerSettings.Current;
        r.reduceMotion = !r.reduceMotion;
        PlayerSettings.Save(r);
        // This pop-up's own way out follows at once.
        if (GetComponent<Animator>() is { } a)
        {
            a.controller = Ui.PopUp_Set("Panel", r.reduceMotion);
            a.Play("Shown");
        }
        Set_Player_Settings();
    }

    public void Contrast_Btn()
    {
        GameManager.inst?.Play_Click_Sound();
        var r = PlayerSettings.Current;
        r.highContrast = !r.highContrast;
        PlayerSettings.Save(r);
        Set_Player_Settings();
    }

    public void Set_Sound_Toggle()
    {
        bool on = Gdm.Game_Current_Data.is_Audio_On;
        if (soundToggleImage != null) soundToggleImage.spritePath = on ? soundOnSprite : soundOffSprite;
        if (soundCaption != null) soundCaption.text = on ? "Sound On" : "Sound Off";
    }

    public void AudioButton()
    {
        var gm = GameManager.inst!;
        gm.Play_Click_Sound();
        var data = Gdm.Game_Current_Data;
        data.is_Audio_On = !data.is_Audio_On;
        gm.Check_Sound();
        if (data.is_Audio_On) AudioManager.inst?.Play_Bg();
        Set_Sound_Toggle();
        // The switch is part of the game record, kept at once.
        Gdm.Save_Data();
    }

    /// <summary>A mail to the publisher's support, its subject naming the game and its version.</summary>
    public void Contact_Us_Btn()
    {
        string subject = Application.productName + "  V" + Application.version;
        string link = "mailto:" + supportMail + "?subject=" + MyEscapeURL(subject);
        Open_Link(link);
    }

    /// <summary>Percent-encoded for a link (UTF-8, spaces first as "+"), then every "+" written as "%20".</summary>
    public string MyEscapeURL(string url)
    {
        GameManager.inst?.Play_Click_Sound();
        return Escape(url);
    }

    /// <summary>The escaping of <see cref="MyEscapeURL"/>, without its click.</summary>
    public static string Escape(string url) => (WebUtility.UrlEncode(url) ?? "").Replace("+", "%20");

    public void Share_Button()
    {
        GameManager.inst!.Play_Click_Sound();
        GameManager.inst.Share_Btn();
    }

    public void RateUs_Btn()
    {
        GameManager.inst!.Play_Click_Sound();
        GameManager.inst.RateUs_Btn();
    }

    public void OpenPrivecyPolicy_Btn()
    {
        GameManager.inst!.Play_Click_Sound();
        Open_Link(privecyPolicyLink);
    }

    /// <summary>A link the desktop cannot open is said so, rather than nothing happening.</summary>
    static void Open_Link(string link)
    {
        if (!Platform.Services.OpenUrl(link)) GameManager.inst?.Show_Tost(GameManager.Link_Failed_Message);
    }

    public void Close_Btn()
    {
        if (closing) return;
        closing = true;
        GameManager.inst?.Play_Click_Sound();
        GameManager.Close_PopUp(gameObject);
    }

    protected override void OnDestroy()
    {
        AdsManager.inst?.ShowInterstitial("AlredyLodedShowHere");
        GameDataManager.inst?.activeScreenList.Remove(gameObject);
    }
}
