/*
 * Carries the game from login to quitting. Awake applies the window mode and builds the camera
 * filters and the overlay; Start sets up the store platform and begins Login, which leads through
 * Check to a compliance result. Code 500 runs Initialized, which publishes this instance as Main,
 * starts the services and ends with InitUI, where the panels are found. From then on other code
 * reaches the panels through the properties here, and ChangeMainPanel switches between screens.
 * Clear runs on quitting and takes down panels and services.
 */
using System.Numerics;
using CameraFilter;
using Engine;
using Engine.Async;
using Engine.Input;
using Engine.Platform;
using Engine.Settings;
using Engine.UI;
using Game;
using Manager;
using Start;
using Story;
using Tools;

/// <summary>
/// The entry of the game: holds it behind the store platform's login and compliance gate, then
/// starts every service in a fixed order, builds the interface and plays the first line.
/// Afterwards it is the switchboard to the screens.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>
    /// Set by Initialized, not by Awake, so HasMain stays false while login and compliance are
    /// pending.
    /// </summary>
    private static GameManager? _main;

    public Node? uiCamera;
    private LevelMainPanel? _levelMainPanel;
    private PrinterMainPanel? _printerMainPanel;
    private StartMainPanel? _startMainPanel;
    private SetPanel? _setPanel;
    private SavePanel? _savePanel;
    private ConfirmPanel? _confirmPanel;
    private LocalizationPanel? _localizationPanel;
    private BacklogPanel? _backlogPanel;
    private TipPanel? _tipPanel;
    private ToolPanel? _toolPanel;
    private CameraFilterBase[] _cameraFilterBases = Array.Empty<CameraFilterBase>();
    /// <summary>
    /// Rest positions of the nodes being shaken; an entry lives from the first Shake of a node
    /// until its shake completes.
    /// </summary>
    private readonly Dictionary<Node, Vector3> _shakePositionDict = new();

    private Node? _mainCamera;
    private Node? _overlay;
    private Text? _versionLabel;
    private Text? _errorLabel;
    private bool _initializedOnce;

    /// <summary>The store platform; the offline stand-in unless a deployment supplies another.</summary>
    public IStorePlatform StorePlatform { get; set; } = new OfflineStorePlatform();

    public static GameManager Main => _main!;
    public static bool HasMain => _main is { IsDestroyed: false };
    /// <summary>
    /// The panel properties return null until InitUI has found the panels, although their types say
    /// otherwise.
    /// </summary>
    public LevelMainPanel LevelMain => _levelMainPanel!;
    public PrinterMainPanel PrinterMain => _printerMainPanel!;
    public StartMainPanel StartMain => _startMainPanel!;
    public SetPanel Set => _setPanel!;
    public SavePanel Save => _savePanel!;
    public ConfirmPanel Confirm => _confirmPanel!;
    public LocalizationPanel Localization => _localizationPanel!;
    public BacklogPanel Backlog => _backlogPanel!;

    /// <summary>The application's version, as the label shows it after "v".</summary>
    public static string Version { get; } =
        typeof(GameManager).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";

    // ----- window mode -----

    public bool IsFullScreen
    {
        get
        {
            // With nothing stored the game is full screen. The setter stores 1 for full screen and
            // 3 for windowed, and a stored value other than 1 reads as windowed.
            var store = SettingsStore.Main;
            return !store.HasKey("WindowMode") || store.GetInt("WindowMode") == 1;
        }
        set
        {
            var display = World.Display;
            var (w, h) = display.NativeResolution;
            if (value)
            {
                display.SetResolution(w, h, true);
                SettingsStore.Main.SetInt("WindowMode", 1);
            }
            else
            {
                var (ww, wh) = WindowedSize(w, h);
                display.SetResolution(ww, wh, false);
                display.SetWindowed();
                SettingsStore.Main.SetInt("WindowMode", 3);
            }
            SettingsStore.Main.Save();
        }
    }

    /// <summary>80% of the display at 16:9, bounded by whichever side is the narrower fit.</summary>
    public static (int Width, int Height) WindowedSize(int w, int h)
    {
        // A display wider than 16:9 is limited by its height: 3440x1440 has ratio 2.39, so the
        // height is 1152 and the width 1152 * 16 / 9 = 2048. Otherwise the width decides:
        // 1920x1200 has ratio 1.6 and gives 1536x864. The integer products are formed before the
        // division, so only the final remainder is lost.
        var ratio = (float)w / h;
        if (ratio > 1.7777778f)
        {
            var height = (int)(0.8f * h);
            return (height * 16 / 9, height);
        }
        var width = (int)(0.8f * w);
        return (width, width * 9 / 16);
    }

    // ----- lifecycle -----

    protected override void Awake()
    {
        // Not a no-op: the getter reads the stored mode, and the setter applies it to the display
        // and writes it back to the settings.
        IsFullScreen = IsFullScreen;
        // Needed before the next call, which attaches the filters to this node.
        _mainCamera = World.FindRoot("Main Camera") ?? World.CreateNode("Main Camera");
        AddCameraFilterBases();
        World.TargetFrameRate = 60;
        World.Quitting += Clear;
        BuildOverlay();
    }

    protected override void Start()
    {
        var deploy = DeploymentConfig.Load();
        StorePlatform.Initialize(new StoreOptions
        {
            ClientId = deploy.StoreClientId,
            ClientToken = deploy.StoreClientToken,
            ClientPublicKey = deploy.StorePublicKey,
            Region = StoreRegion.MainlandChina,
            Orientation = 1,
            EnableLog = true,
            ShowSwitchAccount = true,
            UseAgeRange = false,
        });
        // Registered before Login starts, because a login leads to StartCompliance, whose results
        // arrive through this callback.
        StorePlatform.RegisterComplianceCallback(OnComplianceResult);
        Login().Forget();
    }

    protected override void OnDestroy()
    {
        World.Quitting -= Clear;
        // Another instance may have become Main in the meantime, and its reference must survive
        // the end of this one.
        if (_main == this) _main = null;
    }

    /// <summary>
    /// A cancelled login and a failed one differ only in what is logged: both fall through to the
    /// retry at the end, while a success returns before it.
    /// </summary>
    private async Task Login()
    {
        try
        {
            var account = await StorePlatform.LoginAsync(new[] { "public_profile" });
            Log.Info("登录成功，当前用户 ID：" + account.UnionId);
            // Not awaited, so a failure of the check does not count as a failed login and does not
            // cause another one.
            Check().Forget();
            return;
        }
        catch (OperationCanceledException)
        {
            Log.Info("用户取消登录");
        }
        catch (Exception e)
        {
            Log.Warning($"登录失败，出现异常：{e.Message}");
        }
        // Retried without limit, one frame later so a failing platform cannot recurse the stack away.
        await GameTask.NextFrame();
        // The component can be destroyed during the frame's wait; that ends the retries.
        if (!IsDestroyed) Login().Forget();
    }

    /// <summary>
    /// Without a signed-in account nothing is started. Otherwise the outcome comes later through
    /// OnComplianceResult, not from this task.
    /// </summary>
    private async Task Check()
    {
        var account = await StorePlatform.GetCurrentAccountAsync();
        if (account != null) StorePlatform.StartCompliance(account.UnionId);
    }

    internal void OnComplianceResult(int code, string message)
    {
        switch (code)
        {
            case 500:
                if (_initializedOnce)
                {
                    Log.Info("compliance passed again; the game is already running");
                    return;
                }
                // Raised before the start-up runs, so a later 500 cannot build the services and
                // the interface a second time, whatever the outcome of this run.
                _initializedOnce = true;
                // Step has already logged and shown the failure, so all that remains is not to
                // start the story.
                if (!Initialized()) return;
                StoryManager.Main.LoadScriptAndPlay(new List<VorakScriptLine> { new(CodeBlocks.Call(CodeBlocks.InitGame)) }, null);
                break;
            // These codes ask for the current account again and restart its compliance check;
            // codes not listed here are ignored.
            case 1000:
            case 1001:
            case 9002:
                Check().Forget();
                break;
        }
    }

    /// <summary>The start-up proper. Returns false (with the failed step logged and shown) when a step fails.</summary>
    public bool Initialized()
    {
        // Set ahead of the steps so that code they run can already reach this instance through
        // Main.
        _main = this;
        // The && chain stops at the first step that returns false, so later services stay
        // untouched. The asset manager has to precede InitUI, which loads its template from it.
        // The analytics step only launches its asynchronous work and passes without waiting for
        // the login there.
        return Step("ModuleAssetManager", () => ModuleAssetManager.Main.Initialized())
            && Step("GameInfoManager", () => GameInfoManager.Main.Initialized())
            && Step("LocalizationManager", () => LocalizationManager.Main.Initialized())
            && Step("StoryManager", () => StoryManager.Main.Initialized())
            && Step("AudioManager", () => AudioManager.Main.Initialized())
            && Step("GameSaveManager", () => GameSaveManager.Main.Load())
            && Step("AnalyticManager", () => AnalyticManager.Main.InitAnalytics().Forget())
            && Step("InitUI", InitUI);
    }

    /// <summary>
    /// Turns an exception from one action into false, which lets the chain in Initialized stop
    /// without a try block of its own. Only what the action throws while it runs is caught, not the
    /// later failure of a task it leaves running.
    /// </summary>
    private bool Step(string name, Action action)
    {
        try
        {
            action();
            Log.Info("Initialized: " + name);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"启动失败 ({name}): {e.Message}");
            Log.Exception(e);
            ShowStartupError($"Start-up failed at {name}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// A missing template, canvas or panel throws here; during start-up Step catches that and
    /// reports it under the name InitUI.
    /// </summary>
    public void InitUI()
    {
        var template = ModuleAssetManager.Main.LoadPrefab("Scene")
            ?? throw new InvalidOperationException("the \"Scene\" template is missing");
        var scene = template.Instantiate(World, null);
        scene.Name = "Scene";
        scene.SetAsFirstSibling();
        var canvas = scene.Find("Canvas")?.GetComponent<Canvas>()
            ?? throw new InvalidOperationException("the \"Scene\" template has no Canvas");
        canvas.CameraName = "Main";
        var top = scene.Find("TopCanvas")?.GetComponent<Canvas>()
            ?? throw new InvalidOperationException("the \"Scene\" template has no TopCanvas");
        top.CameraName = "UI";
        // A camera node assigned beforehand is kept; otherwise a root of that name is used, and
        // one is created only if there is none.
        uiCamera ??= World.FindRoot("UI Camera") ?? World.CreateNode("UI Camera");

        _setPanel = Find<SetPanel>(scene);
        _savePanel = Find<SavePanel>(scene);
        _levelMainPanel = Find<LevelMainPanel>(scene);
        _printerMainPanel = Find<PrinterMainPanel>(scene);
        _startMainPanel = Find<StartMainPanel>(scene);
        _confirmPanel = Find<ConfirmPanel>(scene);
        _localizationPanel = Find<LocalizationPanel>(scene);
        _backlogPanel = Find<BacklogPanel>(scene);
        _tipPanel = Find<TipPanel>(scene);
        _toolPanel = Find<ToolPanel>(scene);

        // Initialisation begins only once all panels are found. A missing panel therefore stops
        // the step before any of them has been set up, and a panel's Initialized can already reach
        // the others through this class.
        _setPanel.Initialized();
        _savePanel.Initialized();
        _levelMainPanel.Initialized();
        _printerMainPanel.Initialized();
        _startMainPanel.Initialized();
        _confirmPanel.Initialized();
        _localizationPanel.Initialized();
        _backlogPanel.Initialized();
        _tipPanel.Initialized();
        _toolPanel.Initialized();
    }

    private static T Find<T>(Node scene) where T : class =>
        scene.GetComponentInChildren<T>(true) ?? throw new InvalidOperationException($"the \"Scene\" template has no {typeof(T).Name}");

    /// <summary>
    /// The old panel is hidden while the new one loads, and its Clear waits until the new one has
    /// been shown, so Load can still use what the old panel holds. Pass null as oldPanel when there
    /// is no screen to leave.
    /// </summary>
    public async Task ChangeMainPanel(MainPanelBase? oldPanel, MainPanelBase newPanel)
    {
        Log.Info(string.Format("ChangeMainPanel {0} -> {1}", oldPanel?.GetType().FullName ?? "", newPanel.GetType().FullName));
        oldPanel?.Hide();
        await newPanel.Load();
        newPanel.Show();
        oldPanel?.Clear();
    }

    /// <summary>
    /// Before InitUI has found the tip panel the call does nothing.
    /// </summary>
    public void ShowTip(string value) => _tipPanel?.ShowTip(value);

    /// <summary>
    /// Converts by way of the canvas above the level panel. If the panel or the canvas is missing,
    /// worldPosition comes back unchanged, so a caller gets no sign that nothing was converted.
    /// </summary>
    public Vector3 GetCanvasPosition(Vector3 worldPosition)
    {
        var canvas = _levelMainPanel?.Node.GetComponentInParent<Canvas>();
        return canvas == null ? worldPosition : GameTools.GetCanvasPosition(canvas, worldPosition);
    }

    public void QuitGame() => World.RequestQuit();

    protected override void Update()
    {
        var input = World.Input;
        // Back quote must go down while left Ctrl is held, so holding both keys opens the panel
        // once and not on every frame.
        if (input.GetKey(Key.LeftControl) && input.GetKeyDown(Key.BackQuote) && _toolPanel != null)
            _toolPanel.Show();
    }

    /// <summary>Clears everything down when the application quits; the save file is not touched.</summary>
    public void Clear()
    {
        // These two are cleared only while shown, since ChangeMainPanel clears a screen when it
        // leaves it. The panels below are cleared whether shown or not.
        if (_levelMainPanel != null && _levelMainPanel.IsShow) _levelMainPanel.Clear();
        if (_startMainPanel != null && _startMainPanel.IsShow) _startMainPanel.Clear();
        _setPanel?.Clear();
        _savePanel?.Clear();
        _printerMainPanel?.Clear();
        _confirmPanel?.Clear();
        _localizationPanel?.Clear();
        _backlogPanel?.Clear();
        _tipPanel?.Clear();
        _toolPanel?.Clear();
        // The services are shared singletons, so only the instance published as Main takes them
        // down; one whose start-up never began stops here.
        if (_main != this) return;
        ClearServices();
    }

    /// <summary>
    /// Clears the asset, configuration, localisation, story, audio and analytics services; the save
    /// service is left alone. Only services that exist are cleared: a start-up that stopped part-way
    /// has not built the later ones, and building them here would be waste.
    /// </summary>
    public static void ClearServices()
    {
        if (ModuleAssetManager.HasInstance) ModuleAssetManager.Main.Clear();
        if (GameInfoManager.HasInstance) GameInfoManager.Main.Clear();
        if (LocalizationManager.HasInstance) LocalizationManager.Main.Clear();
        if (StoryManager.HasInstance) StoryManager.Main.Clear();
        if (AudioManager.HasInstance) AudioManager.Main.Clear();
        if (AnalyticManager.HasInstance) AnalyticManager.Main.Clear();
    }

    // ----- camera filters -----

    public void AddCameraFilterBases()
    {
        // Fills a fresh list and replaces the array, but leaves filters already on the camera in
        // place, which is why ClearCameraFilters destroys those first.
        var list = new List<CameraFilterBase>();
        AddCameraComponent<Lumiraft_Color_BrightContrastSaturation>(list);
        AddCameraComponent<Lumiraft_Colors_Adjust_PreFilters>(list);
        AddCameraComponent<Lumiraft_Film_Grain>(list);
        AddCameraComponent<Lumiraft_San_Adjust_PreFilters>(list);
        AddCameraComponent<Lumiraft_TV_Vignetting>(list);
        AddCameraComponent<Lumiraft_Drawing_Paper>(list);
        AddCameraComponent<DigitalGlitch>(list);
        AddCameraComponent<Lumiraft_FX_Glitch3>(list);
        AddCameraComponent<Glitch4>(list);
        AddCameraComponent<Lumiraft_TV_Artefact>(list);
        AddCameraComponent<Lumiraft_TV_Old_Movie>(list);
        AddCameraComponent<Lumiraft_TV_Old_Movie_2>(list);
        _cameraFilterBases = list.ToArray();
    }

    public void AddCameraComponent<T>(List<CameraFilterBase> list) where T : CameraFilterBase, new()
    {
        var filter = _mainCamera!.AddComponent<T>();
        // A filter starts switched off and has no effect until a caller fetches it and enables it.
        filter.Enabled = false;
        list.Add(filter);
    }

    public IReadOnlyList<CameraFilterBase> CameraFilters => _cameraFilterBases;

    public CameraFilterBase? GetCameraFilterBase(string cameraName)
    {
        // Compares the bare class name, case-sensitive and without namespace: "Glitch4" finds
        // Glitch4, "glitch4" ends in the log message and null.
        foreach (var f in _cameraFilterBases)
            if (f.GetType().Name == cameraName) return f;
        Log.Info("camera没有挂载 " + cameraName);
        return null;
    }

    public T? GetCameraFilterBase<T>() where T : CameraFilterBase
    {
        // The type test also accepts subclasses of T, and the first match in the order of adding
        // wins.
        foreach (var f in _cameraFilterBases)
            if (f is T t) return t;
        Log.Info(string.Format("camera没有挂载{0}", typeof(T).FullName));
        return null;
    }

    /// <summary>
    /// Resets the filters by replacing them with new, disabled ones. References fetched earlier
    /// then point to destroyed components and have to be fetched again.
    /// </summary>
    public void ClearCameraFilters()
    {
        foreach (var f in _cameraFilterBases) World.DestroyComponent(f);
        AddCameraFilterBases();
    }

    // ----- immediate-mode overlay: the version label and start-up errors -----

    private void BuildOverlay()
    {
        // Built in Awake from plain nodes, independent of the "Scene" template, so a start-up
        // error can be displayed even when InitUI is the step that failed.
        _overlay = World.CreateNode("Overlay");
        var canvas = _overlay.AddComponent<Canvas>();
        canvas.CameraName = "UI";
        canvas.SortingOrder = 1000;
        _overlay.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var group = _overlay.AddComponent<CanvasGroup>();
        // The overlay sorts at 1000, so it must let clicks through to the panels beneath it.
        group.BlocksRaycasts = false;

        var label = World.CreateNode("Version", _overlay);
        // Anchor and pivot share the top left corner, so the position set below is an inset from
        // that corner.
        label.AnchorMin = label.AnchorMax = new Vector2(0, 1);
        label.Pivot = new Vector2(0, 1);
        label.SizeDelta = new Vector2(200, 20);
        label.AnchoredPosition = new Vector2(10, -5);
        _versionLabel = label.AddComponent<Text>();
        _versionLabel.Content = "v" + Version;
        _versionLabel.FontSize = 18;
        _versionLabel.Outline = true;
        _versionLabel.Wrap = false;
    }

    private void ShowStartupError(string message)
    {
        // Without an overlay the message is left to the log that Step has already written.
        if (_overlay == null) return;
        // The label is created on the first error and reused, so a later message replaces the
        // earlier one.
        if (_errorLabel == null)
        {
            var node = World.CreateNode("StartupError", _overlay);
            node.AnchorMin = new Vector2(0.1f, 0.4f);
            node.AnchorMax = new Vector2(0.9f, 0.6f);
            // With zero here the anchors alone set the size: 80% of the parent's width and 20% of
            // its height.
            node.SizeDelta = Vector2.Zero;
            _errorLabel = node.AddComponent<Text>();
            _errorLabel.FontSize = 28;
            _errorLabel.Color = new Color(1f, 0.45f, 0.4f);
            _errorLabel.Alignment = TextAnchor.MiddleCenter;
            _errorLabel.Outline = true;
        }
        _errorLabel.Content = message;
    }
}
