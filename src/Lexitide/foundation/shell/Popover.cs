using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Foundation.Shell;

/// <summary>
/// Base of every popover: shows itself over the screen with its "Show" animation, hides with
/// "Hide" (whose end calls <see cref="Deactivate"/>), keeps the shared count of popovers on
/// screen and puts its own close on the back-key stack while it is up.
/// </summary>
public class Popover : Component
{
    public const string ShownMessage = "PopoverShown";
    public const string HiddenMessage = "PopoverHidden";
    public const string ShowState = "Show";
    public const string HideState = "Hide";

    static int _visible;
    static World? _countWorld;

    /// <summary>Popovers on screen now, shared by all of them; the scene loader sets it back to 0.</summary>
    public static int popoversVisibleNow
    {
        get { SyncWorld(); return _visible; }
        set { SyncWorld(); _visible = Math.Max(0, value); }
    }

    // The count belongs to one run of the engine world.
    static void SyncWorld()
    {
        var w = World.HasCurrent ? World.Current : null;
        if (ReferenceEquals(w, _countWorld)) return;
        _countWorld = w;
        _visible = 0;
    }

    /// <summary>
    /// On the event screens a popover may hand over to the event map's level window. The window
    /// belongs to the event map: a screen that has one fills this hook, which answers whether it
    /// took the show. Empty, the popover shows itself.
    /// </summary>
    public Func<bool>? popoverEvent;

    protected bool _isShown;
    bool _pushedBack;
    protected Action? _backButtonAction;
    bool _setUp;

    public bool IsShown() => _isShown;

    protected override void Start() => RunSetUp();

    void RunSetUp()
    {
        if (_setUp) return;
        _setUp = true;
        SetUp();
    }

    /// <summary>The set-up step: hidden until shown, and a back action that reaches the subclass's Hide.</summary>
    protected virtual void SetUp()
    {
        gameObject.SetActive(false);
        _backButtonAction = () => Hide();
    }

    public virtual void Show() => ShowBase();

    /// <summary>The common part of showing, callable past an override (as <see cref="ErrorPopover"/> does).</summary>
    protected void ShowBase()
    {
        if (popoverEvent is not null && popoverEvent()) return;
        // Shown before its own start: the set-up must not hide it again afterwards.
        RunSetUp();
        // One back action per showing: a popover asked to show while up keeps its one entry.
        if (!_pushedBack && AndroidBackButtonManager.Instance is { } back)
        {
            back.Push(_backButtonAction!, this);
            _pushedBack = true;
        }
        gameObject.SetActive(true);
        if (GetComponent<Animator>() is { } anim && anim.HasState(ShowState)) anim.Play(ShowState, 0f);
        if (!_isShown)
        {
            popoversVisibleNow++;
            _isShown = true;
        }
        Messenger.Broadcast(ShownMessage);
    }

    public virtual void Hide() => HideBase();

    protected void HideBase()
    {
        // Only its own entry goes, and only when it has one: hiding in another order than
        // showing must not take another popover's close off the stack.
        if (_pushedBack)
        {
            _pushedBack = false;
            if (AndroidBackButtonManager.Instance is { } back) back.Remove(_backButtonAction!);
        }
        bool wasShown = _isShown;
        _isShown = false;
        if (gameObject.activeInHierarchy && GetComponent<Animator>() is { } anim && anim.HasState(HideState)) anim.Play(HideState, 0f);
        if (wasShown) popoversVisibleNow--;
        Messenger.Broadcast(HiddenMessage);
    }

    /// <summary>Ends the hide: the "Hide" animation calls it by name when it ends.</summary>
    public virtual void Deactivate() => gameObject.SetActive(false);

    public void OnClickCloseButton() => Hide();

    protected override void OnDestroy()
    {
        // A popover that goes with its scene takes its back action along.
        if (_pushedBack) AndroidBackButtonManager.Existing?.Remove(_backButtonAction!);
        _pushedBack = false;
    }
}

/// <summary>One message for the player, already in their language.</summary>
public class ErrorPopover : Popover
{
    public TextRenderer? text;

    public void Show(string message)
    {
        if (text is not null) text.text = message;
        ShowBase();
    }
}

/// <summary>Help pages with one indicator per page; next and previous wrap around.</summary>
public class HelpPopover : Popover
{
    public GameObject[] pages = Array.Empty<GameObject>();
    public GameObject[] indicators = Array.Empty<GameObject>();
    int _currentIndex;

    public int CurrentIndex => _currentIndex;

    protected override void SetUp()
    {
        base.SetUp();
        ShowPage(0);
        _currentIndex = 0;
    }

    public void ShowPage(int pageNumber)
    {
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i]?.SetActive(i == pageNumber);
            if (i < indicators.Length) indicators[i]?.SetActive(i == pageNumber);
        }
        _currentIndex = pageNumber;
    }

    public void Next()
    {
        if (pages.Length == 0) return;
        ShowPage((_currentIndex + 1) % pages.Length);
    }

    public void Prev()
    {
        if (pages.Length == 0) return;
        ShowPage(_currentIndex - 1 < 0 ? pages.Length - 1 : _currentIndex - 1);
    }
}
