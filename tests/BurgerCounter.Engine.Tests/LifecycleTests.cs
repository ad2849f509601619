/*
 * Checks the order and timing of the engine's object callbacks, scene loads and waits by stepping
 * frames by hand. Most tests build objects, call Frame with a chosen length, and compare a Probe's
 * journal, which lists the callbacks it received in order. Clearing the journal between steps
 * limits each comparison to what happened since. Frame lengths matter, because FixedUpdate enters
 * the journal only once enough game time has built up for a 0.02 step.
 */
namespace BurgerCounter.Engine.Tests;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void Callbacks_run_in_engine_order_and_Start_only_once()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.journal);

        Frame(0.01f); // no fixed step yet: 0.01 < 0.02
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, p.journal);

        p.journal.Clear();
        // The 0.01 left from the frame before plus this 0.02 makes 0.03, enough for one fixed
        // step, which runs ahead of Update.
        Frame(0.02f);
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate" }, p.journal);

        p.journal.Clear();
        go.SetActive(false);
        Frame();
        go.SetActive(true);
        // Kept this short so that no fixed step falls due and adds FixedUpdate to the expected
        // list. Start is missing from that list because it already ran before the object was
        // switched off.
        Frame(0.001f);
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update", "LateUpdate" }, p.journal);

        p.journal.Clear();
        // Destroy only marks the object: it stays alive, gets the next frame's Update and
        // LateUpdate, and is torn down after them.
        GameObject.Destroy(go);
        Assert.True(go.IsAlive());
        Frame(0.001f);
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, p.journal);
        Assert.False(go.IsAlive());
        Assert.False(p.IsAlive());
    }

    [Fact]
    public void Active_in_hierarchy_follows_parents_and_wakes_late_children_once()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        parent.SetActive(false);
        // The child's own flag is on but its parent is off, so even Awake is put off until the
        // parent is switched on.
        var p = child.AddComponent<Probe>();
        Assert.Empty(p.journal);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.journal);
        // From here the child is off by its own flag, so switching the parent off and on must add
        // neither a second OnDisable nor an OnEnable.
        child.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.False(child.activeInHierarchy);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, p.journal);
    }

    [Fact]
    public void Disabled_component_gets_no_updates_and_starts_when_enabled()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // Switching off takes effect at once, before any frame has run, so Start is still owed. It
        // comes in the first frame after enabling, ahead of Update.
        p.enabled = false;
        Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, p.journal);
        p.enabled = true;
        Frame(0.001f);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate" }, p.journal);
    }

    [Fact]
    public void A_destroyed_object_is_absent_for_every_holder_and_takes_its_children()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var held = child.AddComponent<Plain>();
        GameObject.Destroy(root);
        // A second Destroy in the same frame must do no harm.
        GameObject.Destroy(root);
        Frame();
        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(held.IsAlive());
        Assert.Null(GameObject.Find("child"));
        Assert.Empty(Ctx.Scenes.Active.RootObjects);
        // IsAlive has to accept a null reference, so holders can ask without a null check of their
        // own.
        GameObject? nothing = null;
        Assert.False(nothing.IsAlive());
    }

    [Fact]
    public void Finds_by_name_tag_and_path_and_skips_inactive_objects()
    {
        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel") { tag = "Popup_Top" };
        panel.transform.SetParent(canvas.transform, false);
        var button = new GameObject("btOk");
        button.transform.SetParent(panel.transform, false);

        Assert.Same(button, GameObject.Find("btOk"));
        Assert.Same(button, GameObject.Find("Canvas/Panel/btOk"));
        Assert.Same(panel, GameObject.FindWithTag("Popup_Top"));
        Assert.Same(button, canvas.transform.Find("Panel/btOk")!.gameObject);
        // A path must name each level: the button sits under Panel, so leaving Panel out finds
        // nothing.
        Assert.Null(GameObject.Find("Canvas/btOk"));

        panel.SetActive(false);
        Assert.Null(GameObject.Find("btOk"));
        Assert.Null(GameObject.FindWithTag("Popup_Top"));
        // The driver, unlike GameObject.Find, also returns objects under an inactive parent, and
        // it accepts the scene name as the first step of a path.
        Assert.Same(button, new UiDriver(Host).Find("Canvas/Panel/btOk"));
        Assert.Same(button, new UiDriver(Host).Find($"{Ctx.Scenes.Active.name}/Canvas/Panel/btOk"));
    }

    [Fact]
    public void Scene_load_clears_everything_but_persistent_objects()
    {
        int built = 0;
        Ctx.Scenes.Register("Next", scene => { built++; new GameObject("inNext"); });
        var keep = new GameObject("keep");
        var keptChild = new GameObject("keptChild");
        keptChild.transform.SetParent(keep.transform, false);
        // Marking a child keeps its root too: the test expects both keep and keptChild to survive
        // the load.
        GameObject.DontDestroyOnLoad(keptChild);
        var drop = new GameObject("drop");
        var dropProbe = drop.AddComponent<Probe>();

        // The load is only requested here. The swap happens during the next frame, so drop is
        // still alive on the following line.
        SceneManager.LoadScene("Next");
        Assert.True(drop.IsAlive());
        Frame();
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        Assert.Equal(1, built);
        Assert.False(drop.IsAlive());
        Assert.Contains("OnDestroy", dropProbe.journal);
        Assert.True(keep.IsAlive());
        Assert.True(keptChild.IsAlive());
        Assert.NotNull(GameObject.Find("inNext"));
    }

    [Fact]
    public void Async_load_holds_activation_and_reports_progress()
    {
        Ctx.Scenes.Register("Far", _ => new GameObject("farThing"));
        var op = SceneManager.LoadSceneAsync("Far");
        op.allowSceneActivation = false;
        // Ten frames are plenty to finish loading, yet progress stops at 0.9 and the old scene
        // stays active until activation is allowed.
        Frames(10);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.NotEqual("Far", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        Frame();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Far", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_keeps_the_current_one()
    {
        var before = SceneManager.GetActiveScene();
        SceneManager.LoadScene("Nowhere");
        Frame();
        Assert.Same(before, SceneManager.GetActiveScene());
        Assert.Contains(ErrorLines, l => l.Contains("Nowhere"));
    }

    [Fact]
    public void An_exception_in_a_callback_is_reported_and_the_frame_goes_on()
    {
        ExpectErrors = true;
        var go = new GameObject("a");
        go.AddComponent<Thrower>();
        // The probe shares its object with the thrower, so an Update entry in its journal shows
        // that the exception did not end the frame for other components.
        var p = go.AddComponent<Probe>();
        Frame();
        Assert.Contains("Update", p.journal);
        Assert.NotEmpty(Host.Errors);
    }

    [Fact]
    public void A_wait_ends_when_its_condition_holds_or_its_game_time_ends_and_gives_up_by_name_when_real_time_ends()
    {
        var driver = new UiDriver(Host);
        int start = Time.frameCount;
        // The wait stops in the very frame its condition comes true, after five frames, without
        // using up its one second of game time.
        Assert.True(driver.WaitUntil(() => Time.frameCount >= start + 5, 1, "five frames"));
        Assert.Equal(start + 5, Time.frameCount);
        // Half a second of game time passes in 30 frames, 1/60 second each. Running out of game
        // time returns false; it does not throw.
        Assert.False(Host.WaitUntil(() => false, 0.5, "nothing"));
        Assert.Equal(start + 5 + 30, Time.frameCount);

        // With both values at zero no real time is allowed, so the wait fails on real time long
        // before its 30 seconds of game time are over. That case throws, and the message carries
        // the description passed in.
        driver.RealTimeLimit = TimeSpan.Zero;
        driver.RealSecondsPerGameSecond = 0;
        var e = Assert.Throws<DriverException>(() => driver.WaitUntil(() => false, 30, "the lobby to open"));
        Assert.Contains("the lobby to open", e.Message);
        Assert.Contains("real time", e.Message);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
