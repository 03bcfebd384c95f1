namespace Lumorra.Game.Objects;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// The reward of a coin group: once every coin of the group has been taken (the ring destroys each one), a
/// cheer-up word shows where the group's marked coin "perfectcoin" stood, and the group removes itself.
/// Children are scanned only until the marked coin is found; the last marked child in child order wins.
/// </summary>
public sealed class PerfectCoin : Behaviour
{
    public Vector3 lastCoinPos;
    public bool perfectCoinFound;

    protected override void Start() => perfectCoinFound = false;

    protected override void Update() => CoinGroupReward.Step(this, ref lastCoinPos, ref perfectCoinFound);
}

/// <summary>The same reward under its other name; groups carry one of the two.</summary>
public sealed class Perfect : Behaviour
{
    public Vector3 lastCoinPos;
    public bool perfectCoinFound;

    protected override void Start() => perfectCoinFound = false;

    protected override void Update() => CoinGroupReward.Step(this, ref lastCoinPos, ref perfectCoinFound);
}

/// <summary>One frame of a coin group's reward, shared by its two components.</summary>
static class CoinGroupReward
{
    public const string MarkedCoinName = "perfectcoin";
    public const string RewardPurpose = "cheerupflytext";

    public static void Step(Behaviour group, ref Vector3 lastCoinPos, ref bool perfectCoinFound)
    {
        var t = group.Transform;
        if (!perfectCoinFound)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.GameObject.Name != MarkedCoinName) continue;
                lastCoinPos = child.Position;
                perfectCoinFound = true;
            }
        }
        if (t.ChildCount == 0)
        {
            SoundsAndSfxHandler.CoinCollectSFXPlay();
            GameplayManager._instance?.CreateEfxFunc(lastCoinPos, RewardPurpose);
            Objects.Destroy(group.GameObject);
        }
    }
}
