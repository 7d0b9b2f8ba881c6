using Lexitide.Tests.Level.Play;
using Lexitide.Config;
using Lexitide.Economy;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Level.End;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Services;
using Lexitide.Services;

namespace Lexitide.Tests.Level.End;

/// <summary>
/// A failed level with the simulated store behind it: a continue without the gold and a retry
/// without a life open the level scene's own gold store and no-lives popover, and a purchase
/// there, tapped through the store's dialog, finishes what the player pressed.
/// </summary>
public sealed class MoneyFromLevelTests : IDisposable
{
    readonly SimulatedStore _store = new() { AnswerDelayFrames = 2 };
    readonly Func<string>? _storeText = GameConfigManager.StoreText;
    readonly PlayFixture _fx;
    readonly List<string> _messages = new();
    readonly List<(string, Callback)> _heard = new();
    readonly LoadingManager _loading;

    public MoneyFromLevelTests()
    {
        _fx = new PlayFixture(PlayFixture.Line(0, number: 11, scoreGoal: 5000, words: 1), before: () =>
        {
            PlatformServices.Store = _store;
            GameConfigManager.StoreText = () => FirebaseManager.STORE_DEFAULT_VALUE;
            _ = InAppsManager.Instance;
        });
        foreach (var m in new[] { "ExtraMoves", "ContinueBought" })
        {
            var name = m;
            Callback c = () => _messages.Add(name);
            Messenger.AddListener(name, c);
            _heard.Add((name, c));
        }
        // The loading screen that a retry hands the level to.
        _loading = new GameObject("Loading").AddComponent<LoadingManager>();
        // The store's product data arrives a few frames after start.
        _fx.Host.Step(6);
        Assert.True(InAppsManager.Instance!.CanPurchase());
        GoldManager.Instance!.SetGoldAmount(0);
    }

    public void Dispose()
    {
        foreach (var (n, c) in _heard) Messenger.RemoveListener(n, c);
        GameConfigManager.StoreText = _storeText;
        PlatformServices.Reset();
        _fx.Dispose();
    }

    T Find<T>() where T : class => _fx.Gm.gameObject.parent!.GetComponentsInChildren<T>(includeInactive: true).Single();

    static GameObject Child(Component root, string path)
    {
        var t = root.gameObject.transform;
        foreach (var name in path.Split('/')) t = t.Find(name) ?? throw new InvalidOperationException("no " + name + " under " + t.gameObject.name);
        return t.gameObject;
    }

    /// <summary>A tap on the object where the player sees it once its popover has come in, and the frames it takes to act.</summary>
    void Tap(GameObject obj)
    {
        _fx.Host.Step(20);
        _fx.Host.TapObject(obj);
        _fx.Host.Step(2);
    }

    LevelFailedPopover Fail()
    {
        _fx.FirstFill();
        _fx.HideGoalCard();
        _fx.Play(_fx.PlainWord(3));
        var failed = Find<LevelFailedPopover>();
        Assert.True(_fx.Host.StepUntil(failed.IsShown, 120), "the fail popover did not open");
        _fx.Host.Step(30);
        return failed;
    }

    /// <summary>Buys a gold pack from the open store: its row's button, then the dialog's answer.</summary>
    void BuyInStore(GoldStorePopover store, string pack, SimulatedStore.Answer answer)
    {
        Assert.True(store.IsShown(), "the gold store is not open");
        Tap(Child(store, "Panel/Content/Row_" + pack + "/BuyButton"));
        Assert.True(_fx.Host.StepUntil(() => _store.Dialog is not null, 30), "no purchase dialog");
        var button = answer == SimulatedStore.Answer.Buy ? "BuyButton" : "CancelButton";
        Tap(Child(_store.Dialog!, "Sheet/" + button));
        _fx.Host.Step(6);
    }

    [Fact]
    public void A_continue_without_gold_opens_the_store_and_a_purchase_there_buys_the_extra_words()
    {
        var failed = Fail();
        int limit = _fx.Level.wordsLimit;
        Tap(Child(failed, "Panel/ContinueButton"));
        var store = Find<GoldStorePopover>();
        Assert.True(failed.IsShown());
        Assert.Empty(_messages);

        BuyInStore(store, "10xgold", SimulatedStore.Answer.Buy);
        Assert.True(store.purchaseSucceded!.IsShown());
        Assert.Equal(10, GoldManager.Instance!.GoldAmount());
        // Closing the thank-you message repeats the continue at the price the button showed.
        Tap(Child(store.purchaseSucceded, "Panel/OkButton"));
        Assert.False(store.IsShown());
        Assert.False(failed.IsShown());
        Assert.Equal(10 - failed.continuePrice, GoldManager.Instance.GoldAmount());
        Assert.Equal(new[] { "ExtraMoves", "ContinueBought" }, _messages);
        Assert.Equal(limit + GameManager.ExtraWordsForContinue, _fx.Level.wordsLimit);
    }

    [Fact]
    public void A_cancelled_purchase_for_a_continue_says_so_and_leaves_the_level_failed()
    {
        var failed = Fail();
        Tap(Child(failed, "Panel/ContinueButton"));
        var store = Find<GoldStorePopover>();
        BuyInStore(store, "10xgold", SimulatedStore.Answer.Cancel);
        Assert.True(store.purchaseError!.IsShown());
        Tap(Child(store.purchaseError, "Panel/OkButton"));
        Assert.True(store.IsShown());
        Assert.True(failed.IsShown());
        Assert.Equal(0, GoldManager.Instance!.GoldAmount());
        Assert.Empty(_messages);
    }

    [Fact]
    public void A_retry_without_a_life_opens_the_no_lives_popover_whose_refill_bought_with_new_gold_starts_the_level()
    {
        var failed = Fail();
        var lives = LivesManager.Instance!;
        while (lives.livesAvailable > 0) lives.SpendLive();
        Tap(Child(failed, "Panel/CloseButton"));
        var retry = Find<RetryPopover>();
        Assert.True(retry.IsShown());
        Assert.Equal("", _loading.loadedLevel);

        Tap(Child(retry, "Panel/RetryButton"));
        var noLives = Find<NoLivesPopover>();
        Assert.True(noLives.IsShown());
        Assert.Equal("Game", noLives.origin);
        Tap(Child(noLives, "Panel/RefillButton"));
        var store = Find<GoldStorePopover>();
        BuyInStore(store, "10xgold", SimulatedStore.Answer.Buy);
        Assert.True(noLives.IsShown());
        Tap(Child(store.purchaseSucceded!, "Panel/OkButton"));

        // The refill is bought with the new gold, then the retry takes one of the lives.
        Assert.Equal(10 - NoLivesPopover.RefillPrice, GoldManager.Instance!.GoldAmount());
        Assert.Equal(LivesManager.maxLives - 1, lives.livesAvailable);
        Assert.False(noLives.IsShown());
        Assert.Equal(Scenes.Game, _loading.loadedLevel);
    }

    [Fact]
    public void The_no_lives_popovers_own_video_gives_a_life_and_a_continues_video_gives_none()
    {
        var failed = Fail();
        var lives = LivesManager.Instance!;
        while (lives.livesAvailable > 0) lives.SpendLive();
        Tap(Child(failed, "Panel/CloseButton"));
        Tap(Child(Find<RetryPopover>(), "Panel/RetryButton"));
        var noLives = Find<NoLivesPopover>();
        _fx.Host.Step(20);

        // Another screen's video, finished while the popover waits for nothing: no life, nothing counted.
        Messenger.Broadcast(AdsManager.RewardedVideoWatched);
        Assert.Equal(0, lives.livesAvailable);
        Assert.True(noLives.IsShown());
        Assert.Equal(0, MultiUserPlayerPrefs.GetInt(NoLivesPopover.LivesWithVideosToday, 0));

        Assert.Equal("", _loading.loadedLevel);
        Tap(Child(noLives, "Panel/VideoButton"));
        Assert.True(noLives._waitingForVideoRequest);
        Messenger.Broadcast(AdsManager.RewardedVideoAvailable);
        Messenger.Broadcast(AdsManager.RewardedVideoWatched);
        Assert.False(noLives.IsShown());
        Assert.Equal(1, MultiUserPlayerPrefs.GetInt(NoLivesPopover.LivesWithVideosToday, 0));
        // The life the video gave is the one the retry then takes.
        Assert.Equal(0, lives.livesAvailable);
        Assert.Equal(Scenes.Game, _loading.loadedLevel);
    }
}

/// <summary>
/// A won level with the real piggy bank behind it: only new stars put gold in the jar and show the
/// banner on the way out; a better score without a new star shows no earlier win's gold as its own.
/// </summary>
public sealed class PiggyFromLevelTests : IDisposable
{
    readonly Func<int>? _maxUserLevel = BusinessRules.MaxUserLevel;
    PlayFixture? _fx;

    public void Dispose()
    {
        _fx?.Dispose();
        BusinessRules.MaxUserLevel = _maxUserLevel;
    }

    [Theory]
    // stored stars, stars of the better score, gold coming in, jar after (10 before), the banner holds the level
    [InlineData(2, 3, 2, 12, true)]
    [InlineData(2, 2, 0, 10, false)]
    [InlineData(0, 3, 4, 14, true)]
    public void Only_new_stars_of_a_better_score_fill_the_jar_and_show_the_banner(int stars, int newScoreStars, int incoming, int jar, bool banner)
    {
        _fx = new PlayFixture(PlayFixture.Line(0, number: 11, scoreGoal: 10, words: 3), before: () =>
        {
            // Past level 9 the bank is offered; an earlier win left its gold on show.
            BusinessRules.MaxUserLevel = () => 11;
            var bank = PiggyBank.Instance!;
            bank.CurrentGold = 10;
            bank.IncomingGold = 7;
        });
        var fx = _fx;
        var loading = new GameObject("Loading").AddComponent<LoadingManager>();
        fx.Level.stars = stars;
        fx.Level.maxScore = 5;
        LevelPlayLinks.NumStars = (_, _) => newScoreStars;
        Assert.True(PiggyBank.Instance!.IsActive());

        fx.FirstFill();
        fx.HideGoalCard();
        fx.Play(fx.PlainWord(4));
        var popOut = fx.Gm.gameObject.parent!.GetComponentsInChildren<LevelFinishedPopOut>(includeInactive: true).Single();
        Assert.True(fx.Host.StepUntil(() => popOut.gameObject.activeInHierarchy, 300), "the win panel did not open");
        Assert.True(fx.Level.maxScore > 5);
        Assert.Equal(incoming, PiggyBank.Instance.IncomingGold);
        Assert.Equal(jar, MultiUserPlayerPrefs.GetInt(PiggyBank.PIGGY_CURRENT_GOLD, 0));

        fx.Host.Step(60);
        var banners = fx.Gm.gameObject.parent!.GetComponentsInChildren<PiggyBanner>(includeInactive: true);
        var continueButton = popOut.gameObject.transform.Find("Panel")!.Find("ContinueButton")!.gameObject;
        fx.Host.TapObject(continueButton);
        fx.Host.Step(2);
        // With the banner the level waits for its animation; without it the map loads at once.
        var shown = banners.Single();
        Assert.Equal(banner, shown.gameObject.transform.Find("Content")!.gameObject.activeSelf);
        Assert.Equal(banner ? Scenes.Map : null, shown.SceneName);
        Assert.Equal(banner ? "" : Scenes.Map, loading.loadedLevel);
    }
}
