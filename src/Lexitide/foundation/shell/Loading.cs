using System.Collections;
using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Foundation.Shell;

/// <summary>
/// Every scene change goes behind the loading screen: the tide covers the old screen, the old
/// scene goes, the new one loads, and once its controller says "LevelLoaded" the screen stays
/// for its minimum time and then rolls away ("LoadingHiding", then "LoadingHidden").
/// </summary>
public sealed class LoadingManager : Component
{
    public const string LevelLoadedMessage = "LevelLoaded";
    public const string AnimationFinishedMessage = "LoadingAnimationFinished";
    public const string PartialLoadMessage = "PartialLoad";
    public const string HidingMessage = "LoadingHiding";
    public const string HiddenMessage = "LoadingHidden";
    public const string LoadingState = "Loading";
    public const string LoadingOutState = "Loading_out";
    public const float DefaultMinLoadingTime = 3f;

    public static LoadingManager? Instance { get; private set; }

    public GameObject[] helpBanners = Array.Empty<GameObject>();
    public string loadedLevel = "";
    public LoadingBar? bar;
    public GameObject? clouds;
    public GameObject? hardLevelDecorations;
    Animator? _animator;
    GameObject? _toDestroy;
    string? _level;
    public float _minLoadingTime = DefaultMinLoadingTime;
    float _loadStartTimestamp;
    Coroutine? _hideWait;
    bool _listening;

    /// <summary>Raised when the screen has rolled away, with the real time it was up since the last call.</summary>
    public event Action<float>? Uncovered;

    public bool IsCovering => clouds is not null && clouds.activeSelf;

    protected override void Awake()
    {
        if (Instance is { } first && first && !ReferenceEquals(first, this))
        {
            GameObject.Destroy(gameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(gameObject);
        Messenger.AddListener(LevelLoadedMessage, OnLevelLoaded);
        Messenger.AddListener(AnimationFinishedMessage, OnLoadingAnimationFinished);
        Messenger.AddListener<float>(PartialLoadMessage, OnPartialLoad);
        _listening = true;
        Instance = this;
        _animator = GetComponent<Animator>();
        BarParent?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            Messenger.RemoveListener(LevelLoadedMessage, OnLevelLoaded);
            Messenger.RemoveListener(AnimationFinishedMessage, OnLoadingAnimationFinished);
            Messenger.RemoveListener<float>(PartialLoadMessage, OnPartialLoad);
        }
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    GameObject? BarParent => bar is not null && bar ? bar.gameObject.parent : null;

    public void LoadLevel(string level, GameObject? toDestroy)
    {
        _loadStartTimestamp = Time.realtimeSinceStartup;
        // A new load must not be uncovered by the wait of the one before.
        if (_hideWait is not null) { StopCoroutine(_hideWait); _hideWait = null; }
        ChooseBanner();
        clouds?.SetActive(true);
        _animator?.Play(LoadingState);
        _toDestroy = toDestroy;
        _level = level;
        loadedLevel = level;
        Log.Info($"[LoadingManager] loading {level}");
    }

    void ChooseBanner()
    {
        int level = LevelCatalogueLink.UserLevel();
        int n = helpBanners.Length;
        if (n == 0) return;
        int pick = level switch
        {
            >= 10 => GameRandom.Range(0, n),
            >= 6 => GameRandom.Range(0, Math.Min(4, n)),
            5 => GameRandom.Range(0, Math.Min(3, n)),
            4 => GameRandom.Range(0, Math.Min(2, n)),
            3 => 0,
            _ => -1,
        };
        if (pick < 0) return;
        for (int i = 0; i < n; i++) helpBanners[i]?.SetActive(i == pick);
        if (level >= 10 && LevelCatalogueLink.IsHardSelected()) hardLevelDecorations?.SetActive(true);
    }

    void OnLoadingAnimationFinished()
    {
        // The cover also rises at start-up with nothing to load.
        if (string.IsNullOrEmpty(_level)) return;
        Popover.popoversVisibleNow = 0;
        if (_toDestroy is not null && _toDestroy) GameObject.Destroy(_toDestroy);
        _toDestroy = null;
        if (!World.Current.HasScene(_level))
        {
            BugReport.Send($"[LoadingManager] there is no scene {_level}: staying on the loading screen");
            return;
        }
        World.Current.LoadSceneAsync(_level);
    }

    void OnLevelLoaded()
    {
        Resources.UnloadUnusedAssets();
        BarParent?.SetActive(false);
        WaitThenHide(withMessage: true);
    }

    void WaitThenHide(bool withMessage)
    {
        float elapsed = Time.realtimeSinceStartup - _loadStartTimestamp;
        if (_hideWait is not null) { StopCoroutine(_hideWait); _hideWait = null; }
        if (_minLoadingTime > elapsed) _hideWait = StartCoroutine(HideLater(_minLoadingTime - elapsed, withMessage));
        else Hide(withMessage);
    }

    IEnumerator HideLater(float seconds, bool withMessage)
    {
        yield return new WaitForSeconds(seconds);
        _hideWait = null;
        Hide(withMessage);
    }

    void Hide(bool withMessage)
    {
        _animator?.Play(LoadingOutState);
        if (withMessage) Messenger.Broadcast(HidingMessage);
    }

    /// <summary>The end of "Loading_out".</summary>
    public void OnLoadingOutAnimationFinished()
    {
        clouds?.SetActive(false);
        foreach (var b in helpBanners) b?.SetActive(false);
        hardLevelDecorations?.SetActive(false);
        Uncovered?.Invoke(Time.realtimeSinceStartup - _loadStartTimestamp);
        Messenger.Broadcast(HiddenMessage);
    }

    /// <summary>After a dictionary reload behind the screen: the same minimum time, and no "LoadingHiding".</summary>
    public void HideOnReloadDictionary()
    {
        BarParent?.SetActive(false);
        WaitThenHide(withMessage: false);
    }

    public void Activate(bool activate) => clouds?.SetActive(activate);

    /// <summary>The surf of the tide rolling in or out (an animation event).</summary>
    public void PlayWhoosh() => GetComponent<AudioSource>()?.Play();

    void OnPartialLoad(float fraction)
    {
        foreach (var b in helpBanners) b?.SetActive(false);
        BarParent?.SetActive(true);
        if (bar is not null) bar.width = fraction;
    }
}

/// <summary>The loading screen's bar: a rounded fill that grows from the left.</summary>
public sealed class LoadingBar : Component
{
    SpriteRenderer? _fill;

    /// <summary>Share filled, 0 to 1.</summary>
    public float width
    {
        get => _fill?.fill ?? 0;
        set { if (_fill is not null) _fill.fill = Mathf.Clamp01(value); }
    }

    protected override void Awake() => _fill = GetComponent<SpriteRenderer>();
}

/// <summary>A button that leaves the screen for a scene, through the piggy banner after a won level when it has gold to show.</summary>
public sealed class LoadSceneButtonAction : ButtonListener
{
    public const string LevelWinContinueMessage = "LevelWinContinue";
    public string sceneName = "";
    public GameObject? toDestroy;
    protected override void OnPressUp(DefaultButton button)
    {
        var loading = LoadingManager.Instance;
        if (loading is null)
        {
            BugReport.Send($"[LoadSceneButtonAction] no loading manager to open {sceneName}");
            return;
        }
        if (LevelCatalogueLink.IsEventSelected()) { loading.LoadLevel(Scenes.MapEvent, toDestroy); return; }
        // Only a banner that hears the message may hold the level: without one the player would be stuck.
        if (PiggyBankLink.ShowBannerAfterWinLevel() && Messenger.ListenerCount(LevelWinContinueMessage) > 0)
        {
            Messenger.Broadcast(LevelWinContinueMessage, sceneName, toDestroy);
            return;
        }
        loading.LoadLevel(sceneName, toDestroy);
    }
}

/// <summary>A part of the loading screen an animation can shrink away.</summary>
public sealed class LoadingScreen : Component
{
    public void Hide() => transform.localScale = Vector2.Zero;
}
