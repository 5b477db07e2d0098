using System.Numerics;
using System.Runtime.CompilerServices;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;

namespace BusGame.Platform;

/// <summary>
/// The simulated advertisement network, drawn by the interface over everything else: banners in four slots,
/// interstitials the player closes after a short delay, and rewarded advertisements that pay once after a
/// countdown of real time, or fail once when closed early or when the network has no fill. Game time goes on
/// behind them. Callbacks run on the main thread, never inside the request itself.
/// </summary>
public sealed class AdService : Behaviour
{
    public const int BannerSlotCount = 4;

    /// <summary>Above every canvas the game makes.</summary>
    public const int CanvasSortOrder = 30000;

    private static readonly string[] BannerLines =
    {
        "Try our other games",
        "Puzzle Harbour · free to play",
        "Truck Valley · out now",
        "Sky Courier · play free today",
    };

    private static readonly Color Backdrop = new(10, 14, 22, 238);
    private static readonly Color Card = new(34, 44, 62);
    private static readonly Color Accent = new(255, 196, 46);
    private static readonly Color Muted = new(176, 186, 204);

    private readonly SceneObject?[] _banners = new SceneObject?[BannerSlotCount];
    private SceneObject? _canvas;
    private SceneObject _interstitial = null!;
    private TextLabel _interstitialTitle = null!;
    private TextLabel _interstitialHeadline = null!;
    private TextLabel _interstitialCountdown = null!;
    private int _shownSeconds = -1;
    private SceneObject _rewarded = null!;
    private TextLabel _rewardedCountdown = null!;
    private Image _rewardedProgress = null!;
    private Action? _onReward;
    private Action? _onFailed;
    private double _elapsed;
    private bool _showingAppOpen;
    private int _creative;
    private bool _showAppOpenAfterInterstitial;
    private Func<bool>? _appOpenAfterInterstitialSwitch;

    private static readonly WorldLocal<StrongBox<AdService?>> Own = new(static () => new());
    private static readonly WorldLocal<StrongBox<bool>> DefaultsFilled = new(static () => new());

    /// <summary>The one live service, or null before it is created (callers then skip their call).</summary>
    public static AdService? Instance
    {
        get => Own.Value.Value;
        private set => Own.Value.Value = value;
    }

    public GameSettings Settings { get; set; } = GameSettings.Current;

    /// <summary>Writes the service's log lines (and those of the remote configuration) when on.</summary>
    public bool DebugMode { get; set; }

    /// <summary>Whether app-open advertisements may be shown; the remote configuration sets it.</summary>
    public bool CanShowAppOpen { get; set; } = true;

    /// <summary>
    /// Offer an app-open advertisement each time an interstitial closes. Once <see cref="FollowAppOpenAfterInterstitial"/>
    /// names the remote switch it is read from there at every close, however the switch was set; setting it here
    /// stops following.
    /// </summary>
    public bool ShowAppOpenAfterInterstitial
    {
        get => _appOpenAfterInterstitialSwitch?.Invoke() ?? _showAppOpenAfterInterstitial;
        set
        {
            _showAppOpenAfterInterstitial = value;
            _appOpenAfterInterstitialSwitch = null;
        }
    }

    /// <summary>Reads <see cref="ShowAppOpenAfterInterstitial"/> from <paramref name="readSwitch"/> from now on.</summary>
    public void FollowAppOpenAfterInterstitial(Func<bool> readSwitch) => _appOpenAfterInterstitialSwitch = readSwitch;

    /// <summary>
    /// The advertisement unit identifiers, each a remote key with this default; the remote configuration replaces
    /// them when fresh values arrive.
    /// </summary>
    public Dictionary<string, string> UnitIds { get; } = new(StringComparer.Ordinal)
    {
        ["interstitial_unit_id"] = "busgame-interstitial-1",
        ["banner_unit_id"] = "busgame-banner-1",
        ["rewarded_unit_id"] = "busgame-rewarded-1",
        ["app_open_unit_id"] = "busgame-app-open-1",
    };

    /// <summary>Set once the remote defaults of <see cref="UnitIds"/> have been handed to the remote configuration.</summary>
    public static bool RemoteDefaultsFilled
    {
        get => DefaultsFilled.Value.Value;
        set => DefaultsFilled.Value.Value = value;
    }

    public bool IsInterstitialShowing => _interstitial is { ActiveSelf: true };

    public bool IsRewardedShowing => _rewarded is { ActiveSelf: true };

    /// <summary>True while a full-screen advertisement covers the game (the window may hold back driving input).</summary>
    public bool IsCoveringScreen => IsInterstitialShowing || IsRewardedShowing;

    /// <summary>True while the cover on screen is an app-open advertisement rather than an interstitial.</summary>
    public bool IsAppOpenShowing => IsInterstitialShowing && _showingAppOpen;

    public int InterstitialRequests { get; private set; }

    public int InterstitialsShown { get; private set; }

    public int AppOpenShown { get; private set; }

    public int RewardedRequests { get; private set; }

    public int RewardedShown { get; private set; }

    public int RewardsPaid { get; private set; }

    public int RewardedFailures { get; private set; }

    public int BannerRequests { get; private set; }

    /// <summary>The interstitial's close button (shown once the close delay has passed).</summary>
    public Button InterstitialCloseButton { get; private set; } = null!;

    /// <summary>The rewarded advertisement's close button: closing before the end forfeits the reward.</summary>
    public Button RewardedCloseButton { get; private set; } = null!;

    /// <summary>Creates the service's scene object (from the boot scene). A second call leaves the first service in place.</summary>
    public static AdService Create(GameSettings? settings = null)
    {
        var obj = new SceneObject("AdService");
        return obj.AddComponent(new AdService { Settings = settings ?? GameSettings.Current });
    }

    public bool IsBannerShown(int slot) => slot is >= 0 and < BannerSlotCount && _banners[slot] is { ActiveSelf: true };

    public void ShowBanner(int slot)
    {
        BannerRequests++;
        if (_canvas is null || !ValidSlot(slot) || IsBannerShown(slot))
        {
            return;
        }

        var banner = _banners[slot] ??= BuildBanner(slot);
        banner.GetChild(1).GetComponent<TextLabel>()!.Text = BannerLines[_creative++ % BannerLines.Length];
        banner.SetActive(true);
        Debug($"AdService: banner shown in slot {slot}");
    }

    public void HideBanner(int slot)
    {
        if (!ValidSlot(slot) || !IsBannerShown(slot))
        {
            return;
        }

        _banners[slot]!.SetActive(false);
        Debug($"AdService: banner hidden in slot {slot}");
    }

    public void ShowInterstitialAd()
    {
        InterstitialRequests++;
        if (_canvas is null || IsCoveringScreen)
        {
            Debug("AdService: interstitial skipped, an advertisement is already showing");
            return;
        }

        if (!HasFill())
        {
            Debug("AdService: no interstitial available");
            return;
        }

        InterstitialsShown++;
        OpenInterstitial(appOpen: false);
    }

    /// <summary>
    /// Shows a rewarded advertisement. <paramref name="onReward"/> runs once when it has been watched to the end;
    /// otherwise (closed early, no fill, another advertisement showing) <paramref name="onFailed"/> runs once if given.
    /// </summary>
    public void ShowRewarded(Action onReward, Action? onFailed = null)
    {
        RewardedRequests++;
        if (_canvas is null)
        {
            Refuse(onFailed); // a copy that stood down, or one not yet created
            return;
        }

        if (IsCoveringScreen)
        {
            Debug("AdService: rewarded refused, an advertisement is already showing");
            Refuse(onFailed);
            return;
        }

        if (!HasFill())
        {
            Debug("AdService: no rewarded advertisement available");
            Refuse(onFailed);
            return;
        }

        RewardedShown++;
        _onReward = onReward;
        _onFailed = onFailed;
        _elapsed = 0;
        _shownSeconds = -1;
        UpdateRewardedCountdown();
        _rewarded.SetActive(true);
        Debug("AdService: rewarded shown");
    }

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this && SceneObject.Exists(Instance.Owner))
        {
            Owner.Destroy();
            return;
        }

        Instance = this;
        if (Owner.Parent == null)
        {
            Owner.SurviveSceneLoads();
        }

        BuildInterface();
    }

    protected override void OnUpdate()
    {
        Input.GameInputSuspended = IsCoveringScreen;
        if (!IsCoveringScreen)
        {
            return;
        }

        _elapsed += Clock.RealDeltaTime;
        if (IsInterstitialShowing)
        {
            double left = Settings.InterstitialCloseDelaySeconds - _elapsed;
            bool canClose = left <= 1e-6;
            InterstitialCloseButton.Owner.SetActive(canClose);
            // Formatted when the whole second shown changes, not every frame.
            int shown = canClose ? 0 : (int)Math.Ceiling(left);
            if (shown != _shownSeconds)
            {
                _shownSeconds = shown;
                _interstitialCountdown.Text = canClose ? string.Empty : $"Close in {shown}";
            }
        }
        else if (_elapsed + 1e-6 >= Settings.RewardedSeconds)
        {
            FinishRewarded(earned: true);
        }
        else
        {
            UpdateRewardedCountdown();
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance != this)
        {
            return;
        }

        Instance = null;
        if (IsRewardedShowing)
        {
            FinishRewarded(earned: false);
        }
    }

    private void OpenInterstitial(bool appOpen)
    {
        _showingAppOpen = appOpen;
        _elapsed = 0;
        _shownSeconds = -1;
        _interstitialTitle.Text = appOpen ? "Advertisement · Welcome back" : "Advertisement";
        _interstitialHeadline.Text = BannerLines[1 + (_creative++ % (BannerLines.Length - 1))];
        bool canClose = Settings.InterstitialCloseDelaySeconds <= 0;
        InterstitialCloseButton.Owner.SetActive(canClose);
        _interstitialCountdown.Text = canClose ? string.Empty : $"Close in {Math.Ceiling(Settings.InterstitialCloseDelaySeconds):0}";
        _interstitial.SetActive(true);
        Debug(appOpen ? "AdService: app-open advertisement shown" : "AdService: interstitial shown");
    }

    private void CloseInterstitial()
    {
        if (!IsInterstitialShowing)
        {
            return;
        }

        bool wasAppOpen = _showingAppOpen;
        _interstitial.SetActive(false);
        Debug("AdService: interstitial closed");
        if (!wasAppOpen && ShowAppOpenAfterInterstitial && CanShowAppOpen && HasFill())
        {
            AppOpenShown++;
            OpenInterstitial(appOpen: true);
        }
    }

    private void FinishRewarded(bool earned)
    {
        // Taken before the callback runs, so it runs once even if it asks for another advertisement.
        var reward = _onReward;
        var failed = _onFailed;
        _onReward = null;
        _onFailed = null;
        _rewarded.SetActive(false);
        if (earned)
        {
            RewardsPaid++;
            Debug("AdService: reward earned");
            if (reward != null)
            {
                World.Guard(reward, static a => a());
            }
        }
        else
        {
            RewardedFailures++;
            Debug("AdService: rewarded closed before the end, no reward");
            if (failed != null)
            {
                World.Guard(failed, static a => a());
            }
        }
    }

    private void Refuse(Action? onFailed)
    {
        RewardedFailures++;
        if (onFailed != null)
        {
            // The request returns first; the caller hears of the failure at the start of the next frame.
            var world = World;
            world.Post(() => world.Guard(onFailed, static a => a()));
        }
    }

    private bool HasFill() => Settings.AdFill switch
    {
        AdFillMode.Always => true,
        AdFillMode.Never => false,
        _ => GameRandom.Value < Settings.AdFillProbability,
    };

    private void UpdateRewardedCountdown()
    {
        double total = Math.Max(Settings.RewardedSeconds, 1e-6);
        double left = Math.Max(0, Settings.RewardedSeconds - _elapsed);
        int shown = (int)Math.Ceiling(left);
        if (shown != _shownSeconds)
        {
            _shownSeconds = shown;
            _rewardedCountdown.Text = $"Reward in {shown} s";
        }

        _rewardedProgress.FillAmount = (float)Math.Clamp(_elapsed / total, 0, 1);
    }

    private bool ValidSlot(int slot)
    {
        if (slot is >= 0 and < BannerSlotCount)
        {
            return true;
        }

        Debug($"AdService: there is no banner slot {slot}");
        return false;
    }

    private void Debug(string line)
    {
        if (DebugMode)
        {
            Log.Info(line);
        }
    }

    private void BuildInterface()
    {
        _canvas = new SceneObject("AdCanvas", Owner);
        _canvas.AddComponent(new Canvas { SortOrder = CanvasSortOrder });

        // Interstitial (and app-open): a cover over the whole screen that catches every tap.
        _interstitial = Cover("Interstitial");
        var card = Panel(_interstitial, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 430), Card, 18);
        _interstitialTitle = Label(card, "Title", "Advertisement", new Vector2(0, 0), new Vector2(24, 18), new Vector2(400, 30), 20, Muted, TextAlign.TopLeft);
        _interstitialHeadline = Label(card, "Headline", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(700, 70), 46, Color.White, TextAlign.Center);
        Label(card, "Pitch", "Free to play · tap to learn more", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(700, 40), 24, Accent, TextAlign.Center);
        // Below the banner slots, where the close button comes when the countdown ends.
        _interstitialCountdown = Label(_interstitial, "Countdown", string.Empty, new Vector2(1, 0), new Vector2(-24, 74), new Vector2(200, 36), 22, Muted, TextAlign.TopRight);
        InterstitialCloseButton = CloseButton(_interstitial, CloseInterstitial);
        _interstitial.SetActive(false);

        // Rewarded: a cover with a countdown of real time and a bar; closing early forfeits the reward.
        _rewarded = Cover("Rewarded");
        var rcard = Panel(_rewarded, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 430), Card, 18);
        Label(rcard, "Title", "Rewarded advertisement", new Vector2(0, 0), new Vector2(24, 18), new Vector2(400, 30), 20, Muted, TextAlign.TopLeft);
        Label(rcard, "Headline", "Watch to the end to earn your reward", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(700, 60), 34, Color.White, TextAlign.Center);
        _rewardedCountdown = Label(rcard, "Countdown", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(700, 40), 28, Accent, TextAlign.Center);
        var track = Panel(rcard, "Track", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(640, 14), new Color(20, 26, 38), 7);
        _rewardedProgress = new SceneObject("Progress", track).AddComponent(new Image { Color = Accent, CornerRadius = 7, FillMethod = FillMethod.Horizontal, FillAmount = 0 });
        _rewardedProgress.Stretch();
        RewardedCloseButton = CloseButton(_rewarded, () =>
        {
            if (IsRewardedShowing)
            {
                FinishRewarded(earned: false);
            }
        });
        _rewarded.SetActive(false);
    }

    private SceneObject BuildBanner(int slot)
    {
        var banner = new SceneObject($"Banner{slot}", _canvas);
        var image = banner.AddComponent(new Image { Color = new Color(28, 34, 46, 235), CornerRadius = 6 });
        switch (slot)
        {
            case 0:
                image.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(320, 50));
                break;
            case 1:
                image.Place(new Vector2(1, 0), Vector2.Zero, new Vector2(320, 50));
                break;
            case 2:
                // Adaptive: the full width of the window, whatever its shape.
                image.AnchorMin = new Vector2(0, 0);
                image.AnchorMax = new Vector2(1, 0);
                image.Pivot = new Vector2(0.5f, 0);
                image.Position = Vector2.Zero;
                image.Size = new Vector2(0, 56);
                break;
            default:
                image.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(640, 60));
                break;
        }

        var badge = Panel(banner, "Badge", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(40, 24), Accent, 4);
        badge.GetComponent<Image>()!.Pivot = new Vector2(0, 0.5f);
        Label(badge, "Ad", "AD", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 24), 16, new Color(30, 30, 30), TextAlign.Center);
        var text = Label(banner, "Text", string.Empty, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(560, 40), 20, Color.White, TextAlign.Left);
        text.Pivot = new Vector2(0, 0.5f);
        banner.SetActive(false);
        return banner;
    }

    private SceneObject Cover(string name)
    {
        var cover = new SceneObject(name, _canvas);
        cover.AddComponent(new Image { Color = Backdrop, BlocksPointer = true }).Stretch();
        return cover;
    }

    private static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent(new Image { Color = color, CornerRadius = radius }).Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        return obj;
    }

    private static TextLabel Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align)
    {
        var label = new SceneObject(name, parent).AddComponent(new TextLabel { Text = text, FontSize = fontSize, Color = color, Align = align });
        label.Place(anchor, position, size);
        return label;
    }

    private static Button CloseButton(SceneObject cover, Action onPress)
    {
        var obj = new SceneObject("Close", cover);
        obj.AddComponent(new Image { Color = new Color(255, 255, 255, 230), CornerRadius = 22 }).Place(new Vector2(1, 0), new Vector2(-24, 70), new Vector2(44, 44));
        var button = obj.AddComponent(new Button());
        button.Place(new Vector2(1, 0), new Vector2(-24, 70), new Vector2(44, 44));
        button.AddListener(onPress);

        // Escape closes it too, as it closes any panel; the hint sits under the cross.
        button.Shortcuts = new[] { Key.Escape };
        var label = new SceneObject("X", obj).AddComponent(new TextLabel { Text = "×", FontSize = 30, Color = new Color(30, 30, 30) });
        label.Stretch();
        var hint = new SceneObject("key", obj).AddComponent(new TextLabel { Text = "Esc", FontSize = 16, Color = Muted, Align = TextAlign.Center });
        hint.Place(new Vector2(0.5f, 1), new Vector2(0, 4), new Vector2(60, 22), new Vector2(0.5f, 0));
        return button;
    }
}
