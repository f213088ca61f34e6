using Starfall.Art;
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

    /// <summary>A sound device that listens: the game's own mix, a frame of it made at the end of every frame.</summary>
    sealed class Ears : IAudioDevice
    {
        public readonly Mixer Mixer = new();
        public readonly List<float> Heard = new();
        readonly float[] _frame = new float[Mixer.Rate / 60];
        public int Play(AudioClip clip, float volume, bool loop, float pitch = 1f) => Mixer.Play(clip, volume, loop, pitch);
        public void Stop(int voice) => Mixer.Stop(voice);
        public bool IsPlaying(int voice) => Mixer.IsPlaying(voice);
        public void SetVolume(int voice, float volume) => Mixer.SetVolume(voice, volume);
        public void Update()
        {
            Mixer.Update();
            Mixer.RenderNow(_frame);
            Heard.AddRange(_frame);
        }
    }

    [Fact]
    public void A_row_strike_breaking_the_ice_along_its_row_is_heard_over_the_music_and_under_full_scale()
    {
        var ears = new Ears();
        var play = Play.Start("iced", mode: 1, mapText: Play.FullMap(), audio: ears);
        play.Paint(Play.Quiet);
        for (int x = 0; x < 7; x++)
            for (int y = 3; y <= 5; y++)
            {
                CellScript.map[x, y] = 15;
                var c = CellScript.Cells[x, y]!.GetComponent<Cell>()!;
                c.Type = 15;
                c.CellEffectAdd();
            }
        var sound = Sound.sound!;
        sound.aclip = SoundArt.Effects(); // the real clips, whether or not an earlier test had the game make its art
        var j = play.At(3, 4)!;
        j.PowerUp = 2;
        ears.Heard.Clear();
        j.Destroying();
        play.Driver.StepSeconds(1f);

        Assert.Equal(1, sound.Played[3]);
        Assert.True(sound.Played[5] >= 7, $"{sound.Played[5]} ice breaks heard");
        float peak = Loudness.Peak(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ears.Heard));
        Assert.InRange(peak, 0.3f, ears.Mixer.Limiter!.Ceiling);
        Assert.True(ears.Mixer.Limiter.DeepestDb < 0, "the pile-up never reached the limiter: the case shows nothing");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]      // the first run of three
    [InlineData(4, 2)]      // the next run a step up the scale
    [InlineData(9, 4)]
    [InlineData(12, 7)]
    [InlineData(16, 12)]    // an octave up it stays
    [InlineData(60, 12)]
    public void The_chime_climbs_the_scale_with_the_combo(int combo, int semitones)
    {
        Assert.Equal(MathF.Pow(2f, semitones / 12f), Sound.ChimePitch(combo), 4);
    }

    [Fact]
    public void A_match_chimes_higher_the_longer_the_combo_it_lands_in()
    {
        var play = Play.QuietBoard("classic", 0, (0, 4, 6), (1, 4, 6), (2, 5, 6));
        var source = Sound.sound!.GetComponent<AudioSource>()!;
        EffectTimer.Combo = 9; // a combo going on: jewels went a moment ago
        EffectTimer.isResetCombo = false;
        play.Drag(2, 5, 2, 4);
        play.Driver.StepSeconds(0.4f);
        Assert.Same(Sound.sound.aclip[0], source.LastPlayed);
        Assert.InRange(source.LastPitch / Sound.ChimePitch(12), Cents(-Sound.ChimeCents), Cents(Sound.ChimeCents));
        Assert.True(source.LastPitch > 1.4f, "a combo of twelve chimes a fifth up");
    }

    static float Cents(float c) => MathF.Pow(2f, c / 1200f) * (1 + 1e-6f * MathF.Sign(c));

    /// <summary>A sound device that plays nothing and notes each chime asked for: its pitch and its volume.</summary>
    sealed class ChimeLog : IAudioDevice
    {
        public readonly List<(float Pitch, float Volume)> Chimes = new();
        int _voices;
        public int Play(AudioClip clip, float volume, bool loop, float pitch = 1f)
        {
            if (clip.name == "jewelclr") Chimes.Add((pitch, volume));
            return ++_voices;
        }
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => false;
        public void SetVolume(int voice, float volume) { }
        public void Update() { }
    }

    [Fact]
    public void Every_chime_strays_a_little_from_its_step_and_a_seed_still_plays_the_same_game()
    {
        (string Report, string Board, List<(float Pitch, float Volume)> Chimes) Round(bool vary)
        {
            var ears = new ChimeLog();
            var play = Play.Start("1-20", seed: 3, settle: false, audio: ears, bot: BotProfile.Skilled);
            Sound.VaryChime = vary;
            play.Driver.StepSeconds(90f);
            string board = string.Join(",", Enumerable.Range(0, 63).Select(i => JewelSpawn.JewelList[i % 7, i / 7]?.type ?? -1));
            return (System.Text.Encoding.UTF8.GetString(GameReport.Json(play.Engine)), board, ears.Chimes);
        }
        var plain = Round(vary: false);
        var varied = Round(vary: true);
        Assert.Equal(plain.Report, varied.Report);
        Assert.Equal(plain.Board, varied.Board);
        Assert.True(varied.Chimes.Count >= 20, $"only {varied.Chimes.Count} chimes in 90 s of play");
        Assert.Equal(plain.Chimes.Count, varied.Chimes.Count);

        // each varied chime is its plain one a few cents off and at most a decibel down, so it still climbs with
        // the combo; and they are not all alike
        for (int i = 0; i < plain.Chimes.Count; i++)
        {
            var (p, v) = (plain.Chimes[i], varied.Chimes[i]);
            Assert.InRange(v.Pitch / p.Pitch, Cents(-Sound.ChimeCents), Cents(Sound.ChimeCents));
            Assert.InRange(v.Volume / p.Volume, MathF.Pow(10f, -Sound.ChimeDb / 20f) * 0.9999f, 1f);
        }
        Assert.True(varied.Chimes.Select(c => c.Pitch).Distinct().Count() > varied.Chimes.Count * 3 / 4, "the chimes hardly vary");
        Assert.True(plain.Chimes.Select(c => c.Pitch).Distinct().Count() < 7, "the plain chimes are not on the scale's steps");
    }

    [Fact]
    public void The_music_steps_back_6_dB_under_a_jingle_and_comes_back_once_it_is_over()
    {
        var play = Play.Start("1-01", 1, settle: false);
        var source = Music.music!.GetComponent<AudioSource>()!;
        Sound.sound!.aclip = SoundArt.Effects(); // a jingle's length sets how long the music steps back
        float full = source.volume;
        Sound.isSound = false;
        Sound.sound!.pass();
        play.Driver.StepSeconds(0.5f);
        Assert.Equal(full, source.volume); // a jingle the switch kept silent moves nothing

        Sound.isSound = true;
        Sound.sound.fail();
        play.Engine.Time.timeScale = 0; // the round is over and paused: the music still comes back
        play.Driver.StepSeconds(0.3f);
        Assert.Equal(full * Music.DuckGain, source.volume, 3);
        play.Driver.StepSeconds(SoundArt.Fail().length - 0.3f);
        Assert.Equal(full * Music.DuckGain, source.volume, 3);
        play.Driver.StepSeconds(4f);
        Assert.Equal(full, source.volume);
    }
}
