using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace Lumorra.Game.State;

/// <summary>
/// A track's content hash: every object of its template in order, with its name, tag, place, turn, size and the
/// kinds of component it carries, and the path's points. A run recorded on one track replays only on the same one;
/// moving a gate, renaming an item or another file in the same slot changes the hash.
/// </summary>
public static class TrackHash
{
    static readonly ConditionalWeakTable<GameObject, string> s_cache = new();

    public static string Of(GameObject template) => s_cache.GetValue(template, Compute);

    static string Compute(GameObject template)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var four = new byte[4];
        void Text(string s) => sha.AppendData(Encoding.UTF8.GetBytes(s + "\0"));
        void Real(float f) { BitConverter.TryWriteBytes(four, f); sha.AppendData(four); }
        void Vec(System.Numerics.Vector3 v) { Real(v.X); Real(v.Y); Real(v.Z); }
        void Walk(Transform t)
        {
            var go = t.GameObject;
            Text(go.Name);
            Text(go.Tag);
            Text(go.ActiveSelf ? "1" : "0");
            Vec(t.LocalPosition);
            var r = t.LocalRotation;
            Real(r.X); Real(r.Y); Real(r.Z); Real(r.W);
            Vec(t.LocalScale);
            foreach (var c in go.Components)
            {
                Text(c.GetType().Name);
                if (c is SplinePath path)
                    foreach (var p in path.LocalControlPoints) Vec(p);
            }
            Text("{");
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
            Text("}");
        }
        Walk(template.Transform);
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
