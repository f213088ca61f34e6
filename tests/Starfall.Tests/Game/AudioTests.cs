/*
 * Checks the sound and music players of a headless play scene through their static instances and
 * play counters. The stages run in order on the same two players, fetched once at the start:
 * effects with the switch off and on, a scene reload, then muting by switch and by window focus.
 */
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Game;

[Collection("Game")]
public class AudioTests
{
    [Fact]
    public void Effects_play_only_with_the_switch_on_and_the_first_players_survive_every_scene()
    {
        var play = Play.Start("1-01", 1, settle: false);
        var sound = Sound.sound!;
        var music = Music.music!;
        Sound.isSound = false;
        sound.boom();
        sound.fail();
        Assert.Equal(0, sound.Played[1] + sound.Played[9]);
        Sound.isSound = true;
        sound.boom();
        sound.boom(); // two in one frame both play
        Assert.Equal(2, sound.Played[1]);
        // The audio source counts 2 as well, so the calls made while the switch was off never
        // reached it.
        Assert.Equal(2, sound.GetComponent<AudioSource>()!.PlayCount);

        play.Engine.LoadScene(GlobalConsts.SCENE_PLAY); // the new scene brings its own players
        play.Driver.Step(2);
        Assert.Same(sound, Sound.sound);
        Assert.Same(music, Music.music);
        Assert.Single(play.Engine.Objects, o => o.GetComponent<Sound>() != null);
        Assert.Single(play.Engine.Objects, o => o.GetComponent<Music>() != null);
        music.MusicOFF();
        Assert.True(music.IsMuted);
        music.MusicON();
        Assert.False(music.IsMuted);

        // the window going to the background quiets the music, and coming back restores the switch
        var window = (Starfall.Engine.Headless.HeadlessPlatform)play.Engine.Platform;
        window.FocusedNow = false;
        play.Driver.Step();
        Assert.True(music.IsMuted);
        window.FocusedNow = true;
        play.Driver.Step();
        Assert.False(music.IsMuted);
        // With the music switched off by hand, losing and regaining focus must leave it muted.
        music.MusicOFF();
        window.FocusedNow = false;
        play.Driver.Step();
        window.FocusedNow = true;
        play.Driver.Step();
        Assert.True(music.IsMuted);
    }
}
