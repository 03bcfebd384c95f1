/*
 * Checks the engine's vector and object plumbing: Euler conversion, parenting, object copying and
 * seeded random numbers. The pure maths and random tests call the engine directly, while those
 * that create game objects first open a host through Fixture.Host and keep it alive for the test.
 * The copy tests build a template carrying a Linker, whose fields hold references in several
 * shapes, then instantiate it and compare the references on both sides by identity. Near does the
 * vector comparisons, by distance and not by component.
 */
namespace Lumorra.Engine.Tests.Core;

public class TransformAndCopyTests : EngineTestBase
{
    /// <summary>
    /// The distance must be strictly below eps, so an eps of zero would reject even equal vectors.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // euler, input, expected: yaw 90 turns forward to the right
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        // pitch 90 tips forward down
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        // x is applied before y: forward goes down first and stays down
        { new(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        // z is applied before x: right rolls up, then tips forward
        { new(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_apply_z_then_x_then_y(Vector3 euler, Vector3 input, Vector3 expected) =>
        Near(expected, Vector3.Transform(input, EulerMath.FromEuler(euler)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 45, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // The angles are compared as plain numbers, so ToEuler has to return the same
        // representation and not just the same rotation: 270 coming back as -90 would miss by 360.
        // The tolerance of 0.01 is in degrees.
        var back = EulerMath.ToEuler(EulerMath.FromEuler(new Vector3(x, y, z)));
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void World_pose_follows_the_parent_and_set_parent_keeps_world_or_local_pose()
    {
        using var host = Fixture.Host();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(10, 0, 4);
        // Keeping the world pose means solving for the local one. The child is (0, 0, 4) from the
        // parent; undoing the 90 degree yaw gives (-4, 0, 0), and dividing by the scale of 2 gives
        // (-2, 0, 0).
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(10, 0, 4), child.Transform.Position);
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);

        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Here the local pose is kept and the world pose moves: (0, 0, 1) is scaled to (0, 0, 2),
        // turned to (2, 0, 0) and added to the parent's (10, 0, 0), giving 12 on x.
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), other.Transform.LocalPosition);
        Near(new Vector3(12, 0, 0), other.Transform.Position);
        Assert.Equal(2, parent.Transform.ChildCount);
        // Children keep the order in which they were attached, so the second one is at index 1.
        Assert.Same(other.Transform, parent.Transform.GetChild(1));
    }

    /// <summary>
    /// One field for each way a component can hold a reference, since a copier must handle them
    /// separately: an object, another object's component, itself, an array, a list, and a plain
    /// number that is just carried over.
    /// </summary>
    sealed class Linker : Behaviour
    {
        public GameObject? child;
        public Transform? outside;
        public Linker? self;
        public Transform[] list = Array.Empty<Transform>();
        public List<GameObject> gos = new();
        public int number;
    }

    [Fact]
    public void A_copy_points_into_itself_and_shares_what_lies_outside()
    {
        using var host = Fixture.Host();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("tpl");
        var kid = GameObject.CreateTemplate("kid");
        kid.Transform.SetParent(template.Transform);
        var link = template.AddComponent<Linker>();
        link.child = kid;
        link.outside = outside.Transform;
        link.self = link;
        link.list = new[] { kid.Transform, outside.Transform };
        link.gos = new List<GameObject> { kid };
        link.number = 7;

        // The rule tested below: a reference to something inside the template's hierarchy is
        // redirected to its counterpart in the copy, and a reference to anything else stays as it
        // is.
        var copy = Objects.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var cl = copy.GetComponent<Linker>()!;
        var copyKid = copy.Transform.GetChild(0).GameObject;
        Assert.NotSame(kid, copyKid);
        Assert.Same(copyKid, cl.child);
        Assert.Same(outside.Transform, cl.outside);
        Assert.Same(cl, cl.self);
        Assert.Same(copyKid.Transform, cl.list[0]);
        Assert.Same(outside.Transform, cl.list[1]);
        // The array must be a new one, or writing the copy's entries would also change the
        // template's.
        Assert.NotSame(link.list, cl.list);
        Assert.Same(copyKid, cl.gos[0]);
        // Redirecting the copy's list must leave the template's own list pointing at the
        // template's child.
        Assert.Same(kid, link.gos[0]);
        Assert.Equal(7, cl.number);
        Near(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.False(copy.IsTemplate);
        Assert.True(copyKid.ActiveInHierarchy);
    }

    [Fact]
    public void Copies_of_lists_compile_no_new_code_once_warm_even_across_full_collections()
    {
        using var host = Fixture.Host();
        var template = GameObject.CreateTemplate("tpl");
        template.AddComponent<Linker>().gos = new List<GameObject> { template };
        // The forced full collection gives anything held only by weak references the chance to go,
        // so code cached that way would have to be compiled again in the next round.
        void CopyAndCollect()
        {
            for (int i = 0; i < 3; i++) Objects.Instantiate(template);
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        for (int i = 0; i < 5; i++) CopyAndCollect();
        // Five rounds, 15 copies, come before this reading. The count covers this thread alone,
        // and the next 60 copies may add at most 3 methods.
        long warm = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        for (int i = 0; i < 20; i++) CopyAndCollect();
        // A level load copies hundreds of templates; code compiled per copy grew the process for ever.
        Assert.InRange(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - warm, 0, 3);
    }

    [Fact]
    public void Random_whole_numbers_exclude_the_upper_bound_and_floats_stay_within_both()
    {
        var r = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++) seen.Add(r.Range(2, 11));
        // The expected set is 2 to 10, nine values. With 5000 draws the chance of missing one is
        // negligible, and the fixed seed makes the outcome repeatable.
        Assert.Equal(Enumerable.Range(2, 9).ToHashSet(), seen);
        for (int i = 0; i < 5000; i++) Assert.InRange(r.Range(0.3f, 0.6f), 0.3f, 0.6f);
        // An empty span, with both bounds equal, returns the bound for whole numbers too, although
        // the upper bound is otherwise excluded.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(0.7f, r.Range(0.7f, 0.7f));
        var a = new GameRandom(9); var b = new GameRandom(9);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
    }
}
