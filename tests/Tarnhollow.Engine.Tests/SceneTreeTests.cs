/*
 * Exercises a World's scene tree: loading scenes, finding objects, destroying them, and the order
 * of component lifecycle calls. The constructor registers two scenes, Town and Forest, for the
 * tests that load them. Tests move time by hand with Step or RunFrames, then read the call names a
 * LifecycleProbe recorded in Calls, or use the delegates of a Hooks component to run test code
 * inside a frame. Where the code acts matters: a destroy or scene load asked for inside a frame is
 * carried out at its end, while between frames it is done before the call returns.
 */
using static Tarnhollow.Engine.Tests.TestScene;

namespace Tarnhollow.Engine.Tests;

/// <summary>
/// xUnit makes a new instance of the class for each test case, so no case sees objects left in the
/// world by another.
/// </summary>
public sealed class SceneTreeTests : IDisposable
{
    readonly World world = new();
    /// <summary>
    /// Set in the constructor because a field initialiser cannot read another instance field such
    /// as world.
    /// </summary>
    readonly LogRecorder log;

    public SceneTreeTests()
    {
        log = new LogRecorder(world.Log);
        // Town pairs a keeper, which outlives scene loads, with a plain object that does not, so
        // one load shows both outcomes.
        world.Scene.Register("Town", w =>
        {
            w.Create("Keeper").AddComponent<Keeper>();
            w.Create("Square").AddComponent<LifecycleProbe>();
        });
        world.Scene.Register("Forest", w => w.Create("Glade").AddComponent<LifecycleProbe>());
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Both cases end in the same state. They differ in when the swap happens: before Load returns,
    /// or after LateUpdate of the frame that asked for it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Loading_a_scene_destroys_the_old_scene_and_runs_its_OnDestroy(bool fromInsideFrame)
    {
        world.Scene.Load("Town");
        world.Step(Frame);
        var square = world.Scene.Find("Square")!;
        var probe = square.GetComponent<LifecycleProbe>()!;
        var loaded = new List<string>();
        // Subscribed after Town has loaded, so the list is expected to hold Forest alone.
        world.Scene.SceneLoaded += loaded.Add;

        if (fromInsideFrame)
        {
            var stillThere = false;
            var trigger = world.Create("Trigger").AddComponent<Hooks>();
            trigger.OnUpdate = () => world.Scene.Load("Forest");
            // LateUpdate comes after the update that asked for the load, so finding Square and not
            // Glade shows that neither half of the swap has happened yet.
            trigger.OnLateUpdate = () => stillThere = world.Scene.Find("Square") == square && world.Scene.Find("Glade") == null;
            world.Step(Frame);
            Assert.True(stillThere);
        }
        else world.Scene.Load("Forest");

        Assert.True(square.IsDestroyed);
        Assert.Equal(["OnDisable", "OnDestroy"], probe.Calls.TakeLast(2));
        Assert.Null(world.Scene.Find("Square"));
        Assert.NotNull(world.Scene.Find("Glade"));
        Assert.Equal("Forest", world.Scene.ActiveSceneName);
        Assert.Equal(["Forest"], loaded);
    }

    /// <summary>
    /// The keeper from the first Town load must survive both later loads, and the one built by the
    /// second Town load must give way to it.
    /// </summary>
    [Fact]
    public void A_persistent_singleton_survives_scene_loads_and_later_copies_destroy_themselves()
    {
        world.Scene.Load("Town");
        var first = Singleton<Keeper>.instance;
        Assert.NotNull(first);
        Assert.True(first.Claimed);

        world.Scene.Load("Forest");
        world.Step(Frame);
        var copy = world.Create("Copy").AddComponent<Keeper>();
        Assert.False(copy.Claimed);
        // No frame is running, so the copy is already destroyed when AddComponent returns.
        Assert.True(copy.GameObject.IsDestroyed);

        world.Scene.Load("Town");
        world.Step(Frame);

        Assert.Same(first, Singleton<Keeper>.instance);
        Assert.False(first.GameObject.IsDestroyed);
        var keepers = new List<Keeper>();
        world.Scene.FindAll(keepers);
        Assert.Equal([first], keepers);
    }

    [Fact]
    public void A_copy_that_wakes_inside_a_frame_is_destroyed_at_the_end_of_that_frame()
    {
        world.Scene.Load("Town");
        var first = Singleton<Keeper>.instance;
        Keeper? copy = null;
        var spawner = world.Create("Spawner").AddComponent<Hooks>();
        // The hook clears itself before creating the copy, so it acts once.
        spawner.OnUpdate = () => { spawner.OnUpdate = null; copy = world.Create("Copy").AddComponent<Keeper>(); };

        world.Step(Frame);

        Assert.True(copy!.GameObject.IsDestroyed);
        Assert.Same(first, Singleton<Keeper>.instance);
    }

    /// <summary>
    /// Destroying the holder also frees the claim: the next keeper becomes the instance instead of
    /// destroying itself as a copy.
    /// </summary>
    [Fact]
    public void The_instance_reads_as_null_once_its_object_is_destroyed()
    {
        world.Scene.Load("Town");
        world.Destroy(world.Scene.Find("Keeper"));

        Assert.Null(Singleton<Keeper>.instance);
        var next = world.Create("Next").AddComponent<Keeper>();
        Assert.Same(next, Singleton<Keeper>.instance);
    }

    [Fact]
    public void Destroy_inside_a_frame_waits_for_the_end_of_the_frame_and_between_frames_is_at_once()
    {
        var doomed = world.Create("Doomed");
        var probe = doomed.AddComponent<LifecycleProbe>();
        var seenDuringFrame = "";
        var killer = world.Create("Killer").AddComponent<Hooks>();
        killer.OnUpdate = () => { killer.OnUpdate = null; world.Destroy(doomed); };
        killer.OnLateUpdate = () =>
        {
            killer.OnLateUpdate = null;
            // Packs three observations into one string: not marked destroyed, still found by name,
            // OnDestroy not yet run. That gives "False True False".
            seenDuringFrame = $"{doomed.IsDestroyed} {world.Scene.Find("Doomed") != null} {probe.Calls.Contains("OnDestroy")}";
        };

        world.Step(Frame);

        Assert.Equal("False True False", seenDuringFrame);
        Assert.True(doomed.IsDestroyed);
        Assert.Equal("OnDestroy", probe.Calls[^1]);

        var now = world.Create("Now");
        var nowProbe = now.AddComponent<LifecycleProbe>();
        world.Destroy(now);
        Assert.True(now.IsDestroyed);
        // There is no Start in the list because no frame ran between creation and destruction.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], nowProbe.Calls);
    }

    /// <summary>
    /// A null path means the name must not be found: Hidden is inactive itself, UnderHidden only
    /// through its parent, and Gone is destroyed.
    /// </summary>
    [Theory]
    [InlineData("Gem", "Board/Row/Gem")]
    [InlineData("Row", "Board/Row")]
    [InlineData("Hidden", null)]
    [InlineData("UnderHidden", null)]
    [InlineData("Gone", null)]
    [InlineData("Nowhere", null)]
    public void Find_looks_through_the_whole_tree_for_an_active_live_object(string name, string? path)
    {
        var board = world.Create("Board");
        var row = world.Create("Row", board);
        world.Create("Gem", row);
        var hidden = world.Create("Hidden", board);
        world.Create("UnderHidden", hidden);
        hidden.SetActive(false);
        world.Destroy(world.Create("Gone", row));

        var found = world.Scene.Find(name);

        Assert.Equal(path, found == null ? null : PathOf(found));
        // Cutting off the leading "Board/" turns "Board/Row/Gem" into "Row/Gem", the path as seen
        // from board.
        if (path != null) Assert.Same(found, board.Find(path["Board/".Length..]));
    }

    /// <summary>
    /// Recurses up to the root, whose bare name starts the path.
    /// </summary>
    static string PathOf(GameObject o) => o.Parent == null ? o.Name : $"{PathOf(o.Parent)}/{o.Name}";

    [Fact]
    public void A_component_goes_through_its_lifecycle_in_order()
    {
        var o = world.Create("Life");
        var probe = o.AddComponent<LifecycleProbe>();
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);

        // Two frames give one Start and two Update and LateUpdate pairs. The next two steps add no
        // updates, one with the object inactive and one with the component disabled, and enabling
        // again does not repeat Start.
        world.RunFrames(2);
        o.SetActive(false);
        world.Step(Frame);
        o.SetActive(true);
        probe.Enabled = false;
        world.Step(Frame);
        probe.Enabled = true;
        world.Step(Frame);
        world.Destroy(o);

        Assert.Equal([
            "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate",
            "OnDisable", "OnEnable", "OnDisable", "OnEnable", "Update", "LateUpdate",
            "OnDisable", "OnDestroy"], probe.Calls);
    }

    [Theory]
    [InlineData(true, false, new[] { "OnDisable", "OnDestroy" })]
    [InlineData(false, false, new[] { "OnDestroy" })]
    [InlineData(true, true, new[] { "OnDisable", "OnDestroy" })]
    public void Destroying_one_component_disables_it_if_it_was_enabled_and_leaves_its_object(bool enabled, bool insideFrame, string[] last)
    {
        var o = world.Create("Holder");
        var probe = o.AddComponent<LifecycleProbe>();
        var other = o.AddComponent<LifecycleProbe>();
        world.Step(Frame);
        probe.Enabled = enabled;
        // Counted after Enabled is set, so the OnDisable caused by the setter is left out and a
        // disabled probe is expected to add only OnDestroy.
        var before = probe.Calls.Count;

        if (insideFrame)
        {
            var killer = world.Create("Killer").AddComponent<Hooks>();
            killer.OnUpdate = () => { killer.OnUpdate = null; world.Scene.Destroy(probe); };
        }
        else world.Scene.Destroy(probe);
        world.Step(Frame);

        // Updates are filtered out because a probe destroyed inside a frame may still be updated
        // before that frame ends.
        Assert.Equal(last, probe.Calls.Skip(before).Where(c => c is not ("Update" or "LateUpdate")));
        Assert.True(probe.IsDestroyed);
        Assert.Same(other, o.GetComponent<LifecycleProbe>());
        Assert.False(o.IsDestroyed);
        Assert.Equal("LateUpdate", other.Calls[^1]);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_becomes_active()
    {
        var parent = world.Create("Parent");
        parent.SetActive(false);
        // The child is active itself but sits under an inactive parent, which is enough to hold
        // back even Awake.
        var probe = world.Create("Child", parent).AddComponent<LifecycleProbe>();
        world.Step(Frame);
        Assert.Empty(probe.Calls);

        parent.SetActive(true);
        world.Step(Frame);

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], probe.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_does_not_disable_a_child_that_was_already_inactive()
    {
        var parent = world.Create("Parent");
        var child = world.Create("Child", parent);
        var probe = child.AddComponent<LifecycleProbe>();

        // The child's own inactive flag outlasts the parent's switching off and on, so OnDisable
        // appears once and destruction adds only OnDestroy.
        child.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        world.Destroy(parent);

        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], probe.Calls);
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_other_components_go_on()
    {
        var before = world.Create("Before").AddComponent<LifecycleProbe>();
        // Created between the two probes, so there is a healthy component on either side of the
        // one that throws. It throws in each of the three frames, hence three errors.
        var thrower = world.Create("Thrower").AddComponent<Hooks>();
        thrower.OnUpdate = () => throw new InvalidOperationException("broken update");
        var after = world.Create("After").AddComponent<LifecycleProbe>();

        world.RunFrames(3);

        Assert.Equal(3, before.Calls.Count(c => c == "Update"));
        Assert.Equal(3, after.Calls.Count(c => c == "Update"));
        var errors = log.At(LogLevel.Error);
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("broken update", e));
    }
}
