using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Services.Analytics;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Services;

/// <summary>
/// The start-up scene's component. On the first start it asks whether the game may write its analytics
/// events to files on this computer (remembered; changeable later through <see cref="AnalyticsConsent"/>),
/// then starts the local service stand-ins (the event files, the remote configuration file, the social
/// client) and loads the game scene behind the loading screen, exactly once.
/// </summary>
public sealed class SDKInit : Component
{
    public const string ConsentText = "May the game write its play events (levels, rewards, ads) to a file on this computer? Nothing is sent anywhere. You can change this in the settings.";

    /// <summary>The game scene to load.</summary>
    public string gameSceneName = "Main";

    /// <summary>Ask on the first start (off for runs nobody answers: headless, bots, screenshots).</summary>
    public bool askConsent = true;

    /// <summary>Service clients are used (only on phones; never on the desktop).</summary>
    public static bool isOpenSDKs;

    private bool _loaded;

    /// <summary>The consent question on screen, while it is asked.</summary>
    public ConfirmPopup? ConsentPopup { get; private set; }

    protected override void Start()
    {
        Log.Debug("SDKInit::Start " + isOpenSDKs.ToString(CultureInfo.InvariantCulture));
        if (askConsent && !AnalyticsConsent.IsAsked)
        {
            ShowConsent();
            return;
        }

        FinishCMP();
    }

    /// <summary>Starts the service stand-ins and loads the game scene (once).</summary>
    public void FinishCMP()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        InitSDKs();
        Log.Debug("[SDKInit] Load " + gameSceneName);
        LoadingScreen.Instance.Show(Engine.Scenes.LoadSceneAsync(gameSceneName));
    }

    private void InitSDKs()
    {
        string folder = Engine.Services.TryGet<GameOptions>()?.DataFolder ?? string.Empty;
        AnalyticsFiles.Start(folder);
        RemoteConfig.Load(folder);
        GAManager.EventDebug(string.Format(
            CultureInfo.InvariantCulture,
            "BundleId: {0}, Region: {1}, Language: {2}",
            "com.tornveil.fenmarrowly",
            RegionInfo.CurrentRegion.Name,
            CultureInfo.CurrentUICulture.EnglishName));
        FBSDK.init();
    }

    private void ShowConsent()
    {
        var canvasObject = new GameObject("ConsentCanvas");
        canvasObject.Transform.SetParent(Transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.SortOrder = 50;
        var layer = canvasObject.AddComponent<RectTransform>();
        var popup = ConfirmPopup.Create(layer.Transform);
        popup.Init(OnConsentAnswer, ConsentText);
        popup.SetLabels("ALLOW", "NO THANKS");
        popup.exitButton?.GameObject.SetActive(false);
        if (popup.descText != null)
        {
            popup.descText.FontSize = 27f;

            // Three lines of question above the answer band.
            popup.descText.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(-60f, -130f));
        }

        ConsentPopup = popup;
        Log.Debug("SDKInit::InitCMP");
    }

    private void OnConsentAnswer(bool granted)
    {
        AnalyticsConsent.Set(granted);
        Log.Info("[SDKInit] Analytics consent: " + (granted ? "granted" : "declined"));
        ConsentPopup = null;
        FinishCMP();
    }
}
