/*
 * Checks TemplatePool, which hands out copies of a template and takes them back when they are
 * destroyed. Take gives a free copy if there is one, Objects.Destroy followed by a step returns
 * it, and Prepare makes switched-off copies ahead of time. The tests change or destroy copies
 * during one use and then check that the next use starts from the template's state. The last two
 * measure that reuse allocates nothing and that the first Take compiles nothing.
 */
namespace Lumorra.Engine.Tests.Core;

public sealed class TemplatePoolTests : EngineTestBase
{
    /// <summary>An effect that ends itself, as the game's fly texts do: destroyed a second after it started.</summary>
    sealed class SelfEnding : Behaviour
    {
        /// <summary>
        /// Both fields belong to the state the pool has to restore: starts goes back to 0 and life
        /// to 1 whenever a copy is taken again.
        /// </summary>
        public int starts;
        public float life = 1f;
        protected internal override void Start() { starts++; Objects.Destroy(GameObject, life); }
    }

    /// <summary>
    /// Sets values that differ from the defaults on the root and on a child, so a test can tell a
    /// restored copy from a blank one at both levels.
    /// </summary>
    static GameObject Template()
    {
        var t = GameObject.CreateTemplate("flyText");
        t.Transform.LocalPosition = new Vector3(1, 2, 3);
        t.AddComponent<Text>().Value = "+1";
        t.AddComponent<SelfEnding>();
        var child = GameObject.CreateTemplate("glow");
        child.Transform.SetParent(t.Transform, false);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        return t;
    }

    [Fact]
    public void A_copy_that_ends_goes_back_and_comes_out_again_as_fresh_as_a_new_copy()
    {
        using var host = Fixture.Host();
        var pool = TemplatePool.Of(host.Runtime);
        var template = Template();
        var parent = new GameObject("canvas").Transform;
        var first = pool.Take(template, parent);
        // Changes a component, the root's transform and the child's transform, so that the reuse
        // has something to undo in each.
        first.GetComponent<Text>()!.Value = "+50";
        first.Transform.LocalPosition = new Vector3(9, 9, 9);
        first.Transform.GetChild(0).LocalScale = Vector3.One;
        // The copy ends one second after its Start, which runs in the first frame; the extra 0.05
        // s covers that frame and the return.
        host.Run(1.05f);
        Assert.True(first.IsDestroyed);          // to whoever held it, that use is over
        Assert.Equal(1, pool.FreeCount(template));

        var again = pool.Take(template, parent, position: new Vector3(0, 5, 0));
        // The same object comes back, so a reference kept from the first use is live again and now
        // points at the second.
        Assert.Same(first, again);
        Assert.False(again.IsDestroyed);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal("+1", again.GetComponent<Text>()!.Value);
        Assert.Equal(new Vector3(0, 5, 0), again.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), again.Transform.GetChild(0).LocalScale);
        Assert.Equal(0, again.GetComponent<SelfEnding>()!.starts);   // its fields are the template's again
        host.Step();
        Assert.Equal(1, again.GetComponent<SelfEnding>()!.starts);   // and it starts again
        Assert.Equal(0, pool.FreeCount(template));
    }

    [Fact]
    public void A_part_destroyed_during_use_is_switched_off_and_back_on_with_the_next_use()
    {
        using var host = Fixture.Host();
        var pool = TemplatePool.Of(host.Runtime);
        var template = Template();
        var copy = pool.Take(template, null);
        var glow = copy.Transform.GetChild(0).GameObject;
        // Destroys only a part of the copy. The pool needs the whole tree for the next use, so the
        // part is switched off and kept, as the Same check below shows.
        Objects.Destroy(glow);
        host.Step();
        Assert.False(glow.ActiveSelf);
        host.Run(1.05f);
        var again = pool.Take(template, null);
        Assert.Same(glow, again.Transform.GetChild(0).GameObject);
        Assert.True(glow.ActiveInHierarchy);
    }

    [Fact]
    public void A_destruction_still_pending_from_an_earlier_use_does_not_end_the_next_one()
    {
        using var host = Fixture.Host();
        var pool = TemplatePool.Of(host.Runtime);
        var template = Template();
        var copy = pool.Take(template, null);
        host.Step();                              // Start asks for the end in 1 s
        Objects.Destroy(copy);                    // ended early by someone else
        host.Step();
        var again = pool.Take(template, null);
        // Moves this use's own end to five seconds. If the copy ends within the 1.5 s that follow,
        // it can only be through the request left from the first use.
        again.GetComponent<SelfEnding>()!.life = 5f;
        host.Run(1.5f);
        Assert.False(again.IsDestroyed);
    }

    [Fact]
    public void Copies_destroyed_with_their_parent_leave_the_pool_and_prepared_copies_wait_switched_off()
    {
        using var host = Fixture.Host();
        var pool = TemplatePool.Of(host.Runtime);
        var template = Template();
        var parent = new GameObject("level");
        pool.Prepare(template, parent.Transform, 3);
        Assert.Equal(3, pool.FreeCount(template));
        Assert.All(parent.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        // The free copies hang below this parent and go with it. The pool has to forget them, or
        // the next Take would hand out a destroyed object.
        Objects.Destroy(parent);
        host.Step();
        Assert.Equal(0, pool.FreeCount(template));
        var fresh = pool.Take(template, null);
        Assert.False(fresh.IsDestroyed);
        Assert.Null(fresh.Transform.Parent);
    }

    [Fact]
    public void Taking_and_returning_after_the_first_use_allocates_nothing()
    {
        using var host = Fixture.Host();
        var pool = TemplatePool.Of(host.Runtime);
        var template = GameObject.CreateTemplate("burst");
        template.AddComponent<Text>().Value = "x";
        var parent = new GameObject("parent").Transform;
        pool.Prepare(template, parent, 2);
        // Three full rounds first, so code is compiled and lists have grown before the allocation
        // counter is read.
        for (int i = 0; i < 3; i++) { Objects.Destroy(pool.Take(template, parent)); host.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each copy is returned within its own round, so two prepared copies last for all 50. The
        // position changes each time, which keeps the placing of a copy in the measurement.
        for (int i = 0; i < 50; i++) { Objects.Destroy(pool.Take(template, parent, new Vector3(i, 0, 0))); host.Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Plain settings only, and each used by one test alone: nothing of theirs is compiled before it runs.
    sealed class WarmedFirst : Component { public int count = 3; public float size = 2f; public string label = "a"; }
    /// <summary>
    /// Starts with values other than those of WarmedFirst; the count of 4 proves at the end that
    /// the copy came from this template.
    /// </summary>
    sealed class WarmedSecond : Component { public int count = 4; public float size = 1f; public string label = "b"; }

    [Fact]
    public void A_prepared_template_is_taken_for_the_first_time_without_compiling_anything()
    {
        using var host = Fixture.Host();
        var pool = TemplatePool.Of(host.Runtime);
        var parent = new GameObject("parent").Transform;
        // Taking and returning once with another template compiles the pool's own code.
        var other = GameObject.CreateTemplate("other");
        other.AddComponent<WarmedFirst>();
        pool.Prepare(other, parent, 1);
        Objects.Destroy(pool.Take(other, parent));
        host.Step();
        // A second Take after the return runs the reuse path as well, so that its code is compiled
        // before counting.
        pool.Take(other, parent);

        var template = GameObject.CreateTemplate("effect");
        template.AddComponent<WarmedSecond>();
        // The work specific to WarmedSecond has to be done here, since the counter is read right
        // after.
        pool.Prepare(template, parent, 1);
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var copy = pool.Take(template, parent);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        // Checked after the count was taken, so whatever this GetComponent call compiles for the
        // new type is not included.
        Assert.Equal(4, copy.GetComponent<WarmedSecond>()!.count);
        // A copier made at load but compiled on its first call would be compiled here: in play, at an effect's first reuse.
        Assert.Equal(0, compiled);
    }
}
