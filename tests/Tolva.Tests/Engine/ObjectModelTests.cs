/*
 * Exercises the engine's objects, routines, scenes, per-frame allocation and renderer order
 * through a HeadlessHost, which advances frames only when a test asks. Each test calls
 * Runtime.Reset before it creates anything, because objects, scenes and time belong to one current
 * runtime. Hooks and routines write to lists or captured variables, and assertions between frames
 * read them, so the moment of an event is checked as well as its content. The hook logs are static
 * and outlive a test, so a test that reads one clears it first. The renderer tests run a frame and
 * then render into a recording back end.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva.Tests.Engine;

public class ObjectModelTests
{
    sealed class Probe : Behaviour
    {
        public static readonly List<string> s_log = new();
        /// <summary>
        /// Still empty while Awake and OnEnable run inside AddComponent on an active object, since
        /// a caller can assign it only afterwards. That is why many expected entries start with a
        /// bare colon.
        /// </summary>
        public string tagName = "";
        protected override void Awake() => s_log.Add(tagName + ":Awake");
        protected override void OnEnable() => s_log.Add(tagName + ":OnEnable");
        protected override void Start() => s_log.Add(tagName + ":Start");
        protected override void Update() => s_log.Add(tagName + ":Update");
        protected override void OnDisable() => s_log.Add(tagName + ":OnDisable");
        protected override void OnDestroy() => s_log.Add(tagName + ":OnDestroy");
    }

    /// <summary>
    /// Labels entries with the object's name, which is set before the component is added, so even
    /// hooks that run before a caller could assign a field can be told apart.
    /// </summary>
    sealed class Named : Behaviour
    {
        public static readonly List<string> s_log = new();
        protected override void Awake() => s_log.Add(name + ":Awake");
        protected override void OnEnable() => s_log.Add(name + ":OnEnable");
    }

    [Fact]
    public void Hooks_run_in_order_and_start_comes_before_the_first_update()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        Probe.s_log.Clear();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // AddComponent on an active object runs Awake and OnEnable before it returns, while Start
        // waits for the next frame.
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, Probe.s_log);
        host.Frame();
        Assert.Equal(new[] { ":Awake", ":OnEnable", ":Start", ":Update" }, Probe.s_log);
        go.SetActive(false);
        Assert.Equal(":OnDisable", Probe.s_log[^1]);
        // An Update during this frame would add an entry after OnDisable, so an unchanged last
        // entry shows that the inactive object was skipped.
        host.Frame();
        Assert.Equal(":OnDisable", Probe.s_log[^1]);
        EngineObject.Destroy(go);
        // Destroy takes effect in the next frame. Until then the object still converts to true;
        // afterwards it and its components convert to false although the C# references remain.
        Assert.True(go);
        host.Frame();
        Assert.False(go);
        Assert.Equal(":OnDestroy", Probe.s_log[^1]);
        Assert.False(p);
    }

    [Fact]
    public void A_template_creates_every_object_before_any_hook_runs()
    {
        Runtime.Reset();
        Named.s_log.Clear();
        var t = new Template("pair", parent =>
        {
            var root = new GameObject("root", parent);
            root.AddComponent<Named>();
            var child = new GameObject("child", root.transform);
            child.AddComponent<Named>();
            // Both objects are active, yet no hook has run: inside the builder they are held back
            // until the whole tree exists.
            Assert.Empty(Named.s_log);
            return root;
        });
        t.Instantiate();
        // Every Awake comes before the first OnEnable, and the parent comes before the child in
        // each pass. Without the hold, root:OnEnable would come before child:Awake.
        Assert.Equal(new[] { "root:Awake", "child:Awake", "root:OnEnable", "child:OnEnable" }, Named.s_log);
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_children_follow_parents()
    {
        Runtime.Reset();
        Probe.s_log.Clear();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.transform);
        // The child is inactive only through its parent, and that is enough to delay Awake. The
        // tag can therefore be set before any hook runs, and the entries below read "c:".
        child.AddComponent<Probe>().tagName = "c";
        Assert.Empty(Probe.s_log);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, Probe.s_log);
        Assert.True(child.activeInHierarchy);
    }

    [Fact]
    public void A_disabled_component_gets_no_updates_and_is_enabled_again_later()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        Probe.s_log.Clear();
        var p = new GameObject("x").AddComponent<Probe>();
        // Awake and OnEnable have already run inside AddComponent, so this stops a component that
        // is awake but has had no frame yet.
        p.enabled = false;
        host.RunFrames(2);
        Assert.DoesNotContain(":Update", Probe.s_log);
        p.enabled = true;
        host.RunFrames(1);
        Assert.Contains(":Start", Probe.s_log);
        Assert.Contains(":Update", Probe.s_log);
    }

    [Fact]
    public void Transforms_compose_position_rotation_and_scale()
    {
        Runtime.Reset();
        var a = new GameObject("a");
        a.transform.localPosition = new System.Numerics.Vector3(10, 0, 0);
        a.transform.localRotationZ = 90;
        a.transform.localScale = new System.Numerics.Vector3(2, 2, 1);
        var b = new GameObject("b", a.transform);
        b.transform.localPosition = new System.Numerics.Vector3(1, 0, 0);
        // The child's (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees about Z to (0, 2,
        // 0), then moved by the parent's position to (10, 2, 0). Another order of steps would give
        // another point.
        var p = b.transform.position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        // The inverse undoes the steps backwards: subtracting the position gives (0, 2), turning
        // back gives (2, 0), and dividing by the scale gives (1, 0).
        var back = a.transform.InverseTransformPoint(p);
        Assert.Equal(1f, back.X, 4);
        Assert.Equal(0f, back.Y, 4);
        // With true the world position is kept, so the local position has to change; otherwise b
        // would jump to its old local (1, 0, 0).
        b.transform.SetParent(null, true);
        Assert.Equal(10f, b.transform.position.X, 4);
        Assert.Equal(2f, b.transform.position.Y, 4);
    }
}

public class RoutineTests
{
    /// <summary>
    /// Only an owner for StartCoroutine. It has no hooks of its own, so whatever a test sees comes
    /// from the routine.
    /// </summary>
    sealed class Runner : Behaviour { }

    /// <summary>
    /// Goes through three kinds of wait in turn: one frame, scaled time, and another enumerator.
    /// </summary>
    static IEnumerator Steps(List<string> log)
    {
        log.Add("start");
        yield return null;
        log.Add("frame");
        yield return new WaitForSeconds(0.5f);
        log.Add("waited");
        // Yielding the bare enumerator runs it as part of this routine, which goes on only when
        // Nested has ended.
        yield return Nested(log);
        log.Add("after nested");
    }

    static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return null;
        log.Add("nested done");
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_one_step_per_wait()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var log = new List<string>();
        var r = new GameObject("r").AddComponent<Runner>();
        var co = r.StartCoroutine(Steps(log));
        Assert.Equal(new[] { "start" }, log);
        host.Frame();
        Assert.Equal("frame", log[^1]);
        // The 0.5 second wait began in the frame before, so 0.4 seconds cannot finish it.
        host.RunSeconds(0.4f);
        Assert.Equal("frame", log[^1]);
        // Stops at the first frame that satisfies the condition, so the log is read before the
        // nested routine gets its next step.
        Assert.True(host.RunUntil(() => log.Contains("waited"), 20));
        // The nested routine starts in the same step as the wait ends.
        Assert.Equal(new[] { "start", "frame", "waited", "nested" }, log);
        // One frame ends the nested wait and also resumes the outer routine; returning from a
        // nested routine costs no frame of its own.
        host.Frame();
        Assert.Equal(new[] { "start", "frame", "waited", "nested", "nested done", "after nested" }, log);
        Assert.True(co.isDone);
    }

    [Fact]
    public void Scaled_waits_stop_with_time_scale_zero_and_real_time_waits_do_not()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        bool scaled = false, real = false;
        r.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => scaled = true));
        r.StartCoroutine(Wait(new WaitForSecondsRealtime(0.1f), () => real = true));
        Time.timeScale = 0f;
        // Half a second is five times either wait. Only the real-time one ends, as scaled time
        // stands still.
        host.RunSeconds(0.5f);
        Assert.False(scaled);
        Assert.True(real);
        Time.timeScale = 1f;
        // No scaled time has passed yet, so the wait still needs its full 0.1 seconds, and 0.2
        // covers that.
        host.RunSeconds(0.2f);
        Assert.True(scaled);
    }

    /// <summary>
    /// Yields whatever object it is given, so the scheduler chooses the kind of wait from the
    /// object itself: a timed wait or a running routine.
    /// </summary>
    static IEnumerator Wait(object w, Action done)
    {
        yield return w;
        done();
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_and_a_throwing_routine_ends_alone()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        int ticks = 0;
        r.StartCoroutine(Forever(() => ticks++));
        r.StartCoroutine(Throws());
        host.RunFrames(3);
        // One tick comes inside StartCoroutine and one in each of the three frames. The other
        // routine throws in the first of these frames, so a lower count would mean its exception
        // had stopped this one too.
        Assert.Equal(4, ticks);
        r.gameObject.SetActive(false);
        host.RunFrames(3);
        Assert.Equal(4, ticks);
    }

    static IEnumerator Forever(Action a)
    {
        while (true) { a(); yield return null; }
    }

    /// <summary>
    /// The yield comes first so that the exception is raised inside the frame loop and not inside
    /// the StartCoroutine call.
    /// </summary>
    static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Yielding_a_routine_waits_for_its_end()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        var inner = r.StartCoroutine(Steps(log));
        bool outerDone = false;
        r.StartCoroutine(Wait(inner, () => outerDone = true));
        // The inner routine alone needs a frame and then 0.5 seconds, so the outer one must still
        // be waiting.
        host.RunSeconds(0.4f);
        Assert.False(outerDone);
        host.RunSeconds(1f);
        Assert.True(outerDone);
    }

    [Fact]
    public void Awaits_continue_on_the_frame_loop()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        int frameAtResume = -1;
        int mainThread = Environment.CurrentManagedThreadId;
        int threadAtResume = -1;
        async Task Work()
        {
            await Frames.SwitchToThreadPool();
            await Task.Delay(1);
            await Frames.SwitchToMainThread();
            // Waiting one more frame after the return to the main thread means that at least one
            // frame has been counted when frameCount is read.
            await Frames.NextFrame();
            frameAtResume = Time.frameCount;
            threadAtResume = Environment.CurrentManagedThreadId;
        }
        var t = Work();
        // Frames must keep running here, because the continuation comes back on this thread and
        // blocking on the task would hang. The limit is in real time since Task.Delay follows the
        // system clock. A faulted task also counts as completed, but then frameAtResume stays -1
        // and the next check fails.
        Assert.True(host.RunUntilRealTime(() => t.IsCompleted, 5f));
        Assert.True(frameAtResume > 0);
        Assert.Equal(mainThread, threadAtResume);
    }
}

public class SceneTests
{
    sealed class Marker : Behaviour { }

    [Fact]
    public void Scenes_load_and_unload_on_a_later_frame_and_persistent_objects_survive()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var sm = Runtime.Current.Scenes;
        GameObject keep = null, drop = null;
        // Registering only stores the builder. It runs in the frame that carries out the load, so
        // keep is still null after LoadSceneAsync returns.
        sm.Register("S", s =>
        {
            keep = new GameObject("keep");
            drop = new GameObject("drop");
            drop.AddComponent<Marker>();
        });
        var op = sm.LoadSceneAsync("S");
        Assert.False(op.isDone);
        Assert.Null(keep);
        host.Frame();
        Assert.True(op.isDone);
        Assert.Equal("S", keep.scene.name);
        // Has to come before the unload: keep was built in S and would otherwise go with it, as
        // drop does.
        GameObject.DontDestroyOnLoad(keep);
        var un = sm.UnloadSceneAsync("S");
        host.Frame();
        Assert.True(un.isDone);
        Assert.False(drop);
        Assert.True(keep);
        Assert.Null(sm.GetSceneByName("S"));
    }
}

public class FrameAllocationTests
{
    /// <summary>
    /// Takes part in all three update passes with work that allocates nothing itself, so any bytes
    /// counted come from the engine.
    /// </summary>
    sealed class Ticker : Behaviour
    {
        public int n;
        protected override void Update() => n++;
        protected override void LateUpdate() => n++;
        protected override void FixedUpdate() => n++;
    }

    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// The enumerator is allocated once, in the warm-up frames; each later step only yields
        /// null.
        /// </summary>
        protected override void Start() => StartCoroutine(Loop());

        static System.Collections.IEnumerator Loop()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void An_idle_frame_allocates_nothing_once_warm()
    {
        Runtime.Reset();
        var host = new HeadlessHost(render: true);
        for (int i = 0; i < 5; i++) new GameObject("t" + i).AddComponent<Ticker>();
        new GameObject("w").AddComponent<Waiter>();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var canvas = GameObject.CreateUI("canvas", null).AddComponent<Canvas>();
        canvas.worldCamera = cam;
        var img = GameObject.CreateUI("img", canvas.transform).AddComponent<Image>();
        // The warm-up gets one-time costs such as Start hooks, compilation and growing lists out
        // of the way before the count begins.
        host.RunFrames(120);
        // Counts only this thread, which is the one running the frames, so work on other threads
        // does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class RendererRegistryTests
{
    sealed class Recorder : IGraphicsBackend
    {
        public readonly List<byte> drawn = new();
        public int Width => 100;
        public int Height => 100;
        /// <summary>
        /// Clearing here means that drawn holds only the latest render.
        /// </summary>
        public void BeginFrame(Color clear) => drawn.Clear();
        /// <summary>
        /// The red channel carries the object's number: 3 is stored as 3/255 and comes back as 3.
        /// Rounding matters, because the float product may fall just below the whole number.
        /// </summary>
        public void DrawQuad(Texture2D texture, Rect source, in System.Numerics.Matrix3x2 unitToScreen, Color tint) => drawn.Add((byte)MathF.Round(tint.r * 255));
        public void DrawText(string text, float pixelSize, System.Numerics.Vector2 topLeft, float rotationRadians, Color color) { }
        public System.Numerics.Vector2 MeasureText(string text, float pixelSize) => default;
        public void PushClip(Rect screenRect) { }
        public void PopClip() { }
        public void EndFrame() { }
    }

    [Fact]
    public void Hiding_and_showing_renderers_draws_each_shown_one_once_in_the_order_they_were_shown()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 10;
        var sprite = Sprite.Create(Texture2D.whiteTexture, new Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f), 1f);
        var objects = new List<GameObject>();
        for (int i = 1; i <= 6; i++)
        {
            var go = new GameObject("r" + i);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.color = new Color(i / 255f, 0, 0, 1);
            objects.Add(go);
        }
        var be = new Recorder();
        host.Frame();
        host.pipeline.Render(be);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6 }, be.drawn);

        // Hides 2, 4 and 1, shows 2 again and destroys 5. Numbers 3 and 6 keep their places, and 2
        // returns at the end because it was shown last.
        objects[1].SetActive(false);
        objects[3].SetActive(false);
        objects[0].SetActive(false);
        objects[1].SetActive(true);
        DestroyObject(objects[4]);
        // The destroyed object goes away in this frame, so rendering before it could still draw
        // number 5.
        host.Frame();
        host.pipeline.Render(be);
        Assert.Equal(new byte[] { 3, 6, 2 }, be.drawn);

        objects[3].SetActive(true);
        objects[0].SetActive(true);
        host.Frame();
        host.pipeline.Render(be);
        Assert.Equal(new byte[] { 3, 6, 2, 4, 1 }, be.drawn);
    }

    [Fact]
    public void A_renderer_sorts_with_the_group_above_it_as_objects_are_shown_hidden_moved_and_groups_come_and_go()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 10;
        var sprite = Sprite.Create(Texture2D.whiteTexture, new Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f), 1f);
        // The tint is the number the recorder reports; the order is the renderer's own and counts
        // only when no group is above it.
        SpriteRenderer Make(string name, int order, int tint, Transform parent = null)
        {
            var r = new GameObject(name, parent).AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingOrder = order;
            r.color = new Color(tint / 255f, 0, 0, 1);
            return r;
        }
        var groupObject = new GameObject("Group");
        groupObject.AddComponent<SortingGroup>().sortingOrder = 5;
        var inGroup = Make("InGroup", 0, 1, groupObject.transform);
        Make("Three", 3, 2);
        var four = Make("Four", 4, 3);
        var be = new Recorder();
        // Runs a frame first so that a pending Destroy is carried out before the draw order is
        // read.
        void Draws(params byte[] expected)
        {
            host.Frame();
            host.pipeline.Render(be);
            Assert.Equal(expected, be.drawn);
        }

        // InGroup has order 0 but sorts with its group's 5, after orders 3 and 4.
        Draws(2, 3, 1);
        // Objects shown and hidden elsewhere, and the group's object hidden and shown again, change no one's group.
        four.gameObject.SetActive(false);
        Draws(2, 1);
        four.gameObject.SetActive(true);
        groupObject.SetActive(false);
        Draws(2, 3);
        groupObject.SetActive(true);
        Draws(2, 3, 1);
        // Moved out of the group it sorts by its own order, and back in by the group's.
        inGroup.transform.SetParent(null);
        // Without the group its own order 0 puts it first.
        Draws(1, 2, 3);
        inGroup.transform.SetParent(groupObject.transform);
        Draws(2, 3, 1);
        // The group removed, then another added above it.
        EngineObject.Destroy(groupObject.GetComponent<SortingGroup>());
        // Only the component is destroyed. InGroup keeps its parent but falls back to order 0.
        Draws(1, 2, 3);
        // The renderer was registered before this group existed and is not touched here, yet it
        // must pick up the new order 10 and draw last.
        groupObject.AddComponent<SortingGroup>().sortingOrder = 10;
        Draws(2, 3, 1);
    }

    static void DestroyObject(GameObject go) => EngineObject.Destroy(go);
}
