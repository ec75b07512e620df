using System.Net;
using Quillora.Engine;

namespace Quillora;

/// <summary>The settings pop-up: the sound switch, contact by mail, sharing, rating and the privacy policy.</summary>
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
