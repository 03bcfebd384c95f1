namespace Lumorra.Engine.Animation;

/// <summary>The joints of a <see cref="CharacterRig"/>, in hierarchy order (a parent before its children).</summary>
public enum HumanJoint
{
    Hips, Spine, Head,
    UpperArmL, ForearmL, HandL,
    UpperArmR, ForearmR, HandR,
    ThighL, ShinL, FootL,
    ThighR, ShinR, FootR,
}

public static class HumanJoints
{
    public const int Count = 15;

    /// <summary>The names clip files use: "hips", "upperArmL", "shinR", …</summary>
    public static readonly string[] Names = Enum.GetNames<HumanJoint>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]).ToArray();

    /// <summary>The joint's parent, or -1 for the hips.</summary>
    public static readonly int[] Parents = { -1, 0, 1, 1, 3, 4, 1, 6, 7, 0, 9, 10, 0, 12, 13 };

    public static int IndexOf(string name) => Array.IndexOf(Names, name);

    /// <summary>The joint on the other side (left for right), or the joint itself on the middle line.</summary>
    public static int Mirror(int joint)
    {
        var n = Names[joint];
        if (n.EndsWith('L')) return IndexOf(n[..^1] + "R");
        if (n.EndsWith('R')) return IndexOf(n[..^1] + "L");
        return joint;
    }
}

/// <summary>
/// A pose over time: keyframed rotations for some joints and an offset of the hips, looping or played once.
/// Joints without a track keep their rest rotation. Between keys the pose eases in and out, so that a dance
/// lands on its beats; a looping clip eases from its last key back to its first over the rest of its length.
/// Sampling allocates nothing.
/// </summary>
public sealed class AnimationClip
{
    readonly Track?[] _rotations = new Track?[HumanJoints.Count];
    Track? _hipsOffset;

    public AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = MathF.Max(length, 1e-3f);
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }
    public bool Loop { get; }

    public bool HasTrack(HumanJoint joint) => _rotations[(int)joint] != null;

    /// <summary>Sets a joint's keys: times in seconds from 0 to <see cref="Length"/>, increasing, and Euler angles in degrees.</summary>
    public AnimationClip SetRotationKeys(HumanJoint joint, float[] times, Vector3[] eulerDegrees)
    {
        var q = new Quaternion[eulerDegrees.Length];
        for (int i = 0; i < q.Length; i++) q[i] = EulerMath.FromEuler(eulerDegrees[i]);
        _rotations[(int)joint] = new Track(times, q, null);
        return this;
    }

    /// <summary>Sets the hips' offset keys (metres, in the character's own space).</summary>
    public AnimationClip SetHipsOffsetKeys(float[] times, Vector3[] offsets)
    {
        _hipsOffset = new Track(times, null, offsets);
        return this;
    }

    /// <summary>The same motion on the other side: left and right joints swapped, turns about y and z and sideways offsets reversed.</summary>
    public AnimationClip Mirrored(string name)
    {
        var m = new AnimationClip(name, Length, Loop);
        for (int j = 0; j < HumanJoints.Count; j++)
        {
            var t = _rotations[j];
            if (t == null) continue;
            var q = new Quaternion[t.Rotations!.Length];
            for (int i = 0; i < q.Length; i++) q[i] = new Quaternion(t.Rotations[i].X, -t.Rotations[i].Y, -t.Rotations[i].Z, t.Rotations[i].W);
            m._rotations[HumanJoints.Mirror(j)] = new Track(t.Times, q, null);
        }
        if (_hipsOffset != null)
        {
            var v = new Vector3[_hipsOffset.Offsets!.Length];
            for (int i = 0; i < v.Length; i++) v[i] = _hipsOffset.Offsets[i] * new Vector3(-1, 1, 1);
            m._hipsOffset = new Track(_hipsOffset.Times, null, v);
        }
        return m;
    }

    /// <summary>
    /// Writes the pose at <paramref name="time"/> seconds into <paramref name="rotations"/> (one per joint, relative
    /// to the rest pose; identity where the clip has no track) and returns the hips' offset.
    /// </summary>
    public Vector3 Sample(float time, Span<Quaternion> rotations)
    {
        float t = LocalTime(time);
        for (int j = 0; j < HumanJoints.Count; j++)
        {
            var track = _rotations[j];
            if (track == null) { rotations[j] = Quaternion.Identity; continue; }
            track.Find(t, Length, Loop, out int a, out int b, out float u);
            // A normalised blend: keys are close enough that it reads as the true arc, at a fraction of the cost.
            rotations[j] = Quaternion.Lerp(track.Rotations![a], track.Rotations[b], u);
        }
        if (_hipsOffset == null) return Vector3.Zero;
        _hipsOffset.Find(t, Length, Loop, out int oa, out int ob, out float ou);
        return Vector3.Lerp(_hipsOffset.Offsets![oa], _hipsOffset.Offsets[ob], ou);
    }

    /// <summary>Where in one pass <paramref name="time"/> falls: wrapped when looping, held at the end otherwise.</summary>
    public float LocalTime(float time)
    {
        if (time <= 0) return 0;
        if (!Loop) return MathF.Min(time, Length);
        float t = time % Length;
        return t < 0 ? t + Length : t;
    }

    public override string ToString() => Name;

    sealed class Track(float[] times, Quaternion[]? rotations, Vector3[]? offsets)
    {
        public readonly float[] Times = times;
        public readonly Quaternion[]? Rotations = rotations;
        public readonly Vector3[]? Offsets = offsets;

        /// <summary>The two keys around <paramref name="t"/> and the eased blend between them.</summary>
        public void Find(float t, float length, bool loop, out int a, out int b, out float u)
        {
            var k = Times;
            int n = k.Length;
            if (n == 1) { a = b = 0; u = 0; return; }
            if (t < k[0])
            {
                if (!loop) { a = b = 0; u = 0; return; }
                a = n - 1; b = 0;
                float span = length - k[n - 1] + k[0];
                u = Ease(span <= 1e-6f ? 1 : (t + length - k[n - 1]) / span);
                return;
            }
            if (t >= k[n - 1])
            {
                if (!loop) { a = b = n - 1; u = 0; return; }
                a = n - 1; b = 0;
                float span = length - k[n - 1] + k[0];
                u = Ease(span <= 1e-6f ? 1 : (t - k[n - 1]) / span);
                return;
            }
            int i = 0;
            while (k[i + 1] <= t) i++;
            a = i; b = i + 1;
            u = Ease((t - k[i]) / (k[i + 1] - k[i]));
        }

        static float Ease(float x)
        {
            x = Math.Clamp(x, 0f, 1f);
            return x * x * (3f - 2f * x);
        }
    }
}
