using System.Text;
using Starfall.Art;
using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;

namespace Starfall.Tests.Game;

/// <summary>A run without a window makes no pictures or sounds, and plays the very same game for it.</summary>
[Collection("Game")]
public sealed class WithoutArtTests : IDisposable
{
    public void Dispose() => GameArt.Forget();

    /// <summary>A seeded bot run as the program makes it without a window, and its report.</summary>
    static string Run(GameOptions options, int frames)
    {
        var e = new Starfall.Engine.Engine(new HeadlessPlatform(), 77, assets: Content.Assets(), log: new DebugLog { Echo = false });
        GameBoot.Install(e, options);
        e.LoadSceneNow(GameBoot.FirstScene(options));
        for (int i = 0; i < frames && e.Frame(); i++) { }
        return Encoding.UTF8.GetString(GameReport.Json(e));
    }

    [Theory]
    [InlineData("1-01", false)]
    [InlineData("1-03", false)]
    [InlineData(null, true)]    // classic
    [InlineData(null, false)]   // the loading screen, then the home screen
    public void A_seeded_run_reports_the_same_with_or_without_the_art_made(string? level, bool classic)
    {
        bool plays = level != null || classic;
        var options = new GameOptions { Level = level, Classic = classic, Autoplay = true };

        GameArt.Forget();
        string without = Run(options, 4000);
        Assert.False(GameArt.Book.Painted, "a run without a window drew its pictures");
        Assert.All(GameArt.Effects, c => Assert.Empty(c!.Samples));
        Assert.False(GameArt.MusicClip.IsStream);
        Assert.Null(LoadingArt.Shared.Jewels[0].Page!.Picture);

        GameArt.Forget();
        GameArt.Prepare();
        string with = Run(options, 4000);
        Assert.True(GameArt.Book.Painted);
        Assert.True(GameArt.MusicClip.IsStream);

        if (plays) Assert.DoesNotContain("\"movesMade\": 0,", without); // the bot played
        Assert.Equal(without, with);
    }
}
