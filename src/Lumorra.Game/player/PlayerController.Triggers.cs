using System.Collections;

namespace Lumorra.Game.Player;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>What the ring does when it enters a trigger volume of the level: told apart by tag alone.</summary>
public sealed partial class PlayerController
{
    public const string LevelFinishPurpose = "levelfinish";
    public const float FinishHideDelay = 0.4f;
    static readonly Vector3 FinishScale = new(0.7f, 0.7f, 0.7f);

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.GameObject.Tag;
        if (tag == Tags.left) { left = true; right = backward = forward = false; }
        else if (tag == Tags.right) { right = true; left = backward = forward = false; }
        else if (tag == Tags.forward) { forward = true; left = right = backward = false; }
        else if (tag == Tags.backward) { backward = true; left = right = forward = false; }
        else if (tag == Tags.ringpass)
        {
            lastScoredGroup = other.Transform.Parent;
            // A gate's wall gets out of the camera's way once passed.
            lastScoredGroup?.GameObject.GetComponentInChildren<PassedGateClear>()?.Clear();
            var gm = GameplayManager._instance;
            gm?.CreateEfxFunc(Transform.Position, "plus_10_flytext");
            if (other.GameObject.GetComponent<PassClearance>() is { } clearance && clearance.IsClose(Transform.LocalScale.X))
                gm?.ClosePassFunc(Transform.Position);
            // A short chime for every gate passed, lighter than the perfect target's, rising through a streak.
            gm?.StreakPassFunc(Transform.Position);
        }
        else if (tag == Tags.perfect)
        {
            var gm = GameplayManager._instance;
            var at = other.Transform.Position;
            gm?.CreateEfxFunc(at, "plus_50_flytext");
            gm?.CreateEfxFunc(at, "cheerupflytext");
            SoundsAndSfxHandler.CoinCollectThinSFXPlay();
            gm?.StreakPassFunc(at, chime: false); // the target has its own sound
        }
        else if (tag == Tags.coin) TakeCoinFunc(other.GameObject);
        else if (tag == Tags.Finish) LevelFinishFunc();
    }

    /// <summary>A coin the rim touched or the hole surrounded: counted once (it stops being a coin at once), then gone.</summary>
    public void TakeCoinFunc(GameObject coin)
    {
        if (!coin.CompareTag(Tags.coin)) return;
        coin.Tag = Tags.Untagged;
        SoundsAndSfxHandler.CoinCollectNormalSFXPlay();
        GameplayManager._instance?.CreateEfxFunc(coin.Transform.Position, "coinCollect2d");
        Objects.Destroy(coin);
    }

    /// <summary>The finish line: once per level it freezes the orientation, shrinks the ring and starts the reward count.</summary>
    void LevelFinishFunc()
    {
        if (StaticChecks.isLevelFinish) return;
        StaticChecks.isLevelFinish = true;
        left = right = forward = backward = false;
        Transform.LocalScale = FinishScale;
        var gm = GameplayManager._instance;
        if (gm != null) StartSequence(_finishRewardsBy == gm && _finishRewards != null ? _finishRewards : gm.LevelEndRewardResultFunc(), nameof(GameplayManager.LevelEndRewardResultFunc));
        gm?.ShakeMainCameraFunc();
        gm?.GamePlayVibrate(80);
        StartSequence(_finishHide ?? DelayFunc(LevelFinishPurpose), nameof(DelayFunc));
        _finishRewards = _finishHide = null;
        _finishRewardsBy = null;
        // Six star bursts around the ring, in its plane across the view: sideways is across the track where it
        // ends (a track finishing after a left turn runs along x, and x offsets would line the stars up along the view).
        var p = Transform.Position;
        var side = FinishSideways();
        for (int i = 0; i < FinishStars.Length; i++)
            gm?.CreateEfxFunc(p + side * FinishStars[i].X + Vector3.UnitY * FinishStars[i].Y, "showstars");
    }

    /// <summary>The level unit vector to the right of the track's direction at the ring (+x on a forward track).</summary>
    Vector3 FinishSideways()
    {
        var dir = CurrentPath()?.GetDirectionAtDistance(distanceTravelled) ?? Vector3.UnitZ;
        var side = Vector3.Cross(Vector3.UnitY, new Vector3(dir.X, 0, dir.Z));
        return side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
    }

    // The finish's sequences, made when the level starts so that crossing the line allocates nothing for them.
    IEnumerator? _finishRewards, _finishHide;
    GameplayManager? _finishRewardsBy;

    void PrepareFinish()
    {
        _finishHide = DelayFunc(LevelFinishPurpose);
        _finishRewardsBy = GameplayManager._instance;
        _finishRewards = _finishRewardsBy?.LevelEndRewardResultFunc();
    }

    static readonly Vector2[] FinishStars = { new(-2, 0), new(2, 0), new(0, 3), new(-3, 0), new(3, 0), new(0, 4) };

    /// <summary>"levelfinish": 0.4 s later control goes, the ring is shrunk again and hidden (its renderer and its skin's particles, never the object).</summary>
    public IEnumerator DelayFunc(string purpose)
    {
        if (purpose == LevelFinishPurpose)
        {
            yield return Wait.Seconds(FinishHideDelay);
            StaticChecks.canManualControl = false;
            Transform.LocalScale = FinishScale;
            var mesh = GetComponentInChildren<MeshRenderer>();
            if (mesh != null) mesh.Enabled = false;
            // A trail or sparkles would go on at the empty spot onto the completed card.
            GetComponent<PlayerSkinLook>()?.StopParticles();
            var gm = GameplayManager._instance;
            gm?.playerLifeStatusBarParent?.SetActive(false);
        }
        yield return null;
    }
}
