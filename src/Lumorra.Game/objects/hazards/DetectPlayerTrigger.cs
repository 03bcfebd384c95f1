using Lumorra.Engine;

namespace Lumorra.Game;

/// <summary>
/// The ring's hazard handler, on the ring's own collider: a touched obstacle or enemy costs one step of the
/// life bar, with a camera shake, a buzz and a sound. Each branch first re-tags the struck object "Untagged",
/// so one contact acts once and a struck piece never hurts again, whether or not it is removed.
/// </summary>
public sealed class DetectPlayerTrigger : Behaviour
{
    public const string PointTriggerName = "Point_Trigger";
    public const int ObstacleVibration = 30, EnemyVibration = 10, BreakableVibration = 50;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag(Tags.obstacle)) ObstacleHitFunc(other);
        else if (other.CompareTag(Tags.Enemy)) EnemyHitFunc(other);
        else if (other.CompareTag(Tags.enemy)) BreakableEnemyHitFunc(other);
    }

    void ObstacleHitFunc(GameObject piece)
    {
        piece.Tag = Tags.Untagged;
        ResetPlayerSpeedFunc();
        Feedback(ObstacleVibration);
        SoundsAndSfxHandler.PuckReleaseSFXPlay();
        RemoveObstacleFunc(piece);
        Damage();
    }

    void EnemyHitFunc(GameObject enemy)
    {
        enemy.Tag = Tags.Untagged;
        ResetPlayerSpeedFunc();
        Feedback(EnemyVibration);
        SoundsAndSfxHandler.PuckReleaseSFXPlay();
        DestroyReferenceFunc(enemy);
        Objects.Destroy(enemy);
        Damage();
    }

    void BreakableEnemyHitFunc(GameObject enemy)
    {
        // A breakable enemy does not slow the ring.
        enemy.Tag = Tags.Untagged;
        Feedback(BreakableVibration);
        SoundsAndSfxHandler.BallDieSFXPlay();
        DestroyReferenceFunc(enemy);
        var explosion = enemy.GetComponent<MeshExplosion>();
        if (explosion != null)
        {
            explosion.Explode();
            // The enemy sits under its own parent, which goes with it; a loose one goes alone.
            Objects.Destroy(enemy.Transform.Parent?.GameObject ?? enemy);
        }
        Damage();
    }

    /// <summary>
    /// What a hit removes depends on the piece's child count: one child, the piece (with its child); none, every
    /// "Point_Trigger" and every same-named piece under the same parent (the struck one included); two or more,
    /// nothing. Destruction takes effect at the end of the frame, so the walk sees the whole sibling list.
    /// A piece without a parent is a group of one: only it goes.
    /// </summary>
    public static void RemoveObstacleFunc(GameObject piece)
    {
        var t = piece.Transform;
        int children = t.ChildCount;
        if (children == 1)
        {
            Objects.Destroy(piece);
            return;
        }
        if (children != 0) return;
        var parent = t.Parent;
        if (parent == null)
        {
            // A group of one: only the piece itself can go.
            Objects.Destroy(piece);
            return;
        }
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i).GameObject;
            if (sibling.Name != PointTriggerName && sibling.Name != piece.Name) continue;
            // Going with this hit, it is disarmed now: a rim that touches several pieces of the group in the
            // same step pays once, not once per piece.
            if (sibling.CompareTag(Tags.obstacle)) sibling.Tag = Tags.Untagged;
            Objects.Destroy(sibling);
        }
    }

    /// <summary>An enemy may name one more object (a lantern, a shield) that goes when it is hit.</summary>
    static void DestroyReferenceFunc(GameObject enemy)
    {
        var reference = enemy.GetComponent<DestroyRefObj>();
        if (reference != null && !GameObject.IsNullOrDestroyed(reference.targetToDestroy)) reference.DestroyRefFunc();
    }

    static void ResetPlayerSpeedFunc()
    {
        var player = PlayerController._instance;
        if (player != null) player.playerAutoMoveSpeed = PlayerController.playerStartSpeed;
    }

    static void Feedback(int vibratePercentage)
    {
        var gm = GameplayManager._instance;
        if (gm == null) return;
        gm.ShakeMainCameraFunc();
        gm.GamePlayVibrate(vibratePercentage);
    }

    /// <summary>One step off the life bar; the controller ends the run when it empties.</summary>
    static void Damage() => GameplayManager._instance?.PlayerLifeStatusBarRefreshFunc(false);
}
