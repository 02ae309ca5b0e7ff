using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The settings panel of the game screen: sound, the three quality levels, look sensitivity, the
/// version label, the contact mail and the policy links, and the advertising-consent question.
/// Stored in the preferences and applied when the game screen starts.
/// </summary>
public partial class SettingsController : Component
{
    public bool isSoundOn = true;
    public int quality = 1;

    public Toggle? soundOn;
    public Toggle? soundOff;
    public Toggle? lowQuality;
    public Toggle? mediumQuality;
    public Toggle? highQuality;
    public Slider? sensitivitySlider;
    public Camera? gameCamera;
    public Text? version;
    public GameObject? settingsPanel;
    public GameObject? gdprPopup;
    public GameObject? inventoryController;
    public KeyRebinder? rebinder;

    /// <summary>The addresses of the links and of the consent region's document.</summary>
    public ServiceSettings? addresses;

    /// <summary>Look sensitivity: the slider's value, read by the first-person look.</summary>
    public static float Sensitivity { get; set; } = SettingsValues.DefaultSensitivity;

    /// <summary>The consent region has been fetched in this run.</summary>
    public static bool locationReceived;
    public static bool downloadedEEALocation;

    public bool hasStarted;


    static SettingsController() => EngineState.Register(nameof(SettingsController), () =>
    {
        Sensitivity = SettingsValues.DefaultSensitivity;
        locationReceived = false;
        downloadedEEALocation = false;
        EscapeClaimedFrame = -1;
        EscapeBusy = () => false;
    });

    protected override void Start()
    {
        hasStarted = true;
        Sensitivity = SettingsValues.SaneSensitivity(Serialization.GetSensitivity());
        sensitivitySlider?.SetValueWithoutNotify(Sensitivity);
        // The look reads the slider's value as it moves, and the inverted look as it is set.
        MouseLook.Sensitivity = () => Sensitivity;
        MouseLook.LookYSign = () => DesktopPreferences.LookYSign;

        isSoundOn = Serialization.GetSoundOn();
        soundOn?.SetIsOnWithoutNotify(isSoundOn);
        soundOff?.SetIsOnWithoutNotify(!isSoundOn);
        AudioListener.volume = isSoundOn ? 1f : 0f;

        quality = SettingsValues.SaneQuality(Serialization.GetQuality());
        if (quality == -1)
        {
            quality = SettingsValues.FirstRunQuality(SystemInfo.systemMemorySize);
            Log.Info($"SettingsController: first start with {SystemInfo.systemMemorySize} MB of memory; quality {QualityName(quality)}");
        }
        ShowQualityToggle(quality);
        Serialization.SetInt(Serialization.KeyQuality, quality);
        SetQuality(quality);

        SettingsPanelView.ApplyFieldOfView(gameCamera);
        if (version != null)
        {
            version.text = "V:" + GameConstants.Version;
        }
    }

    /// <summary>While true (the tutorial runs) Escape does not open the panel.</summary>
    public static Func<bool> EscapeBusy { get; set; } = () => false;

    protected override void Update()
    {
        // Escape while a control waits for its new key gives up the change, nothing more.
        if (settingsPanel == null || !EscapeFree || KyMessageBox.IsShowingDialog() || rebinder?.Listening != null)
        {
            return;
        }
        if (settingsPanel.activeSelf)
        {
            EscapeClaimedFrame = Time.frameCount;
            settingsPanel.SetActive(false);
        }
        else if (PointerWanted.Count == 0 && !panelOpenLastFrame && !XRSettings.enabled && !EscapeBusy())
        {
            EscapeClaimedFrame = Time.frameCount;
            OpenPanel();
        }
    }

    // A panel that Escape closed earlier in this frame (the inventory) was open: that Escape was its.
    private bool panelOpenLastFrame;

    protected override void LateUpdate() => panelOpenLastFrame = PointerWanted.Count > 0;

    /// <summary>Asks before quitting the game (the panel's QUIT button).</summary>
    public Action? quitGame;

    public void AskToQuit()
    {
        KyMessageBox.Show(InventoryController.QuitTitle, InventoryController.QuitMessage, KyMsgBoxType.YES_NO, r =>
        {
            if (r == KyMsgBoxResponse.YES)
            {
                quitGame?.Invoke();
            }
        });
    }

    /// <summary>Shows the panel (the game screen's settings button, or Escape).</summary>
    public void OpenPanel()
    {
        if (settingsPanel == null || settingsPanel.activeSelf)
        {
            return;
        }
        ShowQualityToggle(quality);
        sensitivitySlider?.SetValueWithoutNotify(Sensitivity);
        soundOn?.SetIsOnWithoutNotify(isSoundOn);
        soundOff?.SetIsOnWithoutNotify(!isSoundOn);
        settingsPanel.SetActive(true);
    }

    /// <summary>The panel's close button: hides it, and an interstitial may follow.</summary>
    public void ClosePanel()
    {
        settingsPanel?.SetActive(false);
        ShowAdUnit();
    }

    protected override void OnDestroy()
    {
        if (hasStarted)
        {
            SaveSettings();
        }
    }

    public static string QualityName(int q) => q switch
    {
        SettingsValues.Low => "Low",
        SettingsValues.Medium => "Medium",
        _ => "High",
    };

    public void SaveSettings() => Serialization.SaveSettings(isSoundOn, quality, Sensitivity);

    /// <summary>Applies a level at once: the camera's far plane and the streaming divider.</summary>
    public void SetQuality(int q)
    {
        int far = SettingsValues.FarPlane(q);
        Serialization.SetFloat(Serialization.KeyChunkDistanceDivider, SettingsValues.Divider(q));
        if (gameCamera != null)
        {
            gameCamera.farClipPlane = far;
        }
        SaveSettings();
        Log.Info($"SettingsController: quality {QualityName(q)} in force: far plane {far}, chunk distance divider {SettingsValues.Divider(q)}");
    }

    public void ToggleLow(bool On) => ToggleQuality(On, SettingsValues.Low);

    public void ToggleMedium(bool On) => ToggleQuality(On, SettingsValues.Medium);

    public void ToggleHigh(bool On) => ToggleQuality(On, SettingsValues.High);

    private void ToggleQuality(bool on, int q)
    {
        if (!on)
        {
            return;
        }
        quality = q;
        SetQuality(q);
    }

    public void ToggleSound(bool On)
    {
        isSoundOn = On;
        AudioListener.volume = On ? 1f : 0f;
    }

    public void SetAudio(bool On) => AudioListener.volume = On ? 1f : 0f;

    public void MuteForVideo() => AudioListener.volume = 0f;

    public void UnmuteForVideo() => AudioListener.volume = isSoundOn ? 1f : 0f;

    public void SetSensitivity()
    {
        if (sensitivitySlider != null)
        {
            Sensitivity = SettingsValues.SaneSensitivity(sensitivitySlider.value);
        }
    }

    /// <summary>Closing the panel: an interstitial may follow.</summary>
    public void ShowAdUnit()
    {
        var ads = AdManager.Instance;
        if (ads == null)
        {
            Log.Info("SettingsController: no advert layer; the panel closes without an advert");
            return;
        }
        ads.ShowAdUnit(() => { }, "Close Setting", false);
    }

    public void ContactUs()
    {
        string address = addresses?.supportEmail ?? ServiceSettings.DefaultSupportEmail;
        UrlOpener.Open(SettingsValues.ContactLink(address, GameConstants.Version, SystemInfo.deviceModel, SystemInfo.deviceType, SystemInfo.operatingSystem));
    }

    public void PrivacyPolicy() => UrlOpener.Open(addresses?.privacyPolicyUrl ?? ServiceSettings.DefaultPrivacyPolicyUrl);

    public void TermsOfService() => UrlOpener.Open(addresses?.termsOfServiceUrl ?? ServiceSettings.DefaultTermsOfServiceUrl);

    private void ShowQualityToggle(int q)
    {
        lowQuality?.SetIsOnWithoutNotify(q == SettingsValues.Low);
        mediumQuality?.SetIsOnWithoutNotify(q == SettingsValues.Medium);
        highQuality?.SetIsOnWithoutNotify(q is not (SettingsValues.Low or SettingsValues.Medium));
    }

    /// <summary>The frame in which a panel here took the Escape key, so nothing else answers it too.</summary>
    public static int EscapeClaimedFrame { get; set; } = -1;

    /// <summary>True when Escape was pressed this frame and no panel here has taken it.</summary>
    public static bool EscapeFree => Input.GetKeyDown(Key.Escape) && EscapeClaimedFrame != Time.frameCount;

}
