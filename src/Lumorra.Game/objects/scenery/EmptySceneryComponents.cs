namespace Lumorra.Game.Objects.Scenery;

// Components the scenery templates carry without behaviour of their own: nothing reads their fields, and being
// plain components they cost nothing per frame.

/// <summary>A marker of scenery that moves by tween.</summary>
public sealed class MoveTween : Component { }

/// <summary>A marker of scenery that travels along the world axes.</summary>
public sealed class ObjectMoverInXYZDirection : Component { }

/// <summary>A marker of scenery that turns about the world axes.</summary>
public sealed class ObjectRotateInXYZDirection : Component { }

/// <summary>Particles for a bouncing ball; the switches are kept for the scene, not read.</summary>
public sealed class EmitParticlesOnBallBounce : Component
{
    public ParticleSystem? pSystem;
    public bool emitOnCollision = true;
    public bool emitOnKick = true;
}

/// <summary>Particles for a bouncing kart.</summary>
public sealed class EmitParticlesOnKartBounce : Component { }

/// <summary>Particles on landing; the switches are kept for the scene, not read.</summary>
public sealed class EmitParticlesOnLand : Component
{
    public bool emitOnLand = true;
    public bool emitOnEnemyDeath = true;
}
