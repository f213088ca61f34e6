using System.Text.Json.Nodes;
using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;
using GameEngine = Starfall.Engine.Engine;

namespace Starfall.Tests.Game;

/// <summary>Every round is recorded; a recording played back is the same game, at any frame rate.</summary>
[Collection("Game")]
public class ReplayTests
{
    /// <summary>Real seconds of each frame, by the frame's number: how a window's frames might come.</summary>
    static Func<int, float> Frames(string pattern) => pattern switch
    {
        "60 Hz" => _ => 1 / 60f,
        "30 Hz" => _ => 1 / 30f,
        "144 Hz" => _ => 1 / 144f,
        "jittered" => i => new Rng((ulong)i).Range(1 / 144f, 1 / 20f),
        "a 0.5 s stall" => i => i % 700 == 350 ? 0.5f : 1 / 60f,
        _ => throw new ArgumentException(pattern),
    };

    /// <summary>A run as the program starts one: a level by name (or classic), its rounds recorded.</summary>
    sealed class Run
    {
        public readonly GameEngine Engine;
        public readonly HeadlessDriver Driver;
        public readonly HeadlessPlatform Platform;
        readonly Func<int, float> _frames;
        int _frame;

        public Run(string? level, ulong seed, Func<int, float>? frames = null, BotProfile? bot = null, float clock = 200, Replay? replay = null, string? ads = null, bool teach = false)
        {
            _frames = frames ?? (_ => 1 / 60f);
            Platform = new HeadlessPlatform { FrameSeconds = _frames(0) };
            Engine = new GameEngine(Platform, seed, new MemoryStore(), Content.Assets(), new DebugLog { Echo = false });
            var options = new GameOptions { Level = level, Classic = level == null, Bot = bot, Ads = ads, Record = replay == null, Replay = replay, ReplayName = "the replay", Teach = teach };
            if (replay != null) (options.Level, options.Classic, options.Bot, options.Autoplay, options.Ads) = (replay.Mode == 1 ? Levels.Name(replay.Level) : null, replay.Mode == 0, replay.Bot, replay.Autoplay, replay.Ads);
            GameBoot.Install(Engine, options);
            MapLoader.TIMEPLAYER = replay?.Clock ?? clock;
            Engine.LoadSceneNow(GlobalConsts.SCENE_PLAY);
            Driver = new HeadlessDriver(Engine);
            Platform.Width = 700;   // the replay's window is another size: the pointer is kept in world units
        }

        /// <summary>One frame at the pattern's real time.</summary>
        public void Frame()
        {
            Platform.FrameSeconds = _frames(_frame++);
            Engine.Frame();
        }

        /// <summary>Frames until that many seconds of steps have run, the last frame cut short to end on the step.</summary>
        public void Seconds(float s)
        {
            long until = Engine.Ticks + (long)MathF.Round(s * 60);
            while (Engine.Ticks < until)
            {
                Platform.FrameSeconds = _frames(_frame++);
                Engine.Frame((int)(until - Engine.Ticks));
            }
        }

        public bool Rests => PlayerBot.BoardRests(Engine.Find("Touch")?.GetComponent<Touch>(), Engine.Find("Screen")?.GetComponent<Process>(),
            Engine.Find("Jewels")?.transform, Engine.Time.timeScale);

        /// <summary>Plays as a careful player would, with the pointer: on a resting board, the best swap in sight, dragged.</summary>
        public void Play(float seconds, Func<bool>? until = null)
        {
            var moves = new List<PlayerBot.Move>();
            double end = Engine.Time.unscaledTime + seconds;
            while (Engine.Time.unscaledTime < end && !(until?.Invoke() ?? false))
            {
                // a first play's card, read a moment and put away
                if (Lessons.Up) { for (int i = 0; i < 40; i++) Frame(); Platform.PressBack(); Frame(); continue; }
                if (!Rests) { Frame(); continue; }
                PlayerBot.LegalMoves(moves);
                if (moves.Count == 0) { Frame(); continue; }
                var m = moves.MaxBy(m => MoveOutcome.Of(m).SkilledValue());
                var a = JewelSpawn.JewelList[m.X1, m.Y1]!.gameObject;
                var b = JewelSpawn.JewelList[m.X2, m.Y2]!.gameObject;
                Driver.MovePointerTo(HeadlessDriver.CentreOf(a));
                Frame();
                Platform.PointerNow.Held = true;
                Frame();
                for (int i = 1; i <= 3; i++)
                {
                    Driver.MovePointerTo(Vector3.Lerp(HeadlessDriver.CentreOf(a), HeadlessDriver.CentreOf(b), i / 3f));
                    Frame();
                }
                Platform.PointerNow.Held = false;
                Frame();
            }
        }

        public void Press(Keys k) { Platform.PressKeys(k); Frame(); }

        /// <summary>A click at a screen point (pixels, origin top-left), pressed and released a frame apart.</summary>
        public void ClickAt(float x, float yTop)
        {
            Platform.PointerNow.X = x;
            Platform.PointerNow.Y = Platform.Height - yTop;
            Frame();
            Platform.PointerNow.Held = true;
            Frame();
            Platform.PointerNow.Held = false;
            Frame();
        }

        /// <summary>Ends the run as the program does, and hands back what was recorded, through its file's text.</summary>
        public Replay Recorded()
        {
            GameBoot.Recorder!.Finish();
            var r = Replay.Parse(GameBoot.Recorder.LastRound!.Format(), out string error);
            Assert.True(r != null, error);
            return r!;
        }

        /// <summary>The report, less the name of its replay (a recording and its replay name their files).</summary>
        public string Report()
        {
            var json = JsonNode.Parse(GameReport.Json(Engine))!.AsObject();
            json.Remove("replay");
            return json.ToJsonString();
        }
    }

    /// <summary>Plays a recording to its end at the pattern's frame times; its report, and what the replay said of its end.</summary>
    static (string report, string? verdict) Replayed(Replay r, Func<int, float>? frames = null)
    {
        var run = new Run(null, r.Seed, frames, replay: r);
        for (int guard = 0; !run.Engine.SourceEnded && guard < 2_000_000; guard++) run.Frame();
        Assert.True(run.Engine.SourceEnded, "the replay never ended");
        return (run.Report(), GameBoot.Player!.Verdict());
    }

    /// <summary>Some swaps, the pause button and Enter to resume, the window away and back, then more swaps.</summary>
    static void PausedAndResumed(Run run)
    {
        run.Play(14);
        run.Driver.MovePointerTo(HeadlessDriver.CentreOf(run.Engine.Find("pause")!));
        run.Frame();
        run.Platform.PointerNow.Held = true;
        run.Frame();
        run.Platform.PointerNow.Held = false;
        run.Seconds(1.5f);
        Assert.True(Touch.isPause, "the pause button paused the round");
        run.Press(Keys.Enter);
        run.Seconds(0.5f);
        Assert.False(Touch.isPause, "Enter resumed it");
        run.Play(4);
        run.Platform.FocusedNow = false;
        run.Seconds(1f);
        Assert.True(Touch.isPause, "the window going to the background paused the round");
        run.Platform.FocusedNow = true;
        run.Press(Keys.Enter);
        run.Play(10);
    }

    [Theory]
    [InlineData("60 Hz")]
    [InlineData("30 Hz")]
    [InlineData("144 Hz")]
    [InlineData("jittered")]
    [InlineData("a 0.5 s stall")]
    public void The_same_seed_and_input_give_the_same_game_at_any_frame_rate(string pattern)
    {
        var frames = Frames(pattern);

        // a bot's round is its seed: the window's frame rate changes nothing
        var atSixty = new Run("1-02", 5, bot: BotProfile.Casual);
        atSixty.Seconds(60);
        string botReport = atSixty.Report();
        var atPattern = new Run("1-02", 5, frames, bot: BotProfile.Casual);
        atPattern.Seconds(60);
        Assert.Equal(botReport, atPattern.Report());

        // a player's round recorded at 60 Hz plays back the same at this frame rate
        var played = new Run("1-01", 11);
        PausedAndResumed(played);
        string report = played.Report();
        var (replayed, verdict) = Replayed(played.Recorded(), frames);
        Assert.Null(verdict);
        Assert.Equal(report, replayed);

        // and one recorded at this frame rate plays back the same at 60 Hz
        var there = new Run("1-01", 11, frames);
        PausedAndResumed(there);
        report = there.Report();
        (replayed, verdict) = Replayed(there.Recorded());
        Assert.Null(verdict);
        Assert.Equal(report, replayed);
    }

    [Theory]
    [InlineData("won")]
    [InlineData("lost")]
    [InlineData("classic")]
    [InlineData("paused")]
    [InlineData("restarted")]   // the run's second round, begun with what the first one left
    [InlineData("adverts")]     // the house cards: one opened from the banner and closed by a click, one the game showed and left to time out
    [InlineData("taught")]      // a first play's cards came and went: the replay shows none and keeps step
    public void A_recorded_round_replayed_ends_with_the_same_report(string kind)
    {
        var run = kind switch
        {
            "classic" => new Run(null, 4),
            "taught" => new Run("1-50", 5, teach: true),
            "lost" => new Run("2-10", 6, clock: 25),
            "adverts" => new Run("2-10", 7, clock: 30, ads: "house"),
            _ => new Run("1-01", 3),
        };
        switch (kind)
        {
            case "won": run.Play(190, () => Menu.IsWin); run.Seconds(2); break;
            // until the clock runs out: rebuilds and clock jewels hold it back by however long the board asks
            case "lost": run.Play(120, () => Menu.IsLose); run.Seconds(1); break;
            case "taught":
                int before = run.Engine.Objects.Single(o => o.name == "Lessons").GetComponent<Lessons>()!.Shown;
                run.Play(40);
                Assert.True(run.Engine.Objects.Single(o => o.name == "Lessons").GetComponent<Lessons>()!.Shown >= before + 2, "the cells and the lock were not taught");
                break;
            case "classic": run.Play(400, () => Menu.LevelUps >= 1); run.Play(20); break;
            case "paused": PausedAndResumed(run); break;
            case "restarted":
                run.Play(10);
                run.Press(Keys.P);
                run.Press(Keys.Enter);
                run.Seconds(1);
                run.Press(Keys.P);
                run.Seconds(1);
                var restart = run.Engine.Objects.First(o => o.name == "restart" && o.activeInHierarchy);
                run.Driver.MovePointerTo(HeadlessDriver.CentreOf(restart));
                run.Frame();
                run.Platform.PointerNow.Held = true;
                run.Frame();
                run.Platform.PointerNow.Held = false;
                // the new round's board falls in and settles before its clock runs (how long depends on the board)
                for (int f = 0; f < 8 * 60 && !Menu.isRun; f++) run.Frame();
                Assert.True(Menu.isRun, "the second pause kept the new round's clock from starting");
                run.Play(20);
                break;
            case "adverts":
                var house = (Starfall.Engine.Ads.HouseAdNetwork)run.Engine.Ads;
                run.Play(8);
                var strip = house.BannerStrip!.Value;
                run.ClickAt(strip.x + strip.width / 2, strip.y + strip.height / 2);
                Assert.True(house.Covering, "a click on the banner opened its card");
                run.Seconds(1);
                run.ClickAt(240, 400);
                Assert.False(house.Covering, "a click on the card closed it");
                run.Play(150, () => Menu.IsLose);
                Assert.True(Menu.IsLose, "the clock ran out");
                run.Seconds(1.5f);
                run.Press(Keys.Enter);   // restart: the game asks for a card first
                run.Seconds(1);
                Assert.True(house.Covering, "the lost level's restart showed a card");
                for (int i = 0; i < 400 && house.Covering; i++) run.Frame();
                Assert.False(house.Covering, "the card closed by itself");
                break;   // before the restart's screen change ends the round
        }
        string expected = kind switch { "won" => "won", "lost" or "adverts" => "lost", _ => "running" };
        Assert.Equal(expected, GameReport.Outcome);
        if (kind == "classic") Assert.True(Menu.LevelUps >= 1, "the classic game went up a level, in the same recording");
        string report = run.Report();
        var recorded = run.Recorded();
        Assert.Equal(RoundEnd.Now(), recorded.End);

        var (replayed, verdict) = Replayed(recorded, Frames("jittered"));
        Assert.Null(verdict);
        Assert.Equal(report, replayed);
    }

    [Fact]
    public void A_replay_of_a_bot_round_is_its_seeded_run()
    {
        var run = new Run("1-03", 8, bot: BotProfile.Skilled);
        run.Seconds(90);
        string report = run.Report();
        var recorded = run.Recorded();
        Assert.Equal(BotProfile.Skilled, recorded.Bot);
        // the bot's own choices come from its seed: nothing of them is in the steps
        Assert.True(recorded.Steps.Count <= 2, $"{recorded.Steps.Count} step lines for a round no hand played");
        Assert.Equal(report, Replayed(recorded).report);
    }

    [Fact]
    public void Watching_a_replay_space_holds_it_the_right_arrow_speeds_it_up_and_a_mark_says_so()
    {
        var played = new Run("1-01", 2);
        played.Play(20);
        string report = played.Report();
        var recorded = played.Recorded();

        var watch = new Run(null, recorded.Seed, replay: recorded);
        watch.Platform.CollectDrawing = true;   // a window: the watcher's keys and the mark
        string? Mark() => watch.Platform.LastFrame is { } f ? f.Items.Take(f.Count).LastOrDefault(i => i.Kind == DrawKind.Text).Text : null;
        long Steps(int frames) { long t = watch.Engine.Ticks; for (int i = 0; i < frames; i++) watch.Frame(); return watch.Engine.Ticks - t; }

        Assert.Equal(10, Steps(10));
        Assert.Equal("Replay", Mark());
        watch.Platform.PressKeys(Keys.Space);
        Assert.Equal(0, Steps(30));
        Assert.Equal("Replay: paused", Mark());
        watch.Platform.PressKeys(Keys.Space | Keys.Right);
        Assert.Equal(20, Steps(10));
        Assert.Equal("Replay ×2", Mark());
        watch.Platform.PressKeys(Keys.Right);
        watch.Platform.PressKeys(Keys.Enter);   // the watcher's other keys never reach the game
        Assert.Equal(40, Steps(10));
        Assert.Equal("Replay ×4", Mark());
        while (!watch.Engine.SourceEnded) watch.Frame();
        Assert.Equal(0, Steps(5));
        Assert.Equal("Replay ended", Mark());
        Assert.Null(GameBoot.Player!.Verdict());
        Assert.Equal(report, watch.Report());
    }
}
