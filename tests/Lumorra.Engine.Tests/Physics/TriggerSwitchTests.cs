/*
 * Drops balls onto one pad while its trigger flag is switched on, off and on again, running the
 * host after each switch so the simulation can show whether the pad holds them.
 */
namespace Lumorra.Engine.Tests.Physics;

/// <summary>A volume that stops being a trigger starts holding bodies up, and the other way round.</summary>
public class TriggerSwitchTests : EngineTestBase
{
    static GameObject Ball(Vector3 at)
    {
        var ball = PhysicsFixture.Make("ball", at);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>().Mass = 1;
        return ball;
    }

    [Fact]
    public void A_pad_switched_from_trigger_to_solid_holds_the_next_ball_and_back_again_lets_it_fall()
    {
        GameObject? pad = null;
        using var host = PhysicsFixture.Open(_ =>
        {
            pad = PhysicsFixture.Make("pad", Vector3.Zero).WithBox(new Vector3(4, 0.5f, 4), trigger: true);
            pad.Log();
        });
        var first = Ball(new Vector3(0, 2, 0));
        host.Run(1.5f);
        Assert.True(first.Transform.Position.Y < -2, $"a trigger holds nothing up: the ball is at {first.Transform.Position.Y}");
        Assert.Equal(1, pad!.Log().Count("enter ball"));

        // The pad's top is at y = 0.25 and the ball's radius is 0.25, so a held ball rests with
        // its centre near 0.5, the middle of the accepted range.
        pad!.GetComponent<BoxCollider>()!.IsTrigger = false;
        var second = Ball(new Vector3(0, 2, 0));
        host.Run(1.5f);
        Assert.InRange(second.Transform.Position.Y, 0.2f, 0.8f);

        // The second ball is already resting on the pad, so the switch alone has to set it
        // falling.
        pad.GetComponent<BoxCollider>()!.IsTrigger = true;
        host.Run(1.5f);
        Assert.True(second.Transform.Position.Y < -2, $"a trigger again: the ball falls, at {second.Transform.Position.Y}");
    }
}
