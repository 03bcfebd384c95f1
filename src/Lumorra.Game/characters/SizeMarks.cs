namespace Lumorra.Game.Characters;

/// <summary>
/// The size class of a random-size enemy hoop or frame, told by shape from the moment it shows: four white
/// chevrons outside its rim pointing out ("grow: go around it") or inside its hole pointing in ("shrink: go
/// through it"). Built with the enemy (four chevrons of two bars, no colliders) and laid out once the enemy has
/// drawn its size. The marks live in a holder that undoes the enemy's own stretch, so they keep their shape.
/// </summary>
public sealed class SizeMarks : Behaviour
{
    /// <summary>Below this size the enemy is marked "go around" (grow), from it "go through" (shrink); both pass between about 1.2 and 1.9.</summary>
    public const float GrowBelow = 1.55f;
    public const float ArmLength = 0.42f, ArmWidth = 0.11f, ArmSpread = 38f;

    /// <summary>The hole axis is the enemy's local y (a hoop) rather than its local z (a frame).</summary>
    public bool holeAlongY;
    /// <summary>Outer and inner rim, as shares of the enemy's size, measured along the marks' diagonals.</summary>
    public float outerShare = PlayerController.RimOuter, innerShare = PlayerController.RimInner;
    public Transform[] chevrons = Array.Empty<Transform>();
    public bool needsLarge;

    /// <summary>Lays the marks out for an enemy of <paramref name="size"/> (its size across the hole).</summary>
    public void Show(float size)
    {
        needsLarge = size < GrowBelow;
        var holder = Transform;
        var s = holder.Parent?.LocalScale ?? Vector3.One;
        holder.LocalScale = new Vector3(1f / MathF.Max(MathF.Abs(s.X), 1e-3f), 1f / MathF.Max(MathF.Abs(s.Y), 1e-3f), 1f / MathF.Max(MathF.Abs(s.Z), 1e-3f));
        float tip = needsLarge ? outerShare * size + 0.15f + ArmLength : MathF.Max(0.12f, innerShare * size - 0.12f - ArmLength);
        for (int k = 0; k < chevrons.Length; k++)
        {
            float angle = MathF.PI / 4 + k * MathF.PI / 2;
            var chevron = chevrons[k];
            chevron.LocalPosition = InPlane(MathF.Cos(angle) * tip, MathF.Sin(angle) * tip);
            // The chevron's own x points where it points: out for "grow", in for "shrink".
            float facing = angle + (needsLarge ? 0f : MathF.PI);
            chevron.LocalRotation = holeAlongY
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, -facing)
                : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, facing);
        }
        GameObject.SetActive(true);
    }

    Vector3 InPlane(float a, float b) => holeAlongY ? new Vector3(a, 0, b) : new Vector3(a, b, 0);

    /// <summary>Builds the holder and its four chevrons under <paramref name="enemy"/>, hidden until laid out.</summary>
    public static SizeMarks Build(GameObject enemy, Material material, bool holeAlongY, float outerShare, float innerShare)
    {
        var holder = Make.Child(enemy, "sizeMarks");
        var marks = holder.AddComponent<SizeMarks>();
        marks.holeAlongY = holeAlongY;
        (marks.outerShare, marks.innerShare) = (outerShare, innerShare);
        marks.chevrons = new Transform[4];
        var thin = new Vector3(ArmLength, ArmWidth, ArmWidth);
        for (int k = 0; k < 4; k++)
        {
            var chevron = Make.Child(holder, "chevron");
            // Two bars meeting at the chevron's origin (its tip), opening back along its -x.
            for (int side = -1; side <= 1; side += 2)
            {
                var arm = Make.Child(chevron, "chevronArm");
                float a = MathF.PI - side * ArmSpread * MathF.PI / 180f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                arm.Transform.LocalPosition = holeAlongY ? new Vector3(dir.X, 0, dir.Y) * (ArmLength / 2) : new Vector3(dir.X, dir.Y, 0) * (ArmLength / 2);
                arm.Transform.LocalRotation = holeAlongY ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a) : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
                arm.Transform.LocalScale = thin;
                arm.AddMesh(MeshShape.Cube, material, out _);
            }
            marks.chevrons[k] = chevron.Transform;
        }
        holder.SetActive(false);
        return marks;
    }
}
