/*
 * Tests the explosion that hides an object's renderer and replaces it with a cloud of small cubes.
 * Crate builds a red object of scale 2 with a renderer and ten fragments to make; a test calls
 * Explode, which returns the root of the cloud or null when nothing was made, and then runs the
 * host to follow the fragments. All tests share the seeded host made in the constructor, which
 * must exist before Crate creates objects.
 */
namespace Lumorra.Engine.Tests.Effects;

public sealed class MeshExplosionTests : EngineTestBase
{
    readonly HeadlessHost _host;

    // Made here, not in a field initializer: those run before the base has reset.
    public MeshExplosionTests() => _host = new(new RuntimeOptions { Seed = 3 });

    /// <summary>
    /// Teardown runs in the reverse order of construction: the host goes first, then the base
    /// resets the engine's statics.
    /// </summary>
    public override void Dispose() { _host.Dispose(); base.Dispose(); }

    static (GameObject go, MeshRenderer renderer, MeshExplosion boom) Crate()
    {
        var go = new GameObject("Crate");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LocalScale = new Vector3(2);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("Crate", Color.Red);
        var boom = go.AddComponent<MeshExplosion>();
        boom.FragmentCount = 10;
        return (go, r, boom);
    }

    /// <summary>
    /// Averaging over the fragments makes the checks depend on the cloud as a whole, not on where
    /// one random fragment flies.
    /// </summary>
    static float MeanDistance(GameObject root, Vector3 center) =>
        root.Transform.Children.Average(c => Vector3.Distance(c.Position, center));

    [Fact]
    public void Explode_hides_the_renderer_and_makes_fragments_of_its_colour_outside_the_object()
    {
        var (go, renderer, boom) = Crate();
        var root = boom.Explode();

        Assert.NotNull(root);
        Assert.False(renderer.Enabled);
        Assert.True(boom.HasExploded);
        // The cloud has no parent, which lets it outlive the object that exploded.
        Assert.Null(root!.Transform.Parent);
        Assert.Equal(10, root.Transform.ChildCount);
        foreach (var child in root.Transform.Children)
        {
            var mr = child.GameObject.GetComponent<MeshRenderer>()!;
            Assert.Equal(MeshKind.Cube, mr.Shape.Kind);
            Assert.Equal(Color.Red, mr.SharedMaterial!.Color);
            Assert.True(mr.Enabled);
            // They start inside the object's volume (2 × 2 × 2 around its centre).
            var d = child.Position - go.Transform.Position;
            // With a scale of 2 each half side is 1, and the extra 0.001 absorbs rounding.
            Assert.True(MathF.Abs(d.X) <= 1.001f && MathF.Abs(d.Y) <= 1.001f && MathF.Abs(d.Z) <= 1.001f);
        }
    }

    [Fact]
    public void Fragments_fly_apart_fall_and_are_gone_after_their_life_even_when_the_object_is_destroyed()
    {
        var (go, _, boom) = Crate();
        // Taken before the object is destroyed, because the distances are still measured from here
        // afterwards.
        var center = go.Transform.Position;
        var root = boom.Explode()!;
        Objects.Destroy(go);
        float start = MeanDistance(root, center);
        float startY = root.Transform.Children.Average(c => c.Position.Y);

        _host.Run(0.5f);
        Assert.True(go.IsDestroyed);
        Assert.False(root.IsDestroyed);
        Assert.True(MeanDistance(root, center) > start + 1f);

        // One second in, the average height must be below the start, so gravity has overcome any
        // upward throw. The fragments are also fading by now, but still exist.
        _host.Run(0.5f);
        Assert.True(root.Transform.Children.Average(c => c.Position.Y) < startY);
        var material = root.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.True(material.Color.a < 1f);

        // At 1.3 s in total the life must be over, and the root has to go along with its
        // fragments.
        _host.Run(0.3f);
        Assert.True(root.IsDestroyed);
        Assert.All(root.Transform.Children, c => Assert.True(c.GameObject.IsDestroyed));
    }

    [Fact]
    public void A_second_explosion_does_nothing()
    {
        var (_, _, boom) = Crate();
        Assert.NotNull(boom.Explode());
        Assert.Null(boom.Explode());
    }

    [Fact]
    public void Without_a_renderer_it_warns_and_makes_nothing()
    {
        var boom = new GameObject("Ghost").AddComponent<MeshExplosion>();
        Assert.Null(boom.Explode());
        // A refused explosion leaves the flag false, so HasExploded is true only when fragments
        // were really made.
        Assert.False(boom.HasExploded);
        Assert.Contains(_host.Runtime.Log.Lines, l => l.Contains("no mesh renderer"));
    }

    [Fact]
    public void Extra_velocity_pushes_the_whole_cloud()
    {
        var (go, _, boom) = Crate();
        var center = go.Transform.Position;
        var root = boom.Explode(new Vector3(0, 0, 20))!;
        // A push of 20 for 0.3 s carries the cloud about 6 along z; asking for 4 leaves room for
        // the random spread.
        _host.Run(0.3f);
        Assert.True(root.Transform.Children.Average(c => c.Position.Z) > center.Z + 4f);
    }
}
