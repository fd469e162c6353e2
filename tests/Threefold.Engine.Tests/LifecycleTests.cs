/*
 * Checks which component callbacks run, when and in what order. Recorder components write their
 * tag and the callback's name to a shared journal, which tests compare with an exact sequence and
 * clear between steps. Components authored in the TestScene callback start once it has finished,
 * while those added later to an active object start at once. Spawner, Holder and LateHolder are
 * small components for the tests on spawning and copying.
 */
namespace Threefold.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Authored_scene_runs_created_enabled_first_fixed_frame_in_order_parent_first()
    {
        var journal = new List<string>();
        var scene = new TestScene(canvas =>
        {
            var parent = SceneObject.Create("Parent", canvas);
            // Journal and Tag can be set after AddComponent only because no callback runs during
            // the build.
            var a = parent.AddComponent<Recorder>(); a.Journal = journal; a.Tag = "p";
            var child = SceneObject.Create("Child", parent);
            var b = child.AddComponent<Recorder>(); b.Journal = journal; b.Tag = "c";
            // Nothing runs while the scene is being built.
            Assert.Empty(journal);
        });
        // The parent is both created and enabled before the child is created; the two steps are
        // not done in separate passes.
        Assert.Equal(["p:created", "p:enabled", "c:created", "c:enabled"], journal);
        journal.Clear();
        scene.Frame(0.02f);
        // Frames go phase by phase: every first call, then every fixed call, then every frame
        // call, with the parent ahead of the child in each. A frame of 0.02 seconds gives one
        // fixed call here.
        Assert.Equal(["p:first", "c:first", "p:fixed", "c:fixed", "p:frame", "c:frame"], journal);
    }

    [Fact]
    public void Frame_and_fixed_calls_run_by_order_value_then_by_enable_order()
    {
        var journal = new List<string>();
        Recorder a = null!;
        var scene = new TestScene(canvas =>
        {
            a = canvas.AddComponent<Recorder>(); a.Journal = journal; a.Tag = "a";
            // The lower value puts b ahead of a, though a was added earlier; a and c share the
            // default value and keep their enable order.
            var b = canvas.AddComponent<Recorder>(); b.Journal = journal; b.Tag = "b"; b.Order = -1;
            var c = canvas.AddComponent<Recorder>(); c.Journal = journal; c.Tag = "c";
        });
        // Uses up the first calls, so the journal compared below holds only fixed and frame calls.
        scene.Frame();
        journal.Clear();
        scene.Frame(0.02f);
        Assert.Equal(["b:fixed", "a:fixed", "c:fixed", "b:frame", "a:frame", "c:frame"], journal);

        // Switched off and on again, a component runs last among those of its value.
        a.Enabled = false;
        a.Enabled = true;
        journal.Clear();
        scene.Frame(0.02f);
        Assert.Equal(["b:fixed", "c:fixed", "a:fixed", "b:frame", "c:frame", "a:frame"], journal);
    }

    [Fact]
    public void Enable_and_disable_run_only_on_real_changes()
    {
        var journal = new List<string>();
        Recorder rec = null!;
        SceneObject parent = null!, child = null!;
        var scene = new TestScene(canvas =>
        {
            parent = SceneObject.Create("Parent", canvas);
            child = SceneObject.Create("Child", parent);
            rec = child.AddComponent<Recorder>();
            rec.Journal = journal;
        });
        journal.Clear();

        // The component is live only while its own switch, its object and the object's parent are
        // all on, and a callback is due only when that combined state flips. These eight steps
        // flip it twice: off at the second, on at the seventh.
        child.SetActive(true);             // already active
        parent.SetActive(false);           // child leaves the hierarchy: one disable
        child.SetActive(false);            // still inactive in the hierarchy: nothing
        parent.SetActive(true);            // child itself is off: nothing
        rec.Enabled = false;               // object inactive: nothing
        child.SetActive(true);             // component switched off: nothing
        rec.Enabled = true;                // now really enabled
        rec.Enabled = true;                // repeat: nothing
        Assert.Equal([":disabled", ":enabled"], journal);
        _ = scene;
    }

    [Fact]
    public void Component_on_inactive_object_is_created_and_enabled_only_when_the_object_activates()
    {
        var journal = new List<string>();
        var scene = new TestScene();
        var obj = SceneObject.Create("Hidden", scene.Canvas);
        // The object is off before the component is attached, so even the created call has to wait
        // for activation.
        obj.SetActive(false);
        // Journal is set before attaching, so a callback made too early by AddComponent would be
        // recorded and fail the Assert.Empty below.
        var rec = new Recorder { Journal = journal };
        obj.AddComponent(rec);
        scene.Frames(2);
        Assert.Empty(journal);
        obj.SetActive(true);
        scene.Frame(0.02f);
        Assert.Equal([":created", ":enabled", ":first", ":fixed", ":frame"], journal);
    }

    [Fact]
    public void Objects_added_while_a_subtree_switches_on_are_created_at_once()
    {
        SceneObject parent = null!;
        Spawner spawner = null!;
        var scene = new TestScene(c =>
        {
            parent = SceneObject.Create("Screen", c);
            spawner = SceneObject.Create("Board", parent).AddComponent<Spawner>();
            spawner.Slot = SceneObject.Create("Slot", parent);
            // Switched off during the build, so the board's OnEnabled first runs at the
            // SetActive(true) below, in the middle of switching on the subtree.
            parent.SetActive(false);
        });
        parent.SetActive(true);
        // The slot comes after the board in the tree, yet it is already active when the board
        // fills it, so what the board adds is created before the board goes on.
        Assert.True(spawner.CreatedWhenSpawned);
        _ = scene;
    }

    private sealed class Spawner : Component
    {
        public SceneObject Slot = null!;
        public bool CreatedWhenSpawned;

        protected override void OnEnabled()
        {
            var tile = SceneObject.Create("Tile", Slot).AddComponent<Holder>();
            // Read straight after AddComponent, inside the callback: it is true only if OnCreated
            // of the new component ran before AddComponent returned.
            CreatedWhenSpawned = tile.WasCreated;
        }
    }

    [Fact]
    public void Destroy_is_immediate_disables_then_destroys_and_hides_from_lookups()
    {
        var journal = new List<string>();
        var scene = new TestScene();
        var slot = SceneObject.Create("Slot", scene.Canvas);
        var tile = SceneObject.Create("Tile", slot);
        var rec = tile.AddComponent<Recorder>();
        rec.Journal = journal;
        var inner = SceneObject.Create("Inner", tile).AddComponent<Recorder>();
        inner.Journal = journal;
        inner.Tag = "i";
        journal.Clear();

        SceneObject.Destroy(tile);
        // Disabling runs over the whole subtree from the parent down before anything is destroyed;
        // destroying then runs from the child up, so a component's OnDestroyed comes after those
        // of the objects inside it.
        Assert.Equal([":disabled", "i:disabled", "i:destroyed", ":destroyed"], journal);
        // Inactive objects are included in the search, so a null result means that the tile has
        // left the tree and is not merely switched off.
        Assert.Null(slot.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.True(tile.IsDestroyed);
        Assert.False(rec.IsAlive);
        journal.Clear();
        // Later frames must not call a destroyed component.
        scene.Frames(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void Template_copy_takes_authored_values_and_redirects_references_into_the_copy()
    {
        var scene = new TestScene();
        var template = SceneObject.CreateTemplate("Template");
        var child = SceneObject.Create("Child", template);
        var holder = template.AddComponent<Holder>();
        // Target lies inside the template and Outside does not. The copy must point to its own
        // child for the first and keep the same object for the second.
        holder.Target = child;
        holder.Outside = scene.Canvas;
        holder.Number = 7;
        holder.Values.Add(1);
        var button = template.AddComponent<Button>();
        // The listener is a method bound to the template's holder. Pressing the copy's button must
        // raise the copy's count to 1 and leave the template's at 0.
        button.OnClick.Add(holder.Clicked);

        var copy = SceneObject.Instantiate(template, scene.Canvas);
        var copied = copy.GetComponent<Holder>()!;
        Assert.Equal(7, copied.Number);
        Assert.Same(copy.FindChild("Child"), copied.Target);
        Assert.Same(scene.Canvas, copied.Outside);
        Assert.Empty(copied.Values);                 // run-time list: the copy's own
        Assert.True(copied.WasCreated);
        copy.GetComponent<Button>()!.Press();        // listener rebound to the copy
        Assert.Equal(1, copied.Clicks);
        Assert.Equal(0, holder.Clicks);
    }

    [Fact]
    public async Task Copies_made_while_and_after_the_copy_code_is_prepared_in_the_background_are_alike()
    {
        var scene = new TestScene();
        var template = SceneObject.CreateTemplate("Template");
        var child = SceneObject.Create("Child", template);
        var holder = template.AddComponent<LateHolder>();
        holder.Target = child;
        holder.Number = 9;

        // The first copy races the worker that compiles the same code.
        var prepared = SceneObject.PrepareCopies(template);
        // The preparation is deliberately not awaited before this copy, so it may still be
        // running; the copy has to be complete either way.
        var during = SceneObject.Instantiate(template, scene.Canvas);
        // From here on the prepared code is finished, so the next copy takes the other side of the
        // race.
        await prepared.WaitAsync(TimeSpan.FromSeconds(10));
        var after = SceneObject.Instantiate(template, scene.Canvas);
        foreach (var copy in new[] { during, after })
        {
            var copied = copy.GetComponent<LateHolder>()!;
            Assert.Equal(9, copied.Number);
            Assert.Same(copy.FindChild("Child"), copied.Target);
        }
    }

    /// <summary>A type no other test copies, so its copy code is made by the test that uses it.</summary>
    private sealed class LateHolder : Component
    {
        public SceneObject? Target;
        public int Number;
    }

    private sealed class Holder : Component
    {
        public SceneObject? Target;
        public SceneObject? Outside;
        public int Number;
        /// <summary>
        /// The attribute keeps this list out of copying: the template's holds one value, the copy
        /// starts with its own empty list. The unmarked fields beside it are copied.
        /// </summary>
        [RuntimeState] public List<int> Values = new();
        public int Clicks;
        public bool WasCreated;
        protected override void OnCreated() => WasCreated = true;
        public void Clicked() => Clicks++;
    }
}
