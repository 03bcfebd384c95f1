using static Lumorra.Engine.Tests.Physics.PhysicsFixture;

namespace Lumorra.Engine.Tests.Physics;

public class Physics2DTests : EngineTestBase
{
    // Marker A: 2 × 2 at the origin with a Rigidbody2D. Volume B: size 2 at x, scaled.
    [Theory]
    [InlineData(2f, 1f, true, 1)]       // edges touch exactly
    [InlineData(2.001f, 1f, true, 0)]   // a hair apart
    [InlineData(3f, 2f, true, 1)]       // scale 2: half width 2, touching again
    [InlineData(3.001f, 2f, true, 0)]
    [InlineData(1f, 0.5f, true, 1)]     // overlapping, scaled down
    [InlineData(1.6f, 0.5f, true, 0)]   // scaled down to a gap
    [InlineData(1f, 1f, false, 0)]      // neither side has a Rigidbody2D
    public void Box_triggers_enter_once_with_scaled_sizes(float x, float scale, bool body, int expected)
    {
        ContactLog a = null!, b = null!;
        using var host = Open(_ =>
        {
            var ga = Make("Marker", Vector3.Zero);
            ga.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
            if (body) ga.AddComponent<Rigidbody2D>();
            var gb = Make("Volume", new Vector3(x, 0, 0));
            gb.Transform.LocalScale = new Vector3(scale, scale, 1);
            gb.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
            a = ga.Log(); b = gb.Log();
        });
        host.Run(0.2f);
        Assert.Equal(expected, a.Count("enter2d Volume"));
        Assert.Equal(expected, b.Count("enter2d Marker"));
    }

    [Fact]
    public void Offset_moves_the_box_and_reentry_counts_again()
    {
        GameObject marker = null!;
        ContactLog log = null!;
        using var host = Open(_ =>
        {
            marker = Make("Marker", new Vector3(-5, 0, 0));
            var box = marker.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1, 1);
            box.Offset = new Vector2(5, 0);     // the box sits at the origin
            marker.AddComponent<Rigidbody2D>();
            Make("Volume", Vector3.Zero).AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
            log = marker.Log();
        });
        host.Run(0.1f);
        marker.Transform.Position = new Vector3(-10, 0, 0);
        host.Run(0.1f);
        marker.Transform.Position = new Vector3(-5, 0, 0);
        host.Run(0.1f);
        Assert.Equal(new[] { "enter2d Volume", "enter2d Volume" }, log.Events);
    }
}
