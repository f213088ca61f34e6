/*
 * Tests the decoration drawn over the game: blast effects, the look of the pause button and the
 * reduced motion switch. The tests start a real game through Play and step it with its driver,
 * then read either the game's state or the last frame the headless platform collected.
 * Looks.ReducedMotion is static, so a test that depends on it sets it after starting the game.
 */
using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;

namespace Starfall.Tests.Game;

/// <summary>Sparkles, flashes and shakes are looks only: the game they decorate is the same without them.</summary>
[Collection("Game")]
public class LooksTests
{
    static Looks LooksOf(Play p) => p.Engine.Find("Looks")!.GetComponent<Looks>()!;

    /// <summary>The flash drawn in this frame, the strongest if several, or none.</summary>
    static DrawItem? Flash(RenderList frame) => frame.Items.Take(frame.Count)
        .Where(i => i.Sprite?.name == "flash" && i.Color.a > 0).OrderByDescending(i => i.Color.a).Cast<DrawItem?>().FirstOrDefault();

    /// <summary>An area blast, then forty seconds of classic autoplay: what the player would see of the game's outcome.</summary>
    static (long score, int moves, long removed, int next, Looks? looks) BlastAndAutoplay(bool withLooks)
    {
        var play = Play.Start("classic", 0, seed: 7);
        var looks = LooksOf(play);
        // The looks go before the blast, so nothing they do can reach this run.
        if (!withLooks) play.Engine.Destroy(looks.gameObject);
        var jewel = play.At(3, 4)!;
        jewel.PowerUp = 1;
        jewel.Destroying();
        Touch.Autoplay = true;
        play.Driver.StepSeconds(40);
        // The next random number is part of the result: a look that drew from the game's generator
        // would shift it, even if score and moves happened to agree.
        return (MapLoader.score, Touch.MovesMade, Jewel.Removed, play.Engine.Random.Range(0, 1 << 30), withLooks ? looks : null);
    }

    [Fact]
    public void A_seed_plays_the_same_game_with_the_looks_or_without_them()
    {
        var with = BlastAndAutoplay(true);
        var without = BlastAndAutoplay(false);
        // Proves that the first run did show effects; without them the comparison would say
        // nothing.
        Assert.True(with.looks!.SparklesShown > 0 && with.looks.FlashesShown > 0 && with.looks.ShakesShown > 0);
        Assert.True(with.moves > 0);
        Assert.Equal((without.score, without.moves, without.removed, without.next), (with.score, with.moves, with.removed, with.next));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_blast_flashes_and_shakes_the_picture_only_without_reduced_motion(bool reduced)
    {
        var play = Play.Start("classic", 0);
        var platform = (HeadlessPlatform)play.Engine.Platform;
        platform.CollectDrawing = true;
        Looks.ReducedMotion = reduced;
        var jewel = play.At(3, 4)!;
        // Read before the blast, while the jewel is certainly still in its place.
        var at = jewel.transform.position;
        jewel.PowerUp = 1;
        // The wait below ends when this count rises, which marks the moment the blast goes off.
        int booms = Sound.sound!.Played[1];
        jewel.Destroying();
        Assert.True(play.Driver.StepUntil(() => Sound.sound.Played[1] > booms, 2));
        play.Driver.Step();
        var frame = platform.LastFrame!;
        var flash = Flash(frame);
        // Comparing with !reduced checks both cases: the flash must be there normally and absent
        // under reduced motion.
        Assert.Equal(!reduced, flash != null);
        Assert.Equal(!reduced, frame.Shake != Vector2.zero);
        // the flash is soft and lies over the blast, and nothing washes the whole window
        if (flash is { } f)
        {
            Assert.InRange(f.Color.a, 0.05f, 0.6f);
            Assert.True(MathF.Abs(f.X - at.x) < 0.01f && MathF.Abs(f.Y - at.y) < 0.01f, $"the flash at ({f.X}, {f.Y}), the blast at {at}");
        }
        // Looks for a visible overlay without a sprite in white or bright yellow; a dark plain
        // overlay is allowed.
        Assert.DoesNotContain(frame.Overlay.Take(frame.OverlayCount), o => o.Sprite == null && o.Color.a > 0 && o.Color.r == 1f && o.Color.g > 0.9f);

        // a click during the shake still lands on the jewel under it: the shake moves the picture only
        var target = play.At(6, 0)!;
        play.Driver.Press(HeadlessDriver.CentreOf(target.gameObject));
        Assert.Same(target.gameObject, play.Engine.Find("Touch")!.GetComponent<Touch>()!.JewelSelected);
        play.Driver.Release();
        // Half a second is enough for both effects to end, and the shake must return to exactly
        // zero so the picture does not stay displaced.
        play.Driver.StepSeconds(0.5f);
        Assert.Equal(Vector2.zero, platform.LastFrame!.Shake);
        Assert.Null(Flash(platform.LastFrame!));
    }

    [Fact]
    public void The_pause_button_lights_under_the_pointer_and_sinks_while_pressed()
    {
        var play = Play.Start("classic", 0);
        var pause = play.Engine.Find("pause")!;
        var look = pause.GetComponent<ButtonLook>()!;
        var icon = pause.transform.Find("Icon")!;
        // The icon's resting height, needed to see it sink and later return to exactly the same
        // place.
        float iconY = icon.localPosition.y;
        play.Driver.MovePointerTo(HeadlessDriver.CentreOf(pause));
        play.Driver.Step();
        // The state is 0 at rest, 1 under the pointer and 2 while pressed.
        Assert.Equal(1, look.State);
        Assert.True(look.glow!.enabled);
        play.Driver.Press(HeadlessDriver.CentreOf(pause));
        Assert.Equal(2, look.State);
        Assert.Equal(GameArt.Get("buttonroundpressed"), pause.GetComponent<SpriteRenderer>()!.sprite);
        Assert.True(icon.localPosition.y < iconY);
        play.Driver.Release();
        // The pointer has to leave the button, or the state would go back to 1 and not to 0.
        play.Driver.MovePointerTo(new Vector3(0.13f, 0, 0));
        play.Driver.StepSeconds(0.3f);
        Assert.Equal(0, look.State);
        Assert.False(look.glow.enabled);
        Assert.Equal(iconY, icon.localPosition.y);
        Assert.True(Touch.isPause, "the press still paused the round");
    }

    [Fact]
    public void The_switch_is_kept_in_the_store_and_the_command_line_can_force_it_on()
    {
        var play = Play.Start("classic", 0);
        Looks.SetReducedMotion(play.Engine, true);
        // Clears the value in memory, so that a true after Configure can only have come from the
        // store.
        Looks.ReducedMotion = false;
        Looks.Configure(play.Engine, forceReduced: false);
        Assert.True(Looks.ReducedMotion);
        Looks.SetReducedMotion(play.Engine, false);
        Looks.Configure(play.Engine, forceReduced: true);
        Assert.True(Looks.ReducedMotion);
        // Forcing leaves the stored choice alone. The default of -1 tells a stored 0 from a
        // missing key.
        Assert.Equal(0, play.Engine.Store.GetInt(Looks.ReducedMotionKey, -1));
    }
}
