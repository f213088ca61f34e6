/*
 * Drives the advert networks through a headless engine and checks which events an advert reports,
 * when game frames run and which input reaches the game. A test builds a Rig, attaches Watch to an
 * advert, then loads, shows and steps, and compares the collected event names in order. Nothing
 * advances by itself: loads answer and cards time out only as the driver steps frames, so the
 * number of steps before an assertion is part of the test. The Frames component inside the rig
 * stands for the game and records the updates and input it is given.
 */
using Starfall.Engine;
using Starfall.Engine.Ads;
using Starfall.Engine.Headless;

namespace Starfall.Tests.Engine;

public class AdNetworkTests
{
    /// <summary>
    /// The three flags are only ever switched on, so one assertion at the end covers every frame
    /// since the rig was built. A test that expects a press must clear its flag by hand before
    /// checking that later ones stay away.
    /// </summary>
    sealed class Frames : Component
    {
        public int Updates;
        public bool SawPress, SawRelease, SawBack;
        protected internal override void Update()
        {
            Updates++;
            SawPress |= Input.GetMouseButtonDown(0);
            SawRelease |= Input.GetMouseButtonUp(0);
            SawBack |= Input.backKeyDown;
        }
    }

    /// <summary>What an advert said, in the order it said it.</summary>
    static List<string> Watch(Advert ad)
    {
        // The handlers keep adding to this list after it is returned, so callers hold a live
        // record. Clearing it drops what was already said and keeps the subscriptions.
        var seen = new List<string>();
        ad.Loaded += () => seen.Add("loaded");
        ad.FailedToLoad += m => seen.Add("failed: " + m);
        ad.Opening += () => seen.Add("opening");
        ad.Closed += () => seen.Add("closed");
        ad.LeavingApplication += () => seen.Add("left");
        if (ad is RewardedVideoAd v)
        {
            v.Started += () => seen.Add("started");
            v.Rewarded += (type, amount) => seen.Add($"rewarded {amount} {type}");
        }
        return seen;
    }

    /// <summary>
    /// An engine with one game object, already stepped once. Without a network it keeps the
    /// engine's own, which is the offline one.
    /// </summary>
    sealed class Rig
    {
        public readonly Starfall.Engine.Engine E;
        public readonly HeadlessDriver D;
        public readonly HeadlessPlatform P;
        public readonly Frames Game;
        public Rig(AdNetwork? network = null)
        {
            P = new HeadlessPlatform();
            E = new Starfall.Engine.Engine(P, log: new DebugLog { Echo = false });
            // Set before the first step, so every frame the rig runs is under the network being
            // tested.
            if (network != null) E.Ads = network;
            D = new HeadlessDriver(E);
            Game = E.CreateObject("game").AddComponent<Frames>();
            D.Step();
        }
        /// <summary>
        /// The cast throws on a rig built without a house network, so only tests that pass one may
        /// use this.
        /// </summary>
        public HouseAdNetwork House => (HouseAdNetwork)E.Ads;
        /// <summary>
        /// Held stays set until Release, so steps taken between the two are one long press. Both
        /// step a frame themselves, because the change has to be seen by a frame to count.
        /// </summary>
        public void Press() { P.PointerNow.Held = true; D.Step(); }
        public void Release() { P.PointerNow.Held = false; D.Step(); }
    }

    static AdRequest Request() => new AdRequest.Builder().AddKeyword("game").Build();

    /// <summary>
    /// Leaves the list empty but still attached, so the caller sees only events from the show
    /// onwards, without the "loaded" that came before.
    /// </summary>
    static InterstitialAd LoadedInterstitial(Rig r, out List<string> seen)
    {
        var ad = r.E.Ads.CreateInterstitial("unit");
        seen = Watch(ad);
        ad.Load(Request());
        r.D.StepSeconds(1f);
        Assert.True(ad.IsLoaded);
        seen.Clear();
        return ad;
    }

    [Fact]
    public void Offline_every_load_fails_with_no_network_at_the_next_frame_and_nothing_shows()
    {
        var r = new Rig();
        var ads = r.E.Ads;
        Assert.IsType<OfflineAdNetwork>(ads);
        var banner = ads.CreateBanner("b", AdSize.Smart, AdPosition.Bottom);
        var inter = ads.CreateInterstitial("i");
        var video = ads.RewardedVideo;
        var seen = new[] { Watch(banner), Watch(inter), Watch(video) };
        banner.Load(Request());
        inter.Load(Request());
        video.Load(Request(), AdNetwork.TestRewardedUnit);
        Assert.All(seen, Assert.Empty);   // never from inside the game's call

        r.D.Step();
        Assert.All(seen, s => Assert.Equal(new[] { "failed: no network" }, s));
        inter.Show();
        video.Show();
        r.D.Step(3);
        // Still the one failure from the load: showing an advert that never loaded adds neither an
        // opening nor a closed event.
        Assert.All(seen, s => Assert.Single(s));
        Assert.False(ads.Covering);
        Assert.Equal((3, 0, 0), (ads.FailedLoads, ads.InterstitialsShown, ads.VideosShown));
    }

    [Theory]
    [InlineData(AdKind.Banner)]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.RewardedVideo)]
    public void House_loads_answer_after_their_scripted_delay(AdKind kind)
    {
        var r = new Rig(new HouseAdNetwork());
        Advert ad = kind switch
        {
            AdKind.Banner => r.E.Ads.CreateBanner("b", AdSize.Smart, AdPosition.Bottom),
            AdKind.Interstitial => r.E.Ads.CreateInterstitial("i"),
            _ => r.E.Ads.RewardedVideo,
        };
        var seen = Watch(ad);
        if (ad is BannerAd b) b.Load(Request());
        else if (ad is InterstitialAd i) i.Load(Request());
        else ((RewardedVideoAd)ad).Load(Request(), AdNetwork.TestRewardedUnit);
        // Indexed by the numeric value of the kind, so the order of AdKind and of this array must
        // agree.
        float delay = HouseAdNetwork.LoadSeconds[(int)kind];
        // Stops two frames short at 60 frames a second, then takes three more, which leaves room
        // for rounding on both sides. A delay of 0.5 s would be 30 frames: silent at about 28,
        // answered by about 31.
        r.D.StepSeconds(delay - 2 / 60f);
        Assert.Empty(seen);
        Assert.True(ad.IsLoading);
        r.D.Step(3);
        Assert.Equal(new[] { "loaded" }, seen);
        Assert.True(ad.IsLoaded);
    }

    public enum Closing { Click, Escape, FiveSeconds }

    [Theory]
    [InlineData(Closing.Click)]
    [InlineData(Closing.Escape)]
    [InlineData(Closing.FiveSeconds)]
    public void A_card_covers_the_screen_and_no_game_frame_runs_until_it_closes(Closing how)
    {
        var r = new Rig(new HouseAdNetwork());
        var ad = LoadedInterstitial(r, out var seen);
        // The counters are read before Show, so the checks at the end measure everything that ran
        // while the card was up.
        int updates = r.Game.Updates;
        long frame = r.E.Time.frameCount;
        double time = r.E.Time.time;

        ad.Show();   // returns at once; the card is up from here
        Assert.True(r.E.Ads.Covering);
        Assert.False(ad.IsLoaded);
        Assert.Equal(1, r.E.Ads.InterstitialsShown);
        r.D.Step();
        Assert.Equal(new[] { "opening" }, seen);

        switch (how)
        {
            // The press alone must leave the card up; it is the release that closes it.
            case Closing.Click: r.D.StepSeconds(1); r.Press(); Assert.True(r.E.Ads.Covering); r.Release(); break;
            case Closing.Escape: r.D.StepSeconds(1); r.D.PressBack(); break;
            case Closing.FiveSeconds:   // five seconds as the player counts them, not whatever the constant says
                // With the step already taken above, the card has been up for about 4.92 s here,
                // and StepUntil allows it until about 5.12 s.
                r.D.StepSeconds(4.9f);
                Assert.True(r.E.Ads.Covering);
                Assert.True(r.D.StepUntil(() => !r.E.Ads.Covering, 0.2f), "the card is still up 5.1 s after it opened");
                break;
        }
        // the frame the card closed in is the first game frame since it opened, and starts with the closed event
        Assert.Equal(new[] { "opening", "closed" }, seen);
        Assert.Equal((updates + 1, frame + 1), (r.Game.Updates, r.E.Time.frameCount));
        // Game time moves on by a single frame however long the card was up, so timers in the game
        // do not run on behind an advert.
        Assert.Equal(time + r.P.FrameSeconds, r.E.Time.time, 6);
        Assert.False(r.Game.SawPress || r.Game.SawRelease || r.Game.SawBack);   // the click and the key were the card's
    }

    [Fact]
    public void The_press_that_was_down_when_the_card_opened_does_not_close_it_nor_reach_the_game_after()
    {
        var r = new Rig(new HouseAdNetwork());
        var ad = LoadedInterstitial(r, out _);
        r.Press();
        Assert.True(r.Game.SawPress);
        // The press before the card rightly reached the game. Clearing its flag lets the later
        // check speak only of what came after.
        r.Game.SawPress = false;
        ad.Show();
        r.D.Step();
        r.Release();
        Assert.True(r.E.Ads.Covering);
        // a new press closes it on release; held past the timeout instead, it stays the card's until let go
        r.Press();
        r.D.StepSeconds(HouseAdNetwork.CardSeconds);
        Assert.False(r.E.Ads.Covering);
        // The card has timed out with the button still down, so game frames run again here while
        // the old press is held. Neither it nor its release may show up in them.
        r.D.Step(3);
        r.Release();
        r.D.Step();
        Assert.False(r.Game.SawPress || r.Game.SawRelease);
        r.Press();
        Assert.True(r.Game.SawPress);   // and the next press is the game's again
    }

    [Fact]
    public void A_destroyed_advert_reports_no_load_but_its_card_still_closes_and_says_so()
    {
        var r = new Rig(new HouseAdNetwork());
        var pending = r.E.Ads.CreateInterstitial("a");
        var pendingSeen = Watch(pending);
        pending.Load(Request());
        pending.Destroy();
        pending.Load(Request());   // ignored once destroyed
        // Twice the time LoadedInterstitial allows for a load, so a pending answer would have
        // arrived by now.
        r.D.StepSeconds(2);
        Assert.Empty(pendingSeen);
        Assert.False(pending.IsLoaded);

        var shown = LoadedInterstitial(r, out var seen);
        shown.Show();
        shown.Destroy();   // as the game does when it asks for the next one straight away
        r.D.PressBack();
        r.D.Step();
        Assert.Equal(new[] { "opening", "closed" }, seen);
    }

    [Theory]
    [InlineData(false, new[] { "opening", "started", "rewarded 1 hint", "closed" })]
    [InlineData(true, new[] { "opening", "started", "closed" })]
    public void A_rewarded_video_rewards_only_when_watched_to_its_end(bool closedEarly, string[] expected)
    {
        var r = new Rig(new HouseAdNetwork());
        var video = r.E.Ads.RewardedVideo;
        var seen = Watch(video);
        video.Load(Request(), AdNetwork.TestRewardedUnit);
        r.D.StepSeconds(2);
        seen.Clear();
        video.Show();
        r.D.Step();
        // The back key ends the video after its first frame: it still reports closed and still
        // counts as shown, but gives no reward.
        if (closedEarly) r.D.PressBack();
        else r.D.StepSeconds(HouseAdNetwork.CardSeconds + 0.1f);
        r.D.Step();
        Assert.Equal(expected, seen);
        Assert.Equal(1, r.E.Ads.VideosShown);
    }

    [Theory]
    [InlineData(480, 854, 50f)]
    [InlineData(1920, 1080, 50f)]
    [InlineData(200, 80, 40f)]     // never more than half the screen, whatever the banner asks for
    public void The_banner_strip_lies_along_the_bottom_where_the_camera_keeps_the_play_area_clear(int w, int h, float height)
    {
        var r = new Rig(new HouseAdNetwork());
        r.P.Width = w;
        r.P.Height = h;
        // room is kept from the start, so the play area does not jump when the banner arrives
        r.D.Step();
        // No banner has been created yet. The height is 50 or half the screen, whichever is less:
        // 854 gives 50, while 80 gives 40.
        Assert.Equal(height, r.E.Camera.View.ReservedBottom);
        var banner = r.E.Ads.CreateBanner("b", AdSize.Smart, AdPosition.Bottom);
        banner.Load(Request());
        r.D.Step();
        Assert.Null(r.House.BannerStrip);   // nothing to show until it has loaded
        r.D.StepSeconds(1);
        var s = Assert.IsType<Rect>(r.House.BannerStrip);
        // The strip's y counts down from the top: on a 480x854 screen it is at y 804 and 50 high.
        // The play area below is measured up from the bottom, so the two can't be compared
        // directly.
        Assert.Equal((0f, (float)w, h - height, height), (s.x, s.width, s.y, s.height));
        float playBottom = r.E.Camera.WorldToScreen(0, r.E.Camera.PlayArea.y).y;   // pixels up from the bottom
        Assert.True(playBottom >= height - 0.01f, $"the play area reaches {playBottom} px, the banner {height} px");

        // hidden or gone, the banner gives its room back to the play area
        banner.Hide();
        r.D.Step();
        Assert.Null(r.House.BannerStrip);
        Assert.Equal(0f, r.E.Camera.View.ReservedBottom);
        // Show brings a hidden banner back without another Load, as its loaded advert is kept.
        banner.Show();
        r.D.Step(2);
        Assert.NotNull(r.House.BannerStrip);
        banner.Destroy();
        r.D.Step(2);
        Assert.Null(r.House.BannerStrip);
        Assert.Equal(0f, r.E.Camera.View.ReservedBottom);
    }

    [Fact]
    public void Offline_keeps_no_room_for_a_banner()
    {
        var r = new Rig();
        r.E.Ads.CreateBanner("b", AdSize.Smart, AdPosition.Bottom).Load(Request());
        r.D.Step(3);
        Assert.Equal(0f, r.E.Camera.View.ReservedBottom);
    }

    [Fact]
    public void A_click_on_the_banner_opens_its_card_and_never_reaches_the_game()
    {
        var r = new Rig(new HouseAdNetwork());
        var banner = r.E.Ads.CreateBanner("b", AdSize.Smart, AdPosition.Bottom);
        var seen = Watch(banner);
        banner.Load(Request());
        r.D.StepSeconds(1);
        r.P.PointerNow.X = 240;
        r.P.PointerNow.Y = 20;   // origin bottom-left: inside the strip
        r.Press();
        Assert.True(r.E.Ads.Covering);
        // A clicked banner becomes the advert on screen, so the card's opening and closed events
        // are reported by the banner itself.
        Assert.Same(banner, r.House.OnScreen);
        r.Release();
        r.D.PressBack();
        r.D.Step();
        Assert.Equal(new[] { "loaded", "opening", "closed" }, seen);
        Assert.False(r.Game.SawPress || r.Game.SawRelease);
        // Unlike an interstitial, whose IsLoaded turns false as soon as it is shown.
        Assert.True(banner.IsLoaded);   // and it stays on screen
    }
}
