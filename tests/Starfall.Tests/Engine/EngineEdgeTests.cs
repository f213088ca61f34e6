/*
 * Drives a headless engine through awkward moments: a clip replaced halfway, objects that destroy
 * each other, components added from Awake, nested routines, a collider scaled to zero width, and
 * hooks that throw. Most tests get an engine and driver from Make, set up objects with the small
 * components declared beside them, and step frames to let hooks and routines run. The failure test
 * calls Frame itself, because its return value is part of what is checked.
 */
using System.Collections;
using Starfall.Engine;
using Starfall.Engine.Headless;

namespace Starfall.Tests.Engine;

/// <summary>Lifecycle corners a game leans on without thinking about them.</summary>
public class EngineEdgeTests
{
    static (Starfall.Engine.Engine e, HeadlessDriver d) Make()
    {
        var e = new Starfall.Engine.Engine(new HeadlessPlatform(), log: new DebugLog { Echo = false });
        return (e, new HeadlessDriver(e));
    }

    [Fact]
    public void A_clip_that_follows_another_starts_from_the_rest_pose_and_rest_is_restored_at_the_end()
    {
        var (e, d) = Make();
        var o = e.CreateObject("Render");
        // A rest scale other than one is needed to show that the object's own pose is restored,
        // not a default of one.
        o.transform.localScale = new Vector3(2, 2, 1);
        var anim = o.AddComponent<Animator>();
        anim.states[103] = new AnimClip("landed") { scale = new[] { new Key<Vector3>(0, new Vector3(1.1f, 0.9f, 1)), new Key<Vector3>(0.2f, Vector3.one) } };
        anim.states[101] = new AnimClip("hint", loop: true)
        {
            scale = new[] { new Key<Vector3>(0, Vector3.one), new Key<Vector3>(0.4f, new Vector3(1.2f, 1.2f, 1)), new Key<Vector3>(0.8f, Vector3.one) },
            rotation = new[] { new Key<float>(0, 0), new Key<float>(0.4f, 8), new Key<float>(0.8f, 0) },
        };
        d.Step();
        anim.SetInteger("state", 103);
        d.StepSeconds(0.1f);
        anim.SetInteger("state", 101); // mid-landing: the hint grows from the rest pose
        d.StepSeconds(0.3f);
        // No clip is registered for state 100, so this stops the animation. The pose is checked
        // without another step: the restore has to happen inside SetInteger.
        anim.SetInteger("state", 100);
        Assert.Equal(new Vector3(2, 2, 1), o.transform.localScale);
        Assert.Equal(0f, o.transform.localRotation);
        // A second round checks that the saved rest pose was not replaced by the half-played one
        // from the first.
        anim.SetInteger("state", 101);
        d.StepSeconds(0.2f);
        anim.SetInteger("state", 100);
        Assert.Equal(new Vector3(2, 2, 1), o.transform.localScale);
    }

    sealed class Chain : Component
    {
        /// <summary>
        /// Shared by all instances, so the test must reset it before it starts.
        /// </summary>
        public static int Destroyed;
        public GameObject? Sibling;
        public bool SpawnChild;
        protected internal override void OnDestroy()
        {
            Destroyed++;
            // In the test a and b name each other, so destroying either one reaches the other from
            // inside its hook, and each hook must still run only once.
            if (Sibling.IsAlive()) engine.Destroy(Sibling);
            // The new object goes under the parent that is being destroyed, so it is added while
            // that parent's children are being taken down.
            if (SpawnChild) engine.CreateObject("late", transform.parent);
        }
    }

    [Fact]
    public void Destroying_a_parent_whose_children_destroy_and_add_others_takes_each_once_and_leaves_nothing_behind()
    {
        var (e, d) = Make();
        Chain.Destroyed = 0;
        var parent = e.CreateObject("parent");
        var a = e.CreateObject("a", parent.transform);
        var b = e.CreateObject("b", parent.transform);
        var ca = a.AddComponent<Chain>();
        var cb = b.AddComponent<Chain>();
        ca.Sibling = b;
        cb.Sibling = a;
        cb.SpawnChild = true;
        d.Step();
        e.Destroy(parent);
        // One call for a and one for b. A higher count would mean that a sibling was destroyed
        // again through the parent.
        Assert.Equal(2, Chain.Destroyed);
        Assert.DoesNotContain(e.Objects, o => o.name == "late" && o.activeInHierarchy);
    }

    sealed class Needy : Component
    {
        /// <summary>
        /// Adds to the object's component list while the engine may be walking that list to wake
        /// its components.
        /// </summary>
        protected internal override void Awake() { if (GetComponent<SpriteRenderer>() == null) AddComponent<SpriteRenderer>(); }
    }

    [Fact]
    public void An_awake_hook_may_add_components_while_its_object_is_switched_on()
    {
        var (e, d) = Make();
        var template = e.CreateObject("Sound");
        // Switched off before Needy is added, so that the case under test is the hook running when
        // the copy is switched on.
        template.SetActive(false);
        template.AddComponent<Needy>();
        var copy = e.Instantiate(template);
        copy.SetActive(true);
        d.Step();
        Assert.NotNull(copy.GetComponent<SpriteRenderer>());
    }

    sealed class Waits : Component
    {
        public double InnerDone, OuterResumed;
        public void Go() => StartCoroutine(Outer());
        IEnumerator Outer()
        {
            // Yielding the started routine, not null, is what makes Outer wait; its mark must
            // therefore never be earlier than Inner's.
            yield return StartCoroutine(Inner());
            OuterResumed = Time.time;
        }
        IEnumerator Inner()
        {
            yield return new WaitForSeconds(1);
            InnerDone = Time.time;
        }
    }

    [Fact]
    public void Yielding_a_started_routine_waits_for_it_to_end()
    {
        var (e, d) = Make();
        var w = e.CreateObject("w").AddComponent<Waits>();
        d.Step();
        w.Go();
        // Half of the one-second wait, so the outer mark is still at its initial 0. The next 0.7 s
        // bring the total to 1.2 s, past the end of the wait.
        d.StepSeconds(0.5f);
        Assert.Equal(0, w.OuterResumed);
        d.StepSeconds(0.7f);
        // Slightly under one second, to allow for rounding in the summed frame times.
        Assert.True(w.InnerDone > 0.99);
        Assert.True(w.OuterResumed >= w.InnerDone);
    }

    [Fact]
    public void A_collider_scaled_to_nothing_catches_no_press()
    {
        var (e, _) = Make();
        var popup = e.CreateObject("popup");
        popup.AddComponent<BoxCollider2D>();
        // No width is left to hit. Dividing by this scale would give NaN for a point at x = 0 and
        // infinity for one at x = 3, so both points are tried.
        popup.transform.localScale = new Vector3(0, 1, 1);
        Assert.Null(e.OverlapPoint(new Vector3(0, 0.2f)));
        Assert.Null(e.OverlapPoint(new Vector3(3, 0.2f)));
        popup.transform.localScale = Vector3.one;
        // With the scale back at one the same point hits, which shows that the misses above came
        // from the scale.
        Assert.NotNull(e.OverlapPoint(new Vector3(0, 0.2f)));
    }

    sealed class Faulty : Component
    {
        protected internal override void OnOverlay(Overlay overlay) => throw new InvalidOperationException("overlay");
    }

    [Fact]
    public void A_failing_hook_or_scene_builder_is_logged_and_the_frame_goes_on()
    {
        var platform = new HeadlessPlatform { CollectDrawing = true };
        var log = new DebugLog { Echo = false };
        var e = new Starfall.Engine.Engine(platform, log: log);
        e.CreateObject("faulty").AddComponent<Faulty>();
        e.RegisterScene("Broken", _ => throw new InvalidOperationException("no such picture"));
        var anim = e.CreateObject("anim").AddComponent<Animator>();
        // A clip without keys has no first or last value to read, and playing it must not stop the
        // frame.
        anim.states[1] = new AnimClip("empty") { scale = Array.Empty<Key<Vector3>>() };
        e.Frame();
        anim.SetInteger("state", 1);
        // The scene is only requested here; its builder runs, and throws, during the frames below.
        // The second frame shows that the engine carries on after the failed build.
        e.LoadScene("Broken");
        Assert.True(e.Frame());
        Assert.True(e.Frame());
        Assert.Contains(log.Problems, p => p.text.Contains("OnOverlay failed"));
        Assert.Contains(log.Problems, p => p.text.Contains("could not be built"));
    }
}
