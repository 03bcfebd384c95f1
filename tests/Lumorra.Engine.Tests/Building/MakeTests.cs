/*
 * Builds objects through chained Make calls inside a hosted scene and checks that a child inherits
 * template or live status from its parent, and that its position and rect values land as given.
 */
namespace Lumorra.Engine.Tests.Building;

/// <summary>The object builder: children take their parent's kind, setters place them in the parent's frame.</summary>
public class MakeTests : EngineTestBase
{
    [Fact]
    public void Children_are_templates_under_templates_and_live_under_live_objects()
    {
        using var host = Fixture.Host();
        var template = Make.Template("piece");
        var part = Make.Child(template, "part").SetLocalPosition(new Vector3(0, 1, 0)).AddMesh(MeshShape.Cube, new Material("m", Color.White));
        Assert.True(part.IsTemplate);
        Assert.Same(template.Transform, part.Transform.Parent);
        Assert.NotNull(part.GetComponent<MeshRenderer>());

        var live = Make.Entity("live", new Vector3(10, 0, 0));
        live.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = Make.Child(live, "child").SetLocalPosition(new Vector3(0, 0, 2)).SetTag("coin");
        Assert.False(child.IsTemplate);
        Assert.Equal("coin", child.Tag);
        // A 90 degree yaw turns the child's local offset (0, 0, 2) into (2, 0, 0); added to the
        // parent at (10, 0, 0), that gives (12, 0, 0). The tolerance absorbs rounding in the
        // rotation.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Transform.Position) < 1e-4f);

        var rect = Make.Child(live, "rect").AddRect(new Vector2(0, 1), new Vector2(5, -5), new Vector2(30, 40));
        Assert.Equal(new Vector2(0, 1), rect.AnchorMin);
        Assert.Equal(rect.AnchorMin, rect.AnchorMax);
        Assert.Equal(new Vector2(30, 40), rect.SizeDelta);
    }
}
