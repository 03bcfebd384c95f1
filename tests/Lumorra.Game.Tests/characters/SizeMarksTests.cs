namespace Lumorra.Game.Tests.Characters;

/// <summary>A random-size enemy shows its size class by shape: chevrons out past its rim (grow) or in its hole (shrink).</summary>
public class SizeMarksTests : GameTestBase
{
    [Theory]
    [InlineData(true, 0.7f, true)]
    [InlineData(true, 1.5f, true)]
    [InlineData(true, 1.6f, false)]
    [InlineData(true, 2.5f, false)]
    [InlineData(false, 0.9f, true)]
    [InlineData(false, 2.4f, false)]
    public void The_marks_stand_outside_for_grow_and_inside_for_shrink_at_their_own_size(bool hoop, float size, bool grow)
    {
        using var host = new HeadlessHost(new RuntimeOptions());
        var enemy = new GameObject("Enemy");
        // A hoop: hole along its y, stretched across; a frame: hole along its z, its face stretched.
        enemy.Transform.LocalScale = hoop ? new Vector3(size, 0.7f, size) : new Vector3(size, size, 0.5f);
        // The frame's marks stand on its diagonals, √2 farther out than its sides.
        float corner = hoop ? 1f : MathF.Sqrt(2f);
        float outer = PlayerController.RimOuter * corner, inner = PlayerController.RimInner * corner;
        var marks = SizeMarks.Build(enemy, new Material("mark", Color.White), holeAlongY: hoop, outerShare: outer, innerShare: inner);
        Assert.False(marks.GameObject.ActiveSelf); // nothing until the size is drawn
        marks.Show(size);

        Assert.True(marks.GameObject.ActiveSelf);
        Assert.Equal(grow, marks.needsLarge);
        foreach (var chevron in marks.chevrons)
        {
            float tip = Vector3.Distance(chevron.Position, enemy.Transform.Position);
            if (grow) Assert.True(tip > outer * size, $"tip {tip}");
            else Assert.True(tip < inner * size, $"tip {tip}");
            // Each arm ends farther from the centre than the tip for "shrink" (pointing in), nearer for "grow".
            foreach (var arm in chevron.Children)
            {
                float end = Vector3.Distance(arm.Position, enemy.Transform.Position);
                Assert.True(grow ? end < tip : end > tip, $"arm {end}, tip {tip}");
                // The holder undoes the enemy's stretch: every arm keeps its own size.
                var s = arm.LossyScale;
                Assert.Equal(SizeMarks.ArmLength, MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))), 3);
            }
        }
    }
}
