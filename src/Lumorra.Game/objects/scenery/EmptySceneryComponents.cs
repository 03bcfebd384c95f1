using Lumorra.Engine;

namespace Lumorra.Game;

// Components the scenery templates carry without behaviour of their own: nothing reads their fields.

/// <summary>A marker of scenery that moves by tween.</summary>
public sealed class MoveTween : Behaviour { }

/// <summary>A marker of scenery that travels along the world axes.</summary>
public sealed class ObjectMoverInXYZDirection : Behaviour { }

/// <summary>A marker of scenery that turns about the world axes.</summary>
public sealed class ObjectRotateInXYZDirection : Behaviour { }

/// <summary>Particles for a bouncing ball; the switches are kept for the scene, not read.</summary>
public sealed class EmitParticlesOnBallBounce : Behaviour
{
    public ParticleSystem? pSystem;
    public bool emitOnCollision = true;
    public bool emitOnKick = true;
}

/// <summary>Particles for a bouncing kart.</summary>
public sealed class EmitParticlesOnKartBounce : Behaviour { }

/// <summary>Particles on landing; the switches are kept for the scene, not read.</summary>
public sealed class EmitParticlesOnLand : Behaviour
{
    public bool emitOnLand = true;
    public bool emitOnEnemyDeath = true;
}
