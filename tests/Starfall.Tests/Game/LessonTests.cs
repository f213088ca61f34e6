using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Game;

/// <summary>The cards of a first play: what they teach, when, and that they change nothing of the game.</summary>
[Collection("Game")]
public class LessonTests
{
    /// <summary>Rose, blue and mint cells, a lock and ice: a board with something to teach on it.</summary>
    static readonly string Teaching = Play.MapText(
        "1 1 1 1 1 1 1", "1 2 2 2 2 2 1", "1 2 3 3 3 2 1", "1 2 3 25 3 2 1", "1 2 3 3 3 2 1",
        "1 1 1 1 1 1 1", "1 1 14 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1");

    sealed record Outcome(long Score, int Moves, long Removed, int CellsLeft, float TimeLeft, int Next, List<string> Cards)
    {
        public (long, int, long, int, float, int) Game => (Score, Moves, Removed, CellsLeft, TimeLeft, Next);
    }

    /// <summary>
    /// Sixty seconds of game time of the game's own autoplay on one seed, a card put away with Escape whenever
    /// one is up: what the player ends with, and the cards seen on the way.
    /// </summary>
    static Outcome Round(bool teach, IKeyValueStore store)
    {
        var play = Play.Start("teaching", 1, seed: 4, mapText: Teaching, settle: false, teach: teach, store: store);
        Touch.Autoplay = true;
        var lessons = play.Engine.Find("Lessons")!.GetComponent<Lessons>()!;
        var cards = new List<string>();
        double end = play.Engine.Time.time + 60;
        for (int frame = 0; play.Engine.Time.time < end && !Menu.IsWin && !Menu.IsLose; frame++)
        {
            Assert.True(frame < 60 * 120, "the round never got through its minute: " + play.Describe());
            if (lessons.Showing is { } card)
            {
                // no step of game time runs while a card is up: the clock stands and nothing of the round moves
                var (time, ticks, left) = (play.Engine.Time.time, play.Engine.Ticks, MapLoader.time);
                cards.Add(card.Name);
                play.Driver.StepSeconds(0.5f);
                Assert.Equal((time, ticks, left), (play.Engine.Time.time, play.Engine.Ticks, MapLoader.time));
                play.Driver.PressBack();
                Assert.Null(lessons.Showing);
                continue;
            }
            play.Driver.Step();
        }
        return new Outcome(MapLoader.score, Touch.MovesMade, Jewel.Removed, MapLoader.CellNotEmpty, MapLoader.time, play.Engine.Random.Range(0, 1 << 30), cards);
    }

    [Fact]
    public void A_seed_plays_the_same_game_with_the_cards_on_and_off_and_each_card_comes_once_a_data_folder()
    {
        var off = Round(teach: false, new MemoryStore());
        var store = new MemoryStore();
        var on = Round(teach: true, store);

        Assert.Empty(off.Cards);
        Assert.True(on.Moves > 3, "autoplay made too few moves to tell");
        // the cells, the ice and the lock at the start, and whatever the moves made (a power-up, the star)
        Assert.Equal(["cells", "lock", "ice"], on.Cards.Take(3));
        Assert.Equal(on.Cards.Distinct(), on.Cards);
        // a strike jewel comes with the 30th jewel cleared: a card in the middle of the round, not only at its start
        Assert.Contains("strike", on.Cards);
        Assert.Equal(off.Game, on.Game);

        // the same data folder again: every card has been seen; a new one sees them all again
        var again = Round(teach: true, store);
        Assert.Empty(again.Cards);
        Assert.Equal(on.Cards.Order(), Lessons.Taught(store).Order());
        Assert.Equal(on.Cards, Round(teach: true, new MemoryStore()).Cards);
    }

    [Fact]
    public void A_card_goes_with_one_click_once_settled_holds_the_pause_back_and_the_game_says_card_while_it_is_up()
    {
        var words = new List<string>();
        var m = Starfall.Tests.Screens.Menus.Open(GlobalConsts.SCENE_PLAY, draw: true,
            options: new GameOptions { Level = "1-01", Teach = true, Ready = words.Add });
        var lessons = m.Obj("Lessons").GetComponent<Lessons>()!;
        var window = lessons.card.transform.Find("Window")!.gameObject;
        Assert.True(m.Driver.StepUntil(() => lessons.Showing != null, 12), "no card came");
        Assert.Equal("cells", lessons.Showing!.Name);
        float left = MapLoader.time;

        // a click in the moment it comes up was meant for the board: it does nothing here
        m.Driver.ClickOn(window);
        Assert.Equal("cells", lessons.Showing?.Name);
        m.Seconds(1);
        Assert.Equal("card", words[^1]);
        // nothing pauses under a card, and the clock stands
        m.Driver.PressKey(Keys.P);
        Assert.False(Touch.isPause);
        Assert.Equal(left, MapLoader.time);
        m.Driver.ClickOn(window);
        Assert.Null(lessons.Showing);
        Assert.Equal(1f, m.Engine.Time.timeScale);
        Assert.True(m.Driver.StepUntil(() => words[^1] == "board", 10), string.Join(" ", words));
        // the card is remembered: the next round of the same data folder has none
        Assert.Contains("cells", Lessons.Taught(m.Store));
        // (a power-up made in those seconds may bring its own card; the cells' one must not come back)
        m.Engine.LoadSceneNow(GlobalConsts.SCENE_PLAY);
        var again = m.Obj("Lessons").GetComponent<Lessons>()!;
        Assert.False(m.Driver.StepUntil(() => again.Showing?.Name == "cells", 8), "the cells' card came again");
    }

    [Fact]
    public void How_to_play_on_home_shows_every_card_in_turn_and_Escape_closes_them_without_leaving()
    {
        var m = Starfall.Tests.Screens.Menus.Open(GlobalConsts.SCENE_HOME);
        var lessons = m.Obj("Lessons").GetComponent<Lessons>()!;
        var counter = lessons.card.counter!;
        m.Click(Menumove.HowToPlay);
        Assert.Same(Lessons.All[0], lessons.Showing);
        Assert.Equal($"1 / {Lessons.All.Length}", counter.text);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            seen.Add(lessons.Showing!.Name);
            m.Seconds(0.5f);
            m.Driver.PressKey(Keys.Enter);
        }
        Assert.Equal(Lessons.All.Take(3).Select(l => l.Name), seen);
        Assert.Equal(Lessons.All[3], lessons.Showing);
        // the buttons under the cards take nothing meanwhile; Escape closes the tour, not the game
        m.Driver.PressBack();
        Assert.Null(lessons.Showing);
        Assert.False(m.Engine.QuitRequested);
        Assert.Equal(GlobalConsts.SCENE_HOME, m.Scene);
        m.Seconds(0.5f);
        m.Driver.PressBack();
        Assert.True(m.Engine.QuitRequested);
    }

    [Fact]
    public void The_first_levels_first_move_is_shown_by_a_hand_on_a_real_swap_until_the_player_moves()
    {
        var play = Play.Start("1-01", 1, settle: false, teach: true, store: new MemoryStore());
        var lessons = play.Engine.Find("Lessons")!.GetComponent<Lessons>()!;
        var hand = play.Engine.Find("HintLook")!.transform.Find("GuideHand")!.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.True(play.Driver.StepUntil(() => lessons.Showing != null, 12));
        Assert.False(hand.enabled);
        play.Driver.StepSeconds(0.5f);
        play.Driver.PressBack();
        Assert.True(play.Driver.StepUntil(() => hand.enabled, 3), "no hand after the card");

        // the hand points at the very swap the hint would show, and it is one the board takes
        var pair = new Supporter().MoveSupportPiece();
        var (a, b) = (pair[0]!, pair[1]!);
        float tx = hand.transform.position.x + HintLook.HandTip.x, ty = hand.transform.position.y + HintLook.HandTip.y;
        static float Apart(float x, float y, Vector3 p) => MathF.Sqrt((x - p.x) * (x - p.x) + (y - p.y) * (y - p.y));
        float along = Apart(tx, ty, a.transform.position) + Apart(tx, ty, b.transform.position);
        Assert.InRange(along, 0.99f, 1.02f);   // on the line from the jewel to its partner
        int moves = Touch.MovesMade;
        play.Driver.Drag(a.gameObject, b.gameObject);
        play.Driver.StepSeconds(0.5f);
        Assert.Equal(moves + 1, Touch.MovesMade);
        Assert.False(hand.enabled);
        Assert.False(HintLook.Guide);
    }
}
