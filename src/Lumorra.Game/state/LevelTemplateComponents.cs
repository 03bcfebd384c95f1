namespace Lumorra.Game.State;

/// <summary>Which ring a level is built for. No ring exists for <see cref="triangleRing"/>.</summary>
public enum playerType
{
    circleRing = 0,
    squareRing = 1,
    triangleRing = 2,
}

/// <summary>On the root of every level template: the ring the level is built for.</summary>
public sealed class CurrentPlayerType : Behaviour
{
    public playerType _thisPlayerType;
}

/// <summary>Placed in a level: how many breakable objects the level asks for.</summary>
public sealed class LevelsVariables : Behaviour
{
    public int breakableObjCount = 1;

    protected override void Start()
    {
        StaticChecks.brokenObjCount = 0;
        StaticChecks.minObjBreakToCompleteLevel = breakableObjCount;
    }
}

/// <summary>On a progress marker volume tagged "levelprogress": the whole percentage it stands for.</summary>
public sealed class LevelProgress : Behaviour
{
    public int currentProgress;
}
