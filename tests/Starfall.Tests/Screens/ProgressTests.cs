using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Screens;

/// <summary>The progress the player has made, where the menus show it: home, the world cards, the level page.</summary>
[Collection("Game")]
public class ShownProgressTests
{
    static string Line(Menus m, string button) => m.Obj(button).transform.Find("Line")!.gameObject.GetComponent<TextLabel>()!.text;

    [Theory]
    // what the store holds -> the Arcade button's line
    [InlineData("nothing", "297 levels")]
    [InlineData("progress", "★ 38 of 891 stars")]
    [InlineData("damaged", "297 levels")]
    public void Home_counts_the_stars_won_only_once_there_is_progress_and_never_seeds_or_mends_the_store(string held, string line)
    {
        var store = held == "nothing" ? new MemoryStore() : Menus.WithProgress(20, n => n == 20 ? 0 : n % 3 + 1);
        if (held == "damaged") store.SetString("DATA", "<WorldMap><level");
        var before = Keys(store);
        var m = Menus.Open(GlobalConsts.SCENE_HOME, store);
        Assert.Equal(line, Line(m, "Arcade"));
        // nothing read for show is written back: no seeding, no document kept aside, nothing said
        Assert.Equal(before, Keys(store));
        Assert.Empty(m.Engine.Log.Problems);
    }

    static string Keys(IKeyValueStore store) =>
        $"{store.HasKey("FIRSTTIME")} {store.GetString("FIRSTTIME", "")} {store.GetString("DATA", "").GetHashCode()} {store.HasKey("DATA.kept-1")}";

    [Fact]
    public void Each_open_world_card_shows_its_stars_of_297_with_its_open_levels_and_a_locked_one_shows_neither()
    {
        // world 1 won through with 2 stars a level, world 2 open to its 5th level with 3 stars each on the first 4
        var store = Menus.WithProgress(99 + 5, n => n <= 99 ? 2 : n < 104 ? 3 : 0);
        var m = Menus.Open(GlobalConsts.SCENE_WORD_SELECT, store);
        (string count, string stars, bool shown) Card(string name)
        {
            var count = m.Engine.Objects.Single(o => o.name == name).transform.GetChild(1);
            return (count.gameObject.GetComponent<TextLabel>()!.text, count.Find("Stars")!.gameObject.GetComponent<TextLabel>()!.text, count.gameObject.activeInHierarchy);
        }
        Assert.Equal(("99/99", "★ 198 of 297 stars", true), Card("World1"));
        Assert.Equal(("5/99", "★ 12 of 297 stars", true), Card("World2"));
        Assert.False(Card("World3").shown);
        // back home, the count takes every world's stars
        m.Engine.LoadSceneNow(GlobalConsts.SCENE_HOME);
        m.Driver.Step();
        Assert.Equal("★ 210 of 891 stars", Line(m, "Arcade"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_to_play_next_stands_out_and_holds_still_with_reduced_motion(bool reduced)
    {
        var store = Menus.WithProgress(7, n => n < 7 ? 1 : 0);
        if (reduced) store.SetInt(Looks.ReducedMotionKey, 1);
        var m = Menus.LevelPage(0, store);
        var next = m.Tile(7);
        var halo = next.transform.Find("Halo")!;
        Assert.True(halo.gameObject.activeInHierarchy);
        Assert.False(m.Tile(6).transform.Find("Halo")!.gameObject.activeInHierarchy);
        var scales = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            m.Driver.Step();
            scales.Add(halo.localScale.x);
        }
        // a gentle pulse, or none at all
        if (reduced) Assert.Single(scales);
        else Assert.True(scales.Count > 5 && scales.Max() < 1.1f && scales.Min() > 0.9f, string.Join(" ", scales));
    }
}
