using System.Collections;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// One game of the more-games list: its icon, name and description, and one button that opens the
/// game when it is installed, else its page in the app store. The item's children are, in order,
/// the icon (0), the name (1), the description (2) and the button's three state pictures (3:
/// install, claim, open). The button is set again whenever the window gains or loses focus, so a
/// game installed meanwhile opens. What the catalogue says is checked before use: the icon name
/// must be a plain file name, the identifier a package identifier; the texts are shown as plain
/// text, never as markup.
/// </summary>
public class GameDetailHandler : Component
{
    public string gamePackageName = "";
    public Image? gameIcon;
    public Text? gameName, gameDescription;
    public Button? gameInstallBtn;
    public SceneObject? installBtnImage, claimBtnImage, openBtnImage;
    public string thisGameName = "";
    public int myIndex;
    public string m_FolderName = EarnScreenManager.Cache_Folder_Name;

    public const string Install = "Install", Claim = "Claim", Open = "Open";
    public const int Max_Icon_Tries = 3;
    public const float Retry_Delay = 1f;
    public const int Max_Name_Chars = 40, Max_Description_Chars = 160;
    public const string Icon_Sprite_Prefix = "Sprite/MoreGames/";
    public const string Launch_Failed_Message = "The game could not be started";

    /// <summary>Downloads of the icon asked for in this opening.</summary>
    public int Icon_Tries { get; private set; }
    /// <summary>Why the item shows no icon (null while it has or may still get one).</summary>
    public string? Icon_Missing { get; private set; }
    public bool Has_Icon { get; private set; }

    bool started;

    static EarnScreenManager Screen => EarnScreenManager.inst!;

    protected override void Start()
    {
        var icon = gameObject.GetChild(0);
        gameIcon = icon.GetComponent<Image>();
        gameName = gameObject.GetChild(1).GetComponent<Text>();
        gameDescription = gameObject.GetChild(2).GetComponent<Text>();
        var states = gameObject.GetChild(3);
        installBtnImage = states.GetChild(0);
        claimBtnImage = states.GetChild(1);
        openBtnImage = states.GetChild(2);
        gameInstallBtn = GetComponent<Button>();
        myIndex = gameObject.GetSiblingIndex();
        var screen = Screen;
        thisGameName = screen.iconImageLink[myIndex];
        Invoke(nameof(SetUpUIShinyEffect), myIndex);
        if (gameName != null)
        {
            gameName.supportRichText = false;
            gameName.text = Plain(screen.gameName[myIndex], Max_Name_Chars);
        }
        if (gameDescription != null)
        {
            gameDescription.supportRichText = false;
            gameDescription.text = Plain(screen.gameDescription[myIndex], Max_Description_Chars);
        }
        gamePackageName = screen.gameLink[myIndex];
        started = true;
        LoadIconImage(true, true);
        SetUpButtonClickListner();
    }

    /// <summary>Text from outside, on one line at most <paramref name="max"/> characters long: control characters become spaces.</summary>
    public static string Plain(string s, int max)
    {
        var chars = s.Select(c => char.IsControl(c) ? ' ' : c).ToArray();
        var t = new string(chars).Trim();
        return t.Length <= max ? t : t[..(max - 1)].TrimEnd() + "…";
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (started) SetUpButtonClickListner();
    }

    public void LoadIconImage(bool m_UseCache = true, bool m_Replace = true)
    {
        if (gameObject.name != thisGameName) return;
        if (!CatalogueNames.Is_Plain_File_Name(thisGameName))
        {
            No_Icon("its name is not a plain file name");
            return;
        }
        var address = Icon_Address(Screen.url, thisGameName);
        if (address == null)
        {
            No_Icon("the catalogue gives no http or https address for its icons");
            return;
        }
        var folder = Screen.Icons.Folder;
        if (folder != null) IconCache.Migrate(folder, thisGameName);
        StartCoroutine(Fetch_Icon(address, m_UseCache, m_Replace));
    }

    /// <summary>The icon's address: the catalogue's base address and the icon's name (escaped); null unless http or https.</summary>
    public static Uri? Icon_Address(string baseUrl, string iconName) =>
        Uri.TryCreate(baseUrl + Uri.EscapeDataString(iconName), UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            ? u : null;

    void No_Icon(string why)
    {
        Icon_Missing = why;
        Log.Warning($"more games: no icon for \"{Plain(thisGameName, 60)}\": {why}");
    }

    /// <summary>Up to three tries, a little longer apart each time, and only while there is a connection.</summary>
    IEnumerator Fetch_Icon(Uri address, bool useCache, bool replace)
    {
        var screen = Screen;
        while (true)
        {
            Icon_Tries++;
            var load = screen.Icons.Load(address, "." + thisGameName, useCache, replace, screen.Lifetime);
            yield return new WaitUntil(() => load.IsCompleted);
            var result = load.Result;
            if (result.Picture != null)
            {
                var sprite = Sprites.Register(Icon_Sprite_Prefix + thisGameName, result.Picture);
                if (gameIcon != null)
                {
                    gameIcon.sprite = sprite;
                    gameIcon.type = ImageType.Simple;
                    gameIcon.color = Color.white;
                    // The stand-in mark under the icon goes with the picture's coming.
                    foreach (var mark in gameIcon.gameObject.children) mark.SetActive(false);
                }
                Has_Icon = true;
                yield break;
            }
            if (Icon_Tries >= Max_Icon_Tries || !screen.Has_Connection() || screen.Lifetime.IsCancellationRequested)
            {
                No_Icon(result.Failure ?? "it could not be loaded");
                yield break;
            }
            yield return new WaitForSeconds(Retry_Delay * Icon_Tries);
        }
    }

    public void SetUpButtonClickListner()
    {
        if (gameInstallBtn == null) return;
        gameInstallBtn.onClick.RemoveAllListeners();
        string id = gamePackageName;
        if (!CatalogueNames.Is_Package_Id(id))
        {
            // Not an identifier the store or the system could be asked about: the game is shown, its button does nothing.
            gameInstallBtn.interactable = false;
            SetupButtonImage("");
            installBtnImage?.SetActive(false);
            openBtnImage?.SetActive(false);
            return;
        }
        gameInstallBtn.interactable = true;
        if (EarnScreenManager.TargetExists(id))
        {
            gameInstallBtn.onClick.AddListener(() => OpenApplication(id));
            SetupButtonImage(Open);
        }
        else
        {
            gameInstallBtn.onClick.AddListener(() => Open_Store_Page(id));
            SetupButtonImage(Install);
        }
    }

    /// <summary>The store's page of a game: the store address and the identifier, escaped.</summary>
    public static string Store_Page(string packageId) => Settings.GetString("android_link", "") + Uri.EscapeDataString(packageId);

    static void Open_Store_Page(string packageId)
    {
        GameManager.inst?.Play_Click_Sound();
        if (!Platform.Services.OpenUrl(Store_Page(packageId))) GameManager.inst?.Show_Tost(GameManager.Link_Failed_Message);
    }

    /// <summary>Shows the state picture of that name and hides the other two; a name that matches none changes nothing.</summary>
    public void SetupButtonImage(string btnName)
    {
        var all = new[] { installBtnImage, claimBtnImage, openBtnImage };
        if (!all.Any(o => o != null && o.name == btnName)) return;
        foreach (var o in all) o?.SetActive(o.name == btnName);
    }

    public void OpenApplication(string packageName)
    {
        GameManager.inst?.Play_Click_Sound();
        if (!Platform.Services.LaunchApp(packageName)) GameManager.inst?.Show_Tost(Launch_Failed_Message);
    }

    public void SetUpUIShinyEffect()
    {
        float pause = EarnScreenManager.inst?.gameName.Count ?? 1;
        foreach (var o in new[] { installBtnImage, claimBtnImage, openBtnImage })
            o?.GetComponent<UIShiny>()?.Play(pause);
    }
}
