using System.Collections;
using System.Globalization;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The more-games screen: lists the publisher's other games from the online catalogue, fetched at
/// most once a calendar day (a form post of the game's package identifier) and kept in the store
/// ("JsonDataString", with the day in "OpenDate") for the days after and for offline use. While it
/// is open the home screen and the banner are away; both come back when it goes.
/// An answer that is not a catalogue (an error page, garbage, too long) or no answer at all never
/// replaces the kept catalogue: the screen shows the kept list when there is one, else says why
/// there is none. Its items (<see cref="GameDetailHandler"/>) fetch their own icons.
/// </summary>
public class EarnScreenManager : Component
{
    public static EarnScreenManager? inst;

    public SceneObject? gameContent;
    public SceneObject? loaderImage;
    /// <summary>The catalogue service's address (setting "catalogue_url"); the request goes to its <see cref="Service_Path"/>.</summary>
    public string ServiceURL = "";
    /// <summary>The publisher's privacy policy (setting "privacy_url").</summary>
    public string privecyPolicyLink = "";
    public string lastOpenDate = "";
    /// <summary>The message in place of the list; its title and body say why there is no list.</summary>
    public SceneObject? noInternetTextObj;
    public Text? messageTitle, messageBody;
    public SceneObject? gameDetailsScrollViewObj;
    /// <summary>The list item template.</summary>
    public string gameItem = ServiceTemplates.Game_Item;
    /// <summary>Base address of the icons, from the catalogue.</summary>
    public string url = "";
    public List<string> gameName = new();
    public List<string> gameDescription = new();
    public List<string> gameLink = new();
    public List<string> iconImageLink = new();
    /// <summary>Seconds the catalogue request may take (setting "catalogue_timeout_seconds").</summary>
    public float requestTimeout = 10f;

    public const string Service_Path = "/iApp/AdService/getGameAd.php";
    public const string Open_Date_Key = "OpenDate";
    public const string Date_Format = "dd/MM/yyyy";
    public const string Cache_Folder_Name = "Promvault";
    public const float List_Delay = 0.4f;
    public const float Loader_Degrees_Per_Second = -360f;

    public const string Offline_Title = "No Internet Connection";
    public const string Offline_Body = "Connect to the internet to see\nmore games from us.";
    public const string Failed_Title = "Games List Unavailable";
    public const string Failed_Body = "The games list could not be reached.\nCheck your connection and try again later.";
    public const string Empty_Title = "No Games Yet";
    public const string Empty_Body = "There are no games to show\nright now. Look in again soon.";

    /// <summary>What the screen shows in place of its list, if anything.</summary>
    public enum Showing { Loading, List, Offline, Failed, Empty }

    public Showing showing { get; private set; } = Showing.Loading;

    readonly CancellationTokenSource lifetime = new();
    /// <summary>Cancelled when the screen goes: its requests and downloads stop.</summary>
    public CancellationToken Lifetime => lifetime.Token;

    /// <summary>The icon cache of this opening (in the data folder's "Promvault"; nothing cached when the run keeps no files).</summary>
    public IconCache Icons { get; private set; } = new(null);

    string Today => Platform.Services.Now.ToString(Date_Format, CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        inst = this;
        ServiceURL = Settings.GetString("catalogue_url", ServiceURL);
        privecyPolicyLink = Settings.GetString("privacy_url", privecyPolicyLink);
        requestTimeout = Settings.GetFloat("catalogue_timeout_seconds", requestTimeout);
    }

    protected override void Start()
    {
        Resources.UnloadUnusedAssets();
        GameManager.inst?.homeScreen?.SetActive(false);
        AdsManager.inst?.DestroyBanner();
        noInternetTextObj?.SetActive(false);
        loaderImage?.SetActive(true);
        string? data = Platform.Services.DataFolder;
        string? folder = data == null ? null : Path.Combine(data, Cache_Folder_Name);
        if (folder != null) IconCache.Tidy(folder);
        Icons = new IconCache(folder);

        lastOpenDate = Prefs.GetString(Open_Date_Key, "");
        string cached = SavedData.jsonDataString;
        bool usable = Catalogue.TryParse(cached, out _, out _);
        if (Today != lastOpenDate || !usable)
        {
            if (Has_Connection())
            {
                StartCoroutine(WaitForRequest());
                return;
            }
            if (!usable)
            {
                Show_Message(Showing.Offline);
                return;
            }
        }
        Processjson(cached);
    }

    protected override void Update()
    {
        if (loaderImage != null && loaderImage.activeSelf)
            loaderImage.transform.localEulerZ += Loader_Degrees_Per_Second * Time.deltaTime;
    }

    /// <summary>The catalogue request's full address; null when the setting holds none the game can use.</summary>
    public Uri? Service_Address()
    {
        string s = ServiceURL.Trim();
        if (!s.EndsWith(Service_Path, StringComparison.Ordinal)) s = s.TrimEnd('/') + Service_Path;
        return Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u : null;
    }

    /// <summary>The device has a connection, or the catalogue is on this machine itself (it needs none).</summary>
    public bool Has_Connection() => Platform.Services.IsNetworkReachable || Service_Address()?.IsLoopback == true;

    /// <summary>The day's fetch: one form post of the game's package identifier.</summary>
    public IEnumerator WaitForRequest()
    {
        var address = Service_Address();
        if (address == null)
        {
            Log.Error($"more games: \"{ServiceURL}\" is not an http or https address; the saved list is shown");
            Fall_Back();
            yield break;
        }
        string today = Today;
        var fields = new Dictionary<string, string> { ["appId"] = Application.identifier };
        var request = CatalogueWeb.Post_Form(address, fields, TimeSpan.FromSeconds(requestTimeout), Lifetime);
        yield return new WaitUntil(() => request.IsCompleted);
        var answer = request.Result;
        if (answer.Network_Failure)
        {
            Log.Error($"more games: the catalogue could not be fetched from {address}: {answer.Failure}");
            Fall_Back();
            yield break;
        }
        string text = answer.Text;
        string why = "";
        bool catalogue = !answer.TooLarge && answer.Success_Status && Catalogue.TryParse(text, out _, out why);
        if (!catalogue)
        {
            if (answer.TooLarge) why = answer.Failure!;
            else if (!answer.Success_Status) why = "the server answered " + answer.Status;
            Log.Warning($"more games: the answer from {address} is not a catalogue ({why}); the saved list stays");
            Fall_Back();
            yield break;
        }
        Log.Info("Load From server");
        SavedData.jsonDataString = text;
        Processjson(text);
        Prefs.SetString(Open_Date_Key, today);
    }

    /// <summary>No new catalogue: the kept one when it reads, else the message.</summary>
    void Fall_Back()
    {
        if (!Processjson(SavedData.jsonDataString)) Show_Message(Has_Connection() ? Showing.Failed : Showing.Offline);
    }

    /// <summary>Reads a catalogue into the lists and makes the list 0.4 s later; false (and nothing changed) when the text is not one.</summary>
    public bool Processjson(string jsonString)
    {
        if (!Catalogue.TryParse(jsonString, out var c, out var why))
        {
            if (!string.IsNullOrEmpty(jsonString)) Log.Warning("more games: the saved catalogue cannot be read (" + why + ")");
            return false;
        }
        if (c.left_out > 0) Log.Warning($"more games: {c.left_out} entries of the catalogue were left out (not games, or more than {Catalogue.Max_Games})");
        url = c.url;
        gameName.Clear();
        gameDescription.Clear();
        iconImageLink.Clear();
        gameLink.Clear();
        foreach (var g in c.games)
        {
            gameName.Add(g.nm);
            gameDescription.Add(g.ds);
            iconImageLink.Add(g.ic);
            gameLink.Add(g.id);
        }
        Invoke(nameof(GenerateList), List_Delay);
        return true;
    }

    public void GenerateList()
    {
        if (gameContent == null) return;
        for (int i = 0; i < gameName.Count; i++)
        {
            var item = Templates.Instantiate(gameItem, gameContent);
            item.name = iconImageLink[i];
        }
        Fit_Content(gameName.Count);
        loaderImage?.SetActive(false);
        if (gameName.Count == 0) Show_Message(Showing.Empty);
        else showing = Showing.List;
    }

    /// <summary>The list is as tall as its items, so that it scrolls over all of them.</summary>
    void Fit_Content(int items)
    {
        var grid = gameContent?.GetComponent<GridLayoutGroup>();
        if (grid == null || items == 0) return;
        float h = grid.padding.top + grid.padding.bottom + items * grid.cellSize.Y + (items - 1) * grid.spacing.Y;
        gameContent!.transform.SetSizeWithCurrentAnchors(1, h);
    }

    void Show_Message(Showing why)
    {
        showing = why;
        gameDetailsScrollViewObj?.SetActive(false);
        loaderImage?.SetActive(false);
        if (messageTitle != null)
            messageTitle.text = why switch { Showing.Offline => Offline_Title, Showing.Empty => Empty_Title, _ => Failed_Title };
        if (messageBody != null)
            messageBody.text = why switch { Showing.Offline => Offline_Body, Showing.Empty => Empty_Body, _ => Failed_Body };
        noInternetTextObj?.SetActive(true);
    }

    public void OpenPrivecyPolicy()
    {
        GameManager.inst?.Play_Click_Sound();
        if (!Platform.Services.OpenUrl(privecyPolicyLink)) GameManager.inst?.Show_Tost(GameManager.Link_Failed_Message);
    }

    /// <summary>The settings' share: the share text, said on the desktop by a toast.</summary>
    public void AndroidShareText()
    {
        GameManager.inst?.Play_Click_Sound();
        GameManager.inst?.Share_Btn();
    }

    /// <summary>Whether the game with this identifier is installed; a platform that fails to say counts as no.</summary>
    public static bool TargetExists(string bundleID)
    {
        try
        {
            return Platform.Services.IsAppInstalled(bundleID);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Info("exception" + e.Message);
            return false;
        }
    }

    public void DestroyThis()
    {
        GameManager.inst?.Play_Click_Sound();
        SceneObject.Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        lifetime.Cancel();
        if (ReferenceEquals(inst, this)) inst = null;
        GameDataManager.inst?.activeScreenList.Remove(gameObject);
        // The game is ending: nothing to bring back.
        if (gameObject.scene.HasQuit) return;
        AdsManager.inst?.LoadBannerView();
        GameManager.inst?.homeScreen?.SetActive(true);
        AdsManager.inst?.ShowInterstitial("AlredyLodedShowHere");
    }
}
