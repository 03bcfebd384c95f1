namespace Lumorra.Game.Objects.Hazards;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// The ring's hazard handler, on the ring's own collider: a touched obstacle or enemy costs one step of the
/// life bar, with a camera shake, a buzz and a sound. Each branch first re-tags the struck object "Untagged",
/// so one contact acts once and a struck piece never hurts again, whether or not it is removed. What a hit
/// removes breaks into flying, fading fragments rather than vanishing.
/// <para>A graze has one outcome, decided by what the ring met first: a rim that strikes a gate before the ring
/// reached its opening breaks it, costs life and scores nothing there (the group's scoring volumes are
/// disarmed); a ring that has already scored an opening is not charged for brushing that same gate after it.</para>
/// </summary>
public sealed class DetectPlayerTrigger : Behaviour
{
    public const string PointTriggerName = "Point_Trigger";
    public const int ObstacleVibration = 30, EnemyVibration = 10, BreakableVibration = 50;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (GetComponent<PlayerController>() is { resizeOnly: true }) return; // standing through the revive countdown
        if (other.CompareTag(Tags.obstacle)) ObstacleHitFunc(other);
        else if (other.CompareTag(Tags.Enemy)) EnemyHitFunc(other);
        else if (other.CompareTag(Tags.enemy)) BreakableEnemyHitFunc(other);
    }

    void ObstacleHitFunc(GameObject piece)
    {
        piece.Tag = Tags.Untagged;
        var group = piece.Transform.Parent;
        var player = GetComponent<PlayerController>();
        if (group != null && player != null && ReferenceEquals(player.lastScoredGroup, group)) return; // scored, then brushed
        if (group != null) DisarmScoring(group);
        ResetPlayerSpeedFunc();
        Feedback(ObstacleVibration);
        SoundsAndSfxHandler.PuckReleaseSFXPlay();
        RemoveObstacleFunc(piece, PushOf(piece));
        Damage();
    }

    /// <summary>A struck group pays nothing: its "ringpass" and "perfect" volumes stop counting now.</summary>
    static void DisarmScoring(Transform group)
    {
        for (int i = 0; i < group.ChildCount; i++)
        {
            var c = group.GetChild(i).GameObject;
            if (c.CompareTag(Tags.ringpass) || c.CompareTag(Tags.perfect)) c.Tag = Tags.Untagged;
        }
    }

    /// <summary>Debris carries on the way the ring was going, and away from the ring's centre.</summary>
    Vector3 PushOf(GameObject piece)
    {
        var player = PlayerController._instance;
        var path = PlayerController.CurrentPath();
        if (player == null || path == null) return Vector3.Zero;
        var along = path.GetDirectionAtDistance(player.distanceTravelled) * (player.playerAutoMoveSpeed * 0.45f);
        var away = piece.Transform.Position - Transform.Position;
        return along + (away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) * 2.5f : Vector3.Zero);
    }

    void EnemyHitFunc(GameObject enemy)
    {
        enemy.Tag = Tags.Untagged;
        ResetPlayerSpeedFunc();
        Feedback(EnemyVibration);
        SoundsAndSfxHandler.PuckReleaseSFXPlay();
        DestroyReferenceFunc(enemy);
        Shatter(enemy, PushOf(enemy));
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
            BreakSound.Of(enemy);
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
    public static void RemoveObstacleFunc(GameObject piece, Vector3 push = default)
    {
        var t = piece.Transform;
        int children = t.ChildCount;
        if (children == 1)
        {
            Shatter(piece, push);
            Objects.Destroy(piece);
            return;
        }
        if (children != 0) return;
        var parent = t.Parent;
        if (parent == null)
        {
            // A group of one: only the piece itself can go.
            Shatter(piece, push);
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
            Shatter(sibling, push);
            Objects.Destroy(sibling);
        }
    }

    /// <summary>
    /// Breaks a piece that is about to go into debris (the engine's mesh explosion: fragments that fly, spin and
    /// fade, in the piece's own colour); invisible pieces (scoring volumes) just go.
    /// </summary>
    static void Shatter(GameObject piece, Vector3 push)
    {
        if (piece.GetComponent<MeshRenderer>() is not { Enabled: true }) return;
        var explosion = piece.GetComponent<MeshExplosion>() ?? piece.AddComponent<MeshExplosion>();
        const int count = 12;
        // Chunks that together hold about the piece's volume: a long thin bar gives small bits, not big blocks.
        var size = piece.Transform.LossyScale;
        float mean = MathF.Max((MathF.Abs(size.X) + MathF.Abs(size.Y) + MathF.Abs(size.Z)) / 3f, 1e-3f);
        float edge = 0.7f * MathF.Cbrt(MathF.Abs(size.X * size.Y * size.Z) / count);
        explosion.FragmentCount = count;
        explosion.FragmentScale = Math.Clamp(edge / mean, 0.05f, 0.4f);
        explosion.FragmentLifetime = 1.1f;
        explosion.Explode(push);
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
    static void Damage()
    {
        var gm = GameplayManager._instance;
        gm?.StreakBreakFunc();
        gm?.PlayerLifeStatusBarRefreshFunc(false);
    }
}
