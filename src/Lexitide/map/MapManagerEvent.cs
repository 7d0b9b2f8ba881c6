using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Map;

/// <summary>
/// The event map's controller (so far the part the level debug tools use). Its scene builds
/// the level buttons; <see cref="RefreshLevelButtons"/> is the scene's way to redraw them.
/// </summary>
public sealed class MapManagerEvent : Component
{
    public const string AnimateMapProgressionEvent = "AnimateMapProgressionEvent";

    public static MapManagerEvent? Instance { get; private set; }
    public Action? RefreshLevelButtons;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>After event progress was stored out of play: the arrow moves and the buttons show it.</summary>
    public void UpdateMapInExe()
    {
        MultiUserPlayerPrefs.SetInt(AnimateMapProgressionEvent, 1, true);
        RefreshLevelButtons?.Invoke();
        Messenger.Broadcast(LoadingManager.HidingMessage);
    }
}
