/*
 * Tests how the game's ad manager loads, shows and logs ads, over three kinds of network: one
 * scripted by the test, the offline one a plain start gets, and the house network that shows a
 * card. The scripted tests run the manager in a bare engine: the test raises an event, steps a
 * frame, and reads the handler's line from the log. The others play real rounds and press real
 * buttons. The manager, the menu and the map loader keep static state, so a bare engine is built
 * only after a game state reset, and the class belongs to the "Game" collection, whose tests don't
 * run in parallel with each other.
 */
using Starfall.Engine;
using Starfall.Engine.Ads;
using Starfall.Engine.Headless;
using Starfall.Game;
using Starfall.Game.Ads;

namespace Starfall.Tests.Game;

/// <summary>A network the test answers by hand: it keeps what it was asked and raises whatever event the test says.</summary>
sealed class ScriptedNetwork : AdNetwork
{
    public readonly List<Advert> Made = new();
    public readonly List<(Advert ad, AdRequest request)> Loads = new();
    public override string Name => "scripted";
    protected override void Created(Advert ad) => Made.Add(ad);
    /// <summary>
    /// Records the load without finishing it, so the ad stays loading until the test calls Answer.
    /// </summary>
    protected internal override void BeginLoad(Advert ad, AdRequest request) => Loads.Add((ad, request));
    /// <summary>
    /// Ends the ad's current load, whose ticket is looked up at the time of the call. A null
    /// failure means success; any other string becomes the failure message.
    /// </summary>
    public void Answer(Advert ad, string? failure = null)
    {
        if (failure == null) Succeed(ad, TicketOf(ad)); else Fail(ad, TicketOf(ad), failure);
    }
    public void Send(Advert ad, AdEvent e) => Raise(ad, e);
    public void Reward(RewardedVideoAd ad, string type, double amount) => RaiseReward(ad, type, amount);
}

[Collection("Game")]
public class AdManagerTests
{
    /// <summary>
    /// An engine holding little more than the manager, for tests that need no board. When the
    /// constructor returns, the manager has started and its first three loads are waiting on the
    /// network.
    /// </summary>
    sealed class Bare
    {
        public readonly Starfall.Engine.Engine E;
        public readonly HeadlessDriver D;
        public readonly List<string> Lines = new();
        public Bare(AdNetwork network)
        {
            GameState.Reset();
            E = new Starfall.Engine.Engine(new HeadlessPlatform(), log: new DebugLog { Echo = false, Lines = Lines });
            // The network must be in place before the manager starts, because starting is what
            // sends the first loads.
            E.Ads = network;
            // An empty scene, there so that a test has somewhere to change to.
            E.RegisterScene("Other", _ => { });
            D = new HeadlessDriver(E);
            admanager.PlaceInScene(E);
            D.Step();
        }
        /// <summary>
        /// Reads the static instance at each use, so after a second manager is placed it still
        /// gives whichever one holds the place.
        /// </summary>
        public admanager M => admanager.instance!;
        public int Count(string line) => Lines.Count(l => l == line);
    }

    const string NotReady = "Interstitial is not ready yet";
    /// <summary>
    /// The end of each failure line logged when no network is set up; the tests put the handler's
    /// own words in front.
    /// </summary>
    const string Offline = "with message: no network";

    [Fact]
    public void Every_load_gets_a_new_request_with_the_fixed_properties_in_order()
    {
        var net = new ScriptedNetwork();
        var b = new Bare(net);
        var expected = new AdRequestProperty[]
        {
            new("test device", "SIMULATOR"),
            new("test device", "0123456789ABCDEF0123456789ABCDEF"),
            new("keyword", "game"),
            new("gender", "male"),
            new("birthday", "1985-01-01"),
            new("child-directed treatment", "false"),
            new("extra", "color_bg=9B30FF"),
        };
        // Building a request by hand starts no load, which is why the list below still holds just
        // the three from the start.
        Assert.Equal(expected, b.M.CreateAdRequest().Properties);
        // banner, interstitial, rewarded video: each with a request of its own
        Assert.Equal(new[] { AdKind.Banner, AdKind.Interstitial, AdKind.RewardedVideo }, net.Loads.Select(l => l.ad.Kind));
        // The three requests carry equal properties yet count as three, so none of them is reused.
        Assert.Equal(3, net.Loads.Select(l => l.request).Distinct().Count());
        Assert.All(net.Loads, l => Assert.Equal(expected, l.request.Properties));
        Assert.Equal(("starfall-desktop", AdNetwork.TestRewardedUnit), (net.AppId, net.RewardedVideo.UnitId));
    }

    /// <summary>
    /// One row per event a kind of ad can raise, with the exact line expected. The "timed out"
    /// message and the 2.5 coins have to match what the test below sends.
    /// </summary>
    public static TheoryData<AdKind, AdEvent, string> EventLines => new()
    {
        { AdKind.Banner, AdEvent.Loaded, "HandleAdLoaded event received" },
        { AdKind.Banner, AdEvent.FailedToLoad, "HandleFailedToReceiveAd event received with message: timed out" },
        { AdKind.Banner, AdEvent.Opening, "HandleAdOpened event received" },
        { AdKind.Banner, AdEvent.Closed, "HandleAdClosed event received" },
        { AdKind.Banner, AdEvent.LeavingApplication, "HandleAdLeftApplication event received" },
        { AdKind.Interstitial, AdEvent.Loaded, "HandleInterstitialLoaded event received" },
        { AdKind.Interstitial, AdEvent.FailedToLoad, "HandleInterstitialFailedToLoad event received with message: timed out" },
        { AdKind.Interstitial, AdEvent.Opening, "HandleInterstitialOpened event received" },
        { AdKind.Interstitial, AdEvent.Closed, "HandleInterstitialClosed event received" },
        { AdKind.Interstitial, AdEvent.LeavingApplication, "HandleInterstitialLeftApplication event received" },
        { AdKind.RewardedVideo, AdEvent.Loaded, "HandleRewardBasedVideoLoaded event received" },
        { AdKind.RewardedVideo, AdEvent.FailedToLoad, "HandleRewardBasedVideoFailedToLoad event received with message: timed out" },
        { AdKind.RewardedVideo, AdEvent.Opening, "HandleRewardBasedVideoOpened event received" },
        { AdKind.RewardedVideo, AdEvent.Started, "HandleRewardBasedVideoStarted event received" },
        { AdKind.RewardedVideo, AdEvent.Closed, "HandleRewardBasedVideoClosed event received" },
        { AdKind.RewardedVideo, AdEvent.Rewarded, "HandleRewardBasedVideoRewarded event received for 2.5 coins" },
        { AdKind.RewardedVideo, AdEvent.LeavingApplication, "HandleRewardBasedVideoLeftApplication event received" },
    };

    [Theory]
    [MemberData(nameof(EventLines))]
    public void Every_event_is_answered_with_its_own_log_line(AdKind kind, AdEvent e, string line)
    {
        var net = new ScriptedNetwork();
        var b = new Bare(net);
        Advert ad = kind switch { AdKind.Banner => b.M.bannerView!, AdKind.Interstitial => b.M.interstitial!, _ => b.M.rewardBasedVideo! };
        // Drops what was logged during the start, so the last assertion can compare the whole log
        // with a single line.
        b.Lines.Clear();
        // Loaded and failed events go through Answer because they end a pending load, and a reward
        // carries a type and an amount. The rest are raised bare.
        switch (e)
        {
            case AdEvent.Loaded: net.Answer(ad); break;
            case AdEvent.FailedToLoad: net.Answer(ad, "timed out"); break;
            case AdEvent.Rewarded: net.Reward((RewardedVideoAd)ad, "coins", 2.5); break;
            default: net.Send(ad, e); break;
        }
        Assert.Empty(b.Lines);   // on the main thread, at the start of the next frame
        b.D.Step();
        Assert.Equal(new[] { line }, b.Lines);
    }

    /// <summary>
    /// The 1e20 row matters because a double's default text would be "1E+20"; the line has to spell
    /// out all 21 digits.
    /// </summary>
    [Theory]
    [InlineData(1.0, "1")]
    [InlineData(0.1, "0.1")]
    [InlineData(1e20, "100000000000000000000")]
    public void The_reward_line_writes_its_amount_in_plain_decimals_and_clears_the_hook(double amount, string text)
    {
        var net = new ScriptedNetwork();
        var b = new Bare(net);
        // The handler does nothing; it is hooked up only so that HasReward has something to lose.
        b.M.reward += () => { };
        net.Reward(b.M.rewardBasedVideo!, "hint", amount);
        b.D.Step();
        Assert.Equal("HandleRewardBasedVideoRewarded event received for " + text + " hint", b.Lines[^1]);
        Assert.False(b.M.HasReward);
    }

    /// <summary>
    /// Walks the video through both outcomes. The load count tells them apart from a call that does
    /// nothing: one load from the start, a second after the refused show, a third after the real
    /// one.
    /// </summary>
    [Fact]
    public void Showing_the_video_clears_the_hook_and_shows_only_a_loaded_one_then_loads_again()
    {
        var net = new ScriptedNetwork();
        var b = new Bare(net);
        var video = b.M.rewardBasedVideo!;
        b.M.reward += () => { };
        b.M.ShowRewardBasedVideo();
        // The hook goes even though no video was shown, so a reward handler has to be added again
        // before another try.
        Assert.False(b.M.HasReward);
        Assert.Equal("Reward based video ad is not ready yet", b.Lines[^1]);
        Assert.Equal(2, net.Loads.Count(l => l.ad == video));

        net.Answer(video);
        b.D.Step();
        b.M.ShowRewardBasedVideo();
        Assert.Equal(1, net.VideosShown);
        Assert.Equal(3, net.Loads.Count(l => l.ad == video));
        // It is the same ad object throughout: showing it put it straight back to loading.
        Assert.True(video.IsLoading);
    }

    /// <summary>
    /// A show with nothing loaded destroys the pending interstitial and starts another. Two such
    /// calls therefore leave three different ads, of which only the last is alive and loading.
    /// </summary>
    [Fact]
    public void Two_shows_with_nothing_loaded_log_not_ready_twice_and_replace_the_pending_interstitial_each_time()
    {
        var net = new ScriptedNetwork();
        var b = new Bare(net);
        var first = b.M.interstitial!;
        b.M.ShowInterstitial();
        var second = b.M.interstitial!;
        b.M.ShowInterstitial();
        var third = b.M.interstitial!;
        Assert.Equal((2, 2), (b.Count(NotReady), b.M.InterstitialsAsked));
        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        Assert.True(first.IsDestroyed && second.IsDestroyed);
        Assert.True(third.IsLoading && !third.IsDestroyed);
        Assert.Equal(0, net.InterstitialsShown);

        // a loaded one is shown, and the next starts loading at once
        net.Answer(third);
        b.D.Step();
        b.M.ShowInterstitial();
        Assert.Equal(1, net.InterstitialsShown);
        Assert.NotSame(third, b.M.interstitial);
        Assert.True(b.M.interstitial!.IsLoading);
        // Still two from before: the successful show logged no refusal.
        Assert.Equal(2, b.Count(NotReady));
    }

    [Fact]
    public void Offline_each_kind_logs_one_failure_at_start_nothing_is_ever_shown_and_the_game_plays()
    {
        GameState.Reset();
        var play = Play.Start("1-01", settle: false);
        // The list is attached after the start and still catches the three failures, since they
        // are logged during the steps that follow.
        var lines = play.Engine.Log.Lines = new();
        // Long enough for the failures to arrive and for the five-second countdown to end, so the
        // round is running when Menu.isRun is checked.
        play.Driver.StepSeconds(6);
        Assert.Equal(new[]
        {
            "HandleFailedToReceiveAd event received " + Offline,
            "HandleInterstitialFailedToLoad event received " + Offline,
            "HandleRewardBasedVideoFailedToLoad event received " + Offline,
        }, lines.Where(l => l.StartsWith("Handle")));
        Assert.True(Menu.isRun);
        lines.Clear();
        admanager.instance!.ShowInterstitial();
        play.Driver.Step();
        // Order matters here: the refusal is logged by the call itself, and the replacement's
        // failed load follows within the next frame.
        Assert.Equal(new[] { NotReady, "HandleInterstitialFailedToLoad event received " + Offline }, lines);
        Assert.False(play.Engine.Ads.Covering);
        // Four failures: three from the start and one from the interstitial that replaced the
        // refused one.
        Assert.Equal((0, 4), (play.Engine.Ads.InterstitialsShown, play.Engine.Ads.FailedLoads));
    }

    /// <summary>
    /// Covers two ways a second manager could appear. PlaceInScene declines while one lives; a
    /// component added directly does start, then removes its object, but not before it has asked
    /// for ads of its own.
    /// </summary>
    [Fact]
    public void The_manager_survives_scene_changes_and_a_later_copy_removes_itself_without_a_second_banner()
    {
        var net = new ScriptedNetwork();
        var b = new Bare(net);
        var first = b.M;
        b.E.LoadSceneNow("Other");
        Assert.True(first.IsAlive());
        admanager.PlaceInScene(b.E);   // a scene that starts while a manager lives adds none
        Assert.Single(b.E.Objects, o => o.name == "admanager");

        // a copy placed anyway: it removes its object but still asks for an interstitial and a video
        var copy = b.E.CreateObject("admanager").AddComponent<admanager>();
        // The copy only starts, and only removes itself, when a frame runs.
        b.D.Step();
        Assert.False(copy.gameObject.IsAlive());
        Assert.Same(first, admanager.instance);
        // Made counts ads created, so one banner here means the copy never created its own.
        Assert.Single(net.Made, a => a.Kind == AdKind.Banner);
        Assert.Equal(2, net.Made.Count(a => a.Kind == AdKind.Interstitial));
        // Two loads of one shared video, not two videos, unlike the interstitials above, where the
        // copy made a second ad.
        Assert.Equal(2, net.Loads.Count(l => l.ad.Kind == AdKind.RewardedVideo));
        // its handlers are on the shared video too, so each video event is logged once per manager that started
        net.Answer(net.RewardedVideo);
        b.D.Step();
        Assert.Equal(2, b.Count("HandleRewardBasedVideoLoaded event received"));
    }

    /// <summary>
    /// The rows are a plain start, a start straight into a level, and a classic start. Each must
    /// have its manager after one frame and keep the same one into the play scene.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("1-01", false)]
    [InlineData(null, true)]
    public void Every_start_path_has_the_manager_before_its_first_frame_is_over(string? level, bool classic)
    {
        GameState.Reset();
        var e = new Starfall.Engine.Engine(new HeadlessPlatform(), assets: new TestAssets(Content.Assets()), log: new DebugLog { Echo = false });
        var options = new GameOptions { Level = level, Classic = classic };
        GameBoot.Install(e, options);
        e.LoadSceneNow(GameBoot.FirstScene(options));
        e.Frame();
        Assert.True(admanager.instance.IsAlive());
        var first = admanager.instance;
        // Only the plain start passes through the home scene, so it is given up to 30 seconds to
        // get there before the play scene is loaded.
        if (level == null && !classic)
            Assert.True(new HeadlessDriver(e).StepUntil(() => e.ActiveScene == GlobalConsts.SCENE_HOME, 30));
        e.LoadSceneNow(GlobalConsts.SCENE_PLAY);
        e.Frame();
        Assert.Same(first, admanager.instance);
        Assert.Single(e.Objects, o => o.name == "admanager");
    }

    static Menu MenuOf(Play p) => p.Engine.Find("top")!.GetComponent<Menu>()!;
    static GameObject Button(GameObject dialog, string name) => dialog.transform.Find("Window/Buttons/" + name)!.gameObject;

    /// <summary>
    /// Ends the round as won with the given time on the clock, then waits until the game takes
    /// input so that a dialog button can be pressed.
    /// </summary>
    static void Win(Play p, float timeLeft)
    {
        MapLoader.time = timeLeft;
        MenuOf(p).Win();
        p.AwaitInput();
    }

    [Theory]
    // the end of a round, then the button pressed ("" none): does the real manager get asked, and how often
    [InlineData("arcade won", "next", 1)]
    [InlineData("arcade won", "restart", 1)]
    [InlineData("arcade won", "menu", 0)]
    [InlineData("arcade lost", "menu", 1)]
    [InlineData("arcade lost", "restart", 1)]
    [InlineData("classic lost", "menu", 0)]
    [InlineData("classic lost", "restart", 0)]
    [InlineData("classic out of moves", "", 1)]    // the classic end itself asks, once
    [InlineData("paused", "restart", 0)]
    public void The_round_asks_for_an_interstitial_at_its_moments_only(string end, string button, int asked)
    {
        // Also decides how the round starts: both "classic" rows share one start, and the arcade
        // and paused rows play level 4.
        bool classic = end.StartsWith("classic");
        var play = classic ? Play.Start("classic", 0) : Play.Level(4);
        var lines = play.Engine.Log.Lines = new();
        var menu = MenuOf(play);
        var touch = play.Engine.Find("Touch")!.GetComponent<Touch>()!;
        GameObject? dialog = null;
        switch (end)
        {
            case "arcade won": Win(play, 10); dialog = menu.WinUI; break;
            case "arcade lost":
                // The clock only runs down while the round is running, so both are set: a
                // hundredth of a second is left and the loss follows within the second allowed.
                Menu.isRun = true;
                MapLoader.time = 0.01f;
                Assert.True(play.Driver.StepUntil(() => Menu.IsLose, 1));
                play.AwaitInput();
                dialog = menu.LoseUI;
                break;
            case "classic lost" or "classic out of moves":
                // Brings on the classic end: a board painted quiet, the support effect taken away
                // and its timer at zero. The loss is then awaited rather than forced.
                play.Paint(Play.Quiet);
                touch.removeSupportEffect(touch.SupportObj);
                Touch.supportTimeRp = 0;
                Assert.True(play.Driver.StepUntil(() => Menu.IsLose, 2));
                play.Driver.StepSeconds(1);   // no second ask while the board stays without a move
                dialog = menu.LoseUI;
                // Clearing here leaves only what the button causes, so the row expects 0 although
                // the end itself has already asked once.
                if (end == "classic lost") lines.Clear();   // the end's own ask is the next row's case
                break;
            case "paused": play.Driver.PressBack(); play.AwaitInput(); dialog = touch.PauseUI; break;
        }
        // Each case above has set the dialog, so it can be used without a check; an empty button
        // name skips the press.
        if (button != "")
        {
            var b = Button(dialog!, button);
            play.Driver.ClickOn(b);
            play.Driver.Step();
        }
        // Offline no interstitial ever loads, so each ask is refused and leaves this line.
        // Counting the lines counts the asks.
        Assert.Equal(asked, lines.Count(l => l == NotReady));
        Assert.Equal(0, play.Engine.Ads.InterstitialsShown);   // offline: asked, never shown
    }

    [Fact]
    public void With_the_house_network_next_after_a_win_shows_a_card_that_closes_and_the_next_level_starts_with_its_full_time()
    {
        var store = new MemoryStore();
        // Chosen in the store before the game starts, because the start reads it to pick the
        // network.
        store.SetString(AdNetworks.StoreKey, AdNetworks.House);
        var play = Play.Level(1, store, settle: false);
        var lines = play.Engine.Log.Lines = new();
        var ads = Assert.IsType<HouseAdNetwork>(play.Engine.Ads);
        // Gives the first interstitial time to load; without that, the win would be met with a
        // refusal and no card.
        play.Settle();
        Assert.True(admanager.instance!.interstitial!.IsLoaded);

        Win(play, 100);
        play.Driver.ClickOn(Button(MenuOf(play).WinUI, "next"));
        Assert.True(ads.Covering);
        Assert.Equal(AdKind.Interstitial, ads.OnScreen!.Kind);
        Assert.Equal(1, ads.InterstitialsShown);
        // the result is kept at once, and no frame of the game runs behind the card
        Assert.Equal(2, MapLoader.MapPlayer!.Level);
        // Taken while the card is up. Equal values 4.8 seconds later show that neither a frame nor
        // a scene load happened behind it.
        long frame = play.Engine.Time.frameCount, loads = play.Engine.SceneLoads;
        play.Driver.StepSeconds(4.8f);
        Assert.True(ads.Covering);
        Assert.Equal((frame, loads), (play.Engine.Time.frameCount, play.Engine.SceneLoads));

        // With the 4.8 seconds already stepped, this brackets the closing between 4.8 and 5.2
        // seconds after opening.
        Assert.True(play.Driver.StepUntil(() => !ads.Covering, 0.4f), "the card is still up 5.2 s after it opened");
        // The two prefixes pick out the opened and closed lines and leave out the loaded ones,
        // which may fall anywhere among them.
        Assert.Equal(new[] { "HandleInterstitialOpened event received", "HandleInterstitialClosed event received" },
            lines.Where(l => l.StartsWith("HandleInterstitialO") || l.StartsWith("HandleInterstitialC")));
        // the won round then gives way to the next level, which runs from its start: the countdown sets off
        // five seconds in, from the full time
        Assert.True(play.Driver.StepUntil(() => play.Engine.SceneLoads != loads, 0.5f));
        Assert.Equal((200f, false), (MapLoader.time, Menu.isRun));
        // Same bracket for the countdown: still waiting with the full 200 at 4.8 seconds, running
        // by 5.2. The clock can have lost only a fraction of a second by then, hence the range
        // from 199.5.
        play.Driver.StepSeconds(4.8f);
        Assert.Equal((false, 200f), (Menu.isRun, MapLoader.time));
        play.Driver.StepSeconds(0.4f);
        Assert.True(Menu.isRun);
        Assert.InRange(MapLoader.time, 199.5f, 200f);
        Assert.Null(ads.OnScreen);
        Assert.True(admanager.instance.interstitial.IsLoaded);   // the next one loaded meanwhile
    }
}
