/*
 * Runs the engine without a window and checks its frame loop, timing, object lifetimes, copying,
 * picking, input, scenes, transforms, animation and draw order. Most tests call Make for an engine
 * and its driver, create objects, step frames through the driver, and then read what small private
 * components noted down from inside their hooks. Frame length is set on the headless platform, so
 * tests of timing count steps of game time instead of waiting for a clock. The log in Recorder is
 * static and shared by the tests that use it, so each of those installs a new list before creating
 * objects.
 */
using System.Collections;
using Starfall.Engine;
using Starfall.Engine.Headless;

namespace Starfall.Tests.Engine;

public class EngineTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Static so that the entries of several objects fall into one list and their relative
        /// order can be checked.
        /// </summary>
        public static List<string> Log = new();
        public string Tag = "";
        protected internal override void Awake() => Log.Add(Tag + ".awake");
        protected internal override void Start() => Log.Add(Tag + ".start");
        protected internal override void Update() => Log.Add(Tag + ".update");
        protected internal override void OnDestroy() => Log.Add(Tag + ".destroy");
    }

    /// <summary>
    /// A routine with three marks, so the number of marks tells how far it has got: 1 before the
    /// first yield, 2 after one frame, 3 once the timed wait is over.
    /// </summary>
    sealed class Waiter : Component
    {
        public List<(string what, double at)> Marks = new();
        public float Seconds;
        public void Go() => StartCoroutine(Run());
        /// <summary>
        /// The part before the first yield runs inside StartCoroutine itself, so "begin" is marked
        /// before Go returns, with no frame stepped.
        /// </summary>
        IEnumerator Run()
        {
            Marks.Add(("begin", Time.time));
            yield return null;
            Marks.Add(("frame", Time.time));
            yield return new WaitForSeconds(Seconds);
            Marks.Add(("waited", Time.time));
        }
    }

    /// <summary>
    /// The engine type is written out in full because plain Engine, inside this namespace, would
    /// name the namespace Starfall.Tests.Engine.
    /// </summary>
    static (Starfall.Engine.Engine e, HeadlessDriver d) Make()
    {
        var e = new Starfall.Engine.Engine(new HeadlessPlatform(), log: new DebugLog { Echo = false });
        return (e, new HeadlessDriver(e));
    }

    [Fact]
    public void Hooks_run_awake_then_start_before_first_update_in_creation_order_and_routines_after_updates()
    {
        var (e, d) = Make();
        Recorder.Log = new();
        var a = e.CreateObject("a").AddComponent<Recorder>();
        a.Tag = "a";
        var b = e.CreateObject("b").AddComponent<Recorder>();
        b.Tag = "b";
        // Created last, so its start must follow b's. It writes to the same list as the recorders,
        // which places routine passes among their updates.
        var w = e.CreateObject("w").AddComponent<RoutineProbe>();
        w.Log = Recorder.Log;
        d.Step();
        // awake ran with an empty tag at AddComponent time, before the field was set
        Assert.Equal(new[] { ".awake", ".awake", "a.start", "b.start", "w.start", "a.update", "b.update" }, Recorder.Log);
        // Cleared, not replaced: the probe holds a reference to this very list, and a new one
        // would miss its "routine" entries.
        Recorder.Log.Clear();
        d.Step();
        Assert.Equal(new[] { "a.update", "b.update", "routine" }, Recorder.Log);
    }

    /// <summary>
    /// Yields before it logs, so the step that runs Start shows "w.start" but no "routine"; the
    /// first one comes a step later.
    /// </summary>
    sealed class RoutineProbe : Component
    {
        public List<string> Log = new();
        protected internal override void Start() { Log.Add("w.start"); StartCoroutine(Loop()); }
        IEnumerator Loop()
        {
            while (true) { yield return null; Log.Add("routine"); }
        }
    }

    /// <summary>
    /// A wait of s seconds at time scale k takes s / (k / 60) steps: 0.5 s at half speed is 0.5 /
    /// (0.5 / 60) = 60.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 30)]     // 0.5 s at 60 fps: thirty frames
    [InlineData(1f, 0f, 0)]        // a zero wait ends on the next routine pass
    [InlineData(0.5f, 0.5f, 60)]   // half speed: twice the frames
    public void Timed_waits_count_scaled_game_time(float scale, float seconds, int expectedFrames)
    {
        var (e, d) = Make();
        var w = e.CreateObject("w").AddComponent<Waiter>();
        w.Seconds = seconds;
        d.Step();
        e.Time.timeScale = scale;
        w.Go();
        d.Step(); // "frame" mark
        int frames = 0;
        // The cap makes a wait that never ends fail the range check below instead of hanging the
        // run.
        while (w.Marks.Count < 3 && frames < 1000) { d.Step(); frames++; }
        // One frame of slack either way absorbs float rounding in the summed time. For the zero
        // wait both bounds become 1, so it must take exactly one frame.
        Assert.InRange(frames, Math.Max(1, expectedFrames - 1), Math.Max(1, expectedFrames + 1));
    }

    /// <summary>
    /// Neither stretch of running time is enough alone: the wait is 0.25 s, with about 0.1 s before
    /// the pause and 0.2 s after it. The third mark therefore appears only if the time waited
    /// before the pause still counts.
    /// </summary>
    [Fact]
    public void A_paused_game_never_ends_a_wait_and_resumes_where_it_was()
    {
        var (e, d) = Make();
        var w = e.CreateObject("w").AddComponent<Waiter>();
        w.Seconds = 0.25f;
        d.Step();
        w.Go();
        d.StepSeconds(0.1f);
        e.Time.timeScale = 0;
        d.StepSeconds(5f);
        // "begin" and "frame" only: five real seconds at scale 0 add nothing to the wait.
        Assert.Equal(2, w.Marks.Count);
        Assert.Equal(0f, e.Time.deltaTime);
        Assert.Equal(0f, e.Time.smoothDeltaTime);
        e.Time.timeScale = 1;
        d.StepSeconds(0.2f);
        Assert.Equal(3, w.Marks.Count);
    }

    /// <summary>
    /// Adds one entry per Update, so the length of the list is the number of steps the component
    /// took part in.
    /// </summary>
    sealed class StepLog : Component
    {
        public readonly List<float> Deltas = new();
        protected internal override void Update() => Deltas.Add(Time.deltaTime);
    }

    // frame times (seconds, repeated in turn) -> steps of game time the frames run, and the most one frame runs
    [Theory]
    [InlineData("60 Hz", new[] { 1 / 60f }, 120, 120, 1)]
    [InlineData("30 Hz", new[] { 1 / 30f }, 60, 119, 2)]             // the first frame runs one step, not two
    [InlineData("144 Hz", new[] { 1 / 144f }, 288, 120, 1)]
    [InlineData("vsync jitter", new[] { 0.0166f, 0.0168f, 0.0165f, 0.0168f }, 120, 120, 1)]
    [InlineData("a 0.5 s stall", new[] { 1 / 60f, 1 / 60f, 0.5f, 1 / 60f }, 8, 18, 6)]
    public void Every_step_is_one_sixtieth_of_a_second_and_a_frame_runs_as_many_as_real_time_calls_for(
        string pattern, float[] frames, int frameCount, int expectedSteps, int mostInOneFrame)
    {
        // In the stall row the four frame times are used twice. Each round runs 1 + 1 + 6 + 1 = 9
        // steps, as the 0.5 s frame is held to 6 instead of the 30 it spans, giving 18 in all.
        var (e, d) = Make();
        var log = e.CreateObject("log").AddComponent<StepLog>();
        var p = (HeadlessPlatform)e.Platform;
        int most = 0;
        for (int i = 0; i < frameCount; i++)
        {
            p.FrameSeconds = frames[i % frames.Length];
            // frameCount counts steps of game time, not calls to Step, so its growth over one call
            // is the number of steps that frame ran.
            long before = e.Time.frameCount;
            d.Step();
            most = Math.Max(most, (int)(e.Time.frameCount - before));
        }
        // Compared exactly, with no tolerance: a step is given the constant itself and not a
        // measured time.
        Assert.True(log.Deltas.All(dt => dt == Time.FixedStep), $"{pattern}: a step saw a delta other than 1/60 s");
        Assert.Equal(Time.FixedStep, e.Time.smoothDeltaTime);
        Assert.Equal(expectedSteps, e.Time.frameCount);
        Assert.Equal(mostInOneFrame, most);
    }

    [Fact]
    public void A_frame_runs_no_more_steps_than_it_is_allowed_and_a_frame_with_none_runs_no_component()
    {
        var (e, d) = Make();
        var log = e.CreateObject("log").AddComponent<StepLog>();
        var p = (HeadlessPlatform)e.Platform;
        d.Step();
        p.FrameSeconds = 1 / 30f;
        e.Frame(1);                        // --frames stops a run at its last step, mid-frame
        Assert.Equal(2, e.Time.frameCount);
        // The second step that the 1/30 s frame called for must not be carried over, or one of
        // these short frames would run it.
        p.FrameSeconds = 1 / 240f;
        d.Step(3);                         // three quarters of a step: nothing runs
        Assert.Equal(2, log.Deltas.Count);
        // The fourth 1/240 s frame completes 1/60 s, so the time of frames that ran no step was
        // kept.
        d.Step();
        Assert.Equal(3, log.Deltas.Count);
    }

    [Fact]
    public void Destroy_at_once_and_after_a_delay()
    {
        var (e, d) = Make();
        Recorder.Log = new();
        var parent = e.CreateObject("parent");
        var child = e.CreateObject("child", parent.transform);
        child.AddComponent<Recorder>().Tag = "c";
        var later = e.CreateObject("later");
        d.Step();

        // Takes effect inside the call: the object is dead, gone from its parent and its OnDestroy
        // has run before any further step.
        e.Destroy(child);
        Assert.False(child.IsAlive());
        Assert.Equal(0, parent.transform.childCount);
        Assert.Contains("c.destroy", Recorder.Log);
        Recorder.Log.Clear();
        d.Step();
        Assert.Empty(Recorder.Log); // no more updates

        // Half a second is 30 steps. The object must still live after about 27 and be gone after
        // about 33, which leaves room for rounding.
        e.Destroy(later, 0.5f);
        d.StepSeconds(0.45f);
        Assert.True(later.IsAlive());
        d.StepSeconds(0.1f);
        Assert.False(later.IsAlive());
        Assert.Null(e.Find("later"));

        // IsAlive can be called on a null reference and answers false, so callers need no null
        // check of their own.
        GameObject? none = null;
        Assert.False(none.IsAlive());
        e.Destroy(later); // destroying twice is harmless
    }

    /// <summary>
    /// Both waiters have made their "begin" mark when they are switched off or destroyed. Half a
    /// second is well past the 0.1 s wait, so a single mark shows that nothing after the first
    /// yield ran.
    /// </summary>
    [Fact]
    public void Routines_end_with_their_object()
    {
        var (e, d) = Make();
        var w = e.CreateObject("w").AddComponent<Waiter>();
        w.Seconds = 0.1f;
        d.Step();
        w.Go();
        w.gameObject.SetActive(false);
        d.StepSeconds(0.5f);
        Assert.Single(w.Marks);

        var w2 = e.CreateObject("w2").AddComponent<Waiter>();
        w2.Seconds = 0.1f;
        d.Step();
        w2.Go();
        e.Destroy(w2.gameObject);
        d.StepSeconds(0.5f);
        Assert.Single(w2.Marks);
    }

    /// <summary>
    /// Holds one case of each kind a copy must tell apart: a reference into the copied tree, one
    /// out of it, a plain value, and a list that Awake makes anew for each instance.
    /// </summary>
    sealed class Holder : Component
    {
        public GameObject? Inner;
        public GameObject? Outside;
        public int Value;
        public List<int> PerInstance = new();
        protected internal override void Awake() => PerInstance = new List<int>();
    }

    [Fact]
    public void A_copy_takes_the_templates_current_state_and_points_into_its_own_tree()
    {
        var (e, d) = Make();
        var elsewhere = e.CreateObject("elsewhere");
        var template = e.CreateObject("Jewel");
        // The copy takes over the inactive state too, so it has to be switched on before use.
        template.SetActive(false);
        var render = e.CreateObject("Render", template.transform);
        render.transform.localPosition = new Vector3(0, 0.1f, 0);
        var h = template.AddComponent<Holder>();
        h.Inner = render;
        h.Outside = elsewhere;
        template.AddComponent<BoxCollider2D>();

        h.Value = 7; // changed after set-up: the copy must see it
        render.AddComponent<SpriteRenderer>().color = new Color(1, 0, 0);

        var copy = e.Instantiate(template);
        Assert.Equal("Jewel(Clone)", copy.name);
        Assert.False(copy.activeSelf);
        copy.SetActive(true);
        var ch = copy.GetComponent<Holder>()!;
        Assert.Equal(7, ch.Value);
        Assert.NotSame(render, ch.Inner);
        // A reference to an object inside the template is redirected to its counterpart in the
        // copy, while one to an object outside stays as it is.
        Assert.Same(copy.transform.Find("Render")!.gameObject, ch.Inner);
        Assert.Same(elsewhere, ch.Outside);
        Assert.NotSame(h.PerInstance, ch.PerInstance);
        // Only the root's name gains "(Clone)"; children keep theirs, so finding them by name
        // works in a copy.
        Assert.Equal("Render", ch.Inner!.name);
        Assert.Equal(new Color(1, 0, 0), ch.Inner.GetComponent<SpriteRenderer>()!.color);
        Assert.Equal(0.1f, ch.Inner.transform.localPosition.y, 5);
        d.Step();
        Assert.True(template.IsAlive());
    }

    /// <summary>
    /// A lower z is nearer. The disabled and hidden boxes are put nearest of all, so either would
    /// win if it were not skipped.
    /// </summary>
    [Fact]
    public void Picking_takes_the_nearest_enabled_collider_of_an_active_object()
    {
        var (e, d) = Make();
        GameObject Box(string n, float z)
        {
            var o = e.CreateObject(n);
            o.transform.localPosition = new Vector3(0, 0, z);
            o.AddComponent<BoxCollider2D>();
            return o;
        }
        var cell = Box("cell", -0.2f);
        var jewel = Box("jewel", -1f);
        var off = Box("off", -5f);
        off.GetComponent<BoxCollider2D>()!.enabled = false;
        var hidden = Box("hidden", -6f);
        hidden.SetActive(false);
        d.Step();

        // A new collider reaches 0.3 from its centre but not 0.6, which the next check relies on.
        Assert.Same(jewel, e.OverlapPoint(new Vector3(0.3f, -0.3f))!.gameObject);
        Assert.Null(e.OverlapPoint(new Vector3(0.6f, 0)));
        var twin = Box("twin", -1f); // a tie goes to the newest
        Assert.Same(twin, e.OverlapPoint(Vector3.zero)!.gameObject);
        // No step follows the two calls, so destroyed colliders must drop out of picking at once.
        e.Destroy(twin);
        e.Destroy(jewel);
        Assert.Same(cell, e.OverlapPoint(Vector3.zero)!.gameObject);
    }

    [Fact]
    public void A_press_on_screen_picks_what_is_drawn_there()
    {
        var (e, d) = Make();
        var o = e.CreateObject("button");
        o.transform.localPosition = new Vector3(2.5f, -4f, 0);
        // The box reaches 0.25 from its centre, so the trip to the screen and back may be off by
        // no more than that.
        o.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        var screen = e.WorldToScreen(o.transform.position);
        var world = e.ScreenToWorld(new Vector3(screen.x, screen.y));
        Assert.Same(o, e.OverlapPoint(world)!.gameObject);
        Assert.InRange(screen.y, 0, 854 / 2f); // below the middle: y grows upwards
    }

    [Fact]
    public void Keys_and_wheel_turns_are_seen_for_the_one_frame_they_happen_in()
    {
        var p = new HeadlessPlatform();
        var e = new Starfall.Engine.Engine(p);
        p.PressKeys(Keys.Left | Keys.Enter);
        p.TurnWheel(-1);
        e.Frame();
        Assert.True(e.Input.GetKeyDown(Keys.Left) && e.Input.enterKeyDown && !e.Input.GetKeyDown(Keys.Right));
        Assert.Equal(-1f, e.Input.mouseScrollDelta);
        // Uses up Enter alone: Left, pressed in the same frame, can still be read.
        e.Input.UseEnterKey();
        Assert.False(e.Input.enterKeyDown);
        Assert.True(e.Input.GetKeyDown(Keys.Left));
        e.Frame();
        Assert.False(e.Input.GetKeyDown(Keys.Left | Keys.Enter));
        Assert.Equal(0f, e.Input.mouseScrollDelta);
    }

    [Fact]
    public void Loading_a_scene_keeps_survivors_and_drops_the_rest()
    {
        var (e, d) = Make();
        e.RegisterScene("A", en => en.CreateObject("fromA"));
        e.RegisterScene("B", en => en.CreateObject("fromB"));
        // Builds the scene within the call, unlike LoadScene, which waits for the end of the
        // frame.
        e.LoadSceneNow("A");
        var music = e.CreateObject("Music");
        e.CreateObject("child", music.transform);
        // Marking the parent is enough; its child survives with it.
        e.DontDestroyOnLoad(music);
        var plain = e.CreateObject("plain");
        e.LoadScene("B");
        Assert.True(plain.IsAlive()); // at the end of the frame, not before
        d.Step();
        Assert.Equal("B", e.ActiveScene);
        Assert.False(plain.IsAlive());
        Assert.Null(e.Find("fromA"));
        Assert.NotNull(e.Find("fromB"));
        Assert.True(music.IsAlive());
        Assert.NotNull(music.transform.Find("child"));

        e.LoadScene("Nowhere"); // an unknown scene is logged and nothing changes
        d.Step();
        Assert.Equal("B", e.ActiveScene);
        Assert.Contains(e.Log.Problems, p => p.text.Contains("Nowhere"));
    }

    [Fact]
    public void World_positions_follow_parents_and_children_keep_their_order()
    {
        var (e, _) = Make();
        var board = e.CreateObject("board");
        board.transform.localPosition = new Vector3(-2.87f, -4f, 0);
        board.transform.localScale = new Vector3(2, 2, 1);
        var cells = new List<GameObject>();
        for (int i = 0; i < 3; i++) cells.Add(e.CreateObject("c" + i, board.transform));
        cells[2].transform.localPosition = new Vector3(1, 1, -0.2f);
        // Scale comes before the parent's position: 1 * 2 - 2.87 = -0.87 and 1 * 2 - 4 = -2.
        Near(new Vector3(-0.87f, -2f, -0.2f), cells[2].transform.position);
        // Setting the world position solves for the local one: (0 + 2.87) / 2 = 1.435 and (0 + 4)
        // / 2 = 2.
        cells[2].transform.position = new Vector3(0, 0, 0);
        Near(new Vector3(1.435f, 2f, 0f), cells[2].transform.localPosition);
        Assert.Equal("c1", board.transform.GetChild(1).name);
        // Degrees, counter-clockwise. The scaled offset (2.87, 4) turns into (-4, 2.87) before the
        // board's position is added.
        board.transform.localRotation = 90;
        Near(new Vector3(-2.87f - 4f, -4f + 2.87f, 0), cells[2].transform.position);
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Clips_play_by_state_and_by_name_and_rest_when_stopped()
    {
        var (e, d) = Make();
        var o = e.CreateObject("Render");
        var sr = o.AddComponent<SpriteRenderer>();
        var anim = o.AddComponent<Animator>();
        var grow = new AnimClip("grow") { scale = new[] { new Key<Vector3>(0, Vector3.one), new Key<Vector3>(1, new Vector3(2, 2, 1)) } };
        var fade = new AnimClip("graytotranf") { color = new[] { new Key<Color>(0, Color.white), new Key<Color>(0.5f, Color.clear) } };
        anim.states[101] = grow;
        anim.clips["graytotranf"] = fade;
        d.Step();
        anim.SetInteger("state", 101);
        // Halfway through a one-second clip from scale 1 to 2, so about 1.5.
        d.StepSeconds(0.5f);
        Assert.InRange(o.transform.localScale.x, 1.4f, 1.6f);
        // No clip is registered for state 0, so the animator stops and the scale goes back to its
        // resting value.
        anim.SetInteger("state", 0);
        Assert.Equal(1f, o.transform.localScale.x);
        Assert.True(anim.Play("graytotranf"));
        // Twice the length of the clip: the last key's colour must hold after the end.
        d.StepSeconds(1f);
        Assert.Equal(0f, sr.color.a);
        Assert.False(anim.Play("nosuchclip"));
    }

    [Fact]
    public void The_picture_is_drawn_far_to_near_and_ties_in_creation_order_frame_after_frame()
    {
        var platform = new HeadlessPlatform { CollectDrawing = true };
        var e = new Starfall.Engine.Engine(platform, log: new DebugLog { Echo = false });
        var d = new HeadlessDriver(e);
        // more than the list starts with, on few depths, with the ones a float compare treats specially
        float[] depths = { 3, 1, 0, -0f, -2, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e-30f, -1e-30f };
        // A fixed seed gives the same depths on every run, so a failure can be repeated.
        var rng = new Random(7);
        var sprite = new Sprite("dot", 100);
        var made = new List<GameObject>();
        for (int i = 0; i < 300; i++)
        {
            var o = e.CreateObject("o" + i);
            o.transform.localPosition = new Vector3(0, 0, depths[rng.Next(depths.Length)]);
            // Labels are mixed in with sprites, so both kinds must share a single order.
            if (i % 7 == 0) o.AddComponent<TextLabel>().text = "t";
            else o.AddComponent<SpriteRenderer>().sprite = sprite;
            made.Add(o);
        }
        void Check()
        {
            // Only the first Count entries of Items belong to the frame, hence the Take. LINQ's
            // sorts are stable, so sorting by Order and then by depth leaves equal depths, 0 and
            // -0 among them, in creation order.
            var frame = platform.LastFrame!;
            var drawn = frame.Items.Take(frame.Count).Select(it => it.Order).ToList();
            // a stable sort by depth, farthest first, NaN after every number, as float's own comparison has it
            var expected = frame.Items.Take(frame.Count).OrderBy(it => it.Order).OrderByDescending(it => it.Depth).Select(it => it.Order).ToList();
            Assert.Equal(expected, drawn);
        }
        d.Step();
        Assert.Equal(300, platform.LastFrame!.Count);
        Check();
        // Removes indices 0, 3, ... 297, which is 100 of the 300.
        foreach (var o in made.Where((_, i) => i % 3 == 0)) e.Destroy(o);
        d.Step();
        // Nothing changes between these two steps, so the check looks at a picture redrawn from an
        // unchanged scene.
        d.Step();
        Assert.Equal(200, platform.LastFrame!.Count);
        Check();
    }

    [Fact]
    public void The_driver_clicks_and_drags_in_screen_terms()
    {
        var (e, d) = Make();
        var probe = e.CreateObject("probe").AddComponent<PointerProbe>();
        var a = e.CreateObject("a");
        a.transform.localPosition = new Vector3(-1, 0, 0);
        a.AddComponent<BoxCollider2D>();
        var b = e.CreateObject("b");
        b.transform.localPosition = new Vector3(0, 0, 0);
        b.AddComponent<BoxCollider2D>();
        d.Step();
        // The driver runs the frames for press and release itself, so the probe has seen both when
        // the call returns.
        d.ClickOn(a);
        Assert.Equal(new[] { "down a", "up a" }, probe.Seen);
        probe.Seen.Clear();
        d.Drag(a, b);
        Assert.Equal(new[] { "down a", "up b" }, probe.Seen);
    }

    /// <summary>
    /// Looks up what lies under the pointer in each Update, but notes it only on a press or
    /// release; "-" stands for empty space.
    /// </summary>
    sealed class PointerProbe : Component
    {
        public List<string> Seen = new();
        protected internal override void Update()
        {
            var hit = engine.OverlapPoint(engine.ScreenToWorld(Input.mousePosition))?.gameObject.name ?? "-";
            if (Input.GetMouseButtonDown(0)) Seen.Add("down " + hit);
            if (Input.GetMouseButtonUp(0)) Seen.Add("up " + hit);
        }
    }
}
