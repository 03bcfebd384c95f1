using static Lumorra.Game.Content.Levels.Items.Parts;

namespace Lumorra.Game.Content.Levels.Items;

/// <summary>
/// Coins and targets. A ring touches what lies between its hole and its rim (about 0.35 to 0.5 × its size
/// from the path), so a pickup's offset from the path decides the size that collects it: on the path only the
/// smallest ring, 1.2 out a ring of about 1.8 to 3.
/// </summary>
static class PickupItems
{
    const float CoinDiameter = 0.6f;

    public static ItemTemplate Coin => new()
    {
        Name = "coin",
        Doc = "One coin (tag \"coin\"). Its offset from the path decides which ring size collects it.",
        Build = b => MakeCoin(b.Root, b.Root, "coin", b.Mats),
    };

    public static ItemTemplate CoinGroup => new()
    {
        Name = "coinGroup",
        ExtraPieces = a => a.Integer("count") - 1,
        Doc = "A group of coins under one parent; the last coin is named \"perfectcoin\". Taking every coin of the group earns a cheer. \"line\" runs along the path, \"circle\" rings it (a ring of the matching size sweeps them all), \"arc\" is the upper half of a circle.",
        Params = new[]
        {
            ItemParam.Choice("shape", "line", "\"line\", \"circle\" or \"arc\".", "line", "circle", "arc"),
            ItemParam.Integer("count", 5, 2, 16, "Number of coins, the \"perfectcoin\" included."),
            ItemParam.Number("spacing", 1.6f, 0.8, 6.0, "Distance between coins of a line."),
            ItemParam.Number("radius", 1.2f, 0.3, 1.6, "Radius of a circle or arc around the path."),
        },
        Build = b =>
        {
            int n = b.Args.Integer("count");
            var shape = b.Args.Choice("shape");
            float r = b.Args.Number("radius"), spacing = b.Args.Number("spacing");
            for (int i = 0; i < n; i++)
            {
                Vector3 pos = shape switch
                {
                    "circle" => new Vector3(MathF.Sin(MathF.Tau * i / n) * r, MathF.Cos(MathF.Tau * i / n) * r, 0),
                    "arc" => new Vector3(-MathF.Cos(MathF.PI * i / (n - 1)) * r, MathF.Sin(MathF.PI * i / (n - 1)) * r, 0),
                    _ => new Vector3(0, 0, i * spacing),
                };
                var coin = Child(b.Root, i == n - 1 ? "perfectcoin" : "coin", Tags.coin, pos);
                MakeCoin(coin, coin, coin.Name, b.Mats);
            }
            // Taking the whole group shows a cheer-up word where its marked coin was.
            b.Root.AddComponent<PerfectCoin>();
        },
    };

    public static ItemTemplate Perfect => new()
    {
        Name = "perfect",
        Doc = "A \"perfect\" bullseye on the path (+50): only the smallest ring's rim reaches it. Put it after a gate or where the ring may shrink.",
        Params = new[] { ItemParam.Number("radius", 0.3f, 0.15, 0.6, "Radius of the bullseye's volume; larger is easier.") },
        Build = b => Bullseye(b, "perfect", Vector3.Zero, b.Args.Number("radius")),
    };

    static void MakeCoin(GameObject coin, GameObject root, string name, ThemeMaterials mats)
    {
        coin.Tag = Tags.coin;
        coin.Name = name;
        var c = coin.AddComponent<SphereCollider>();
        c.Radius = 0.32f;
        c.IsTrigger = true;
        Disc(root, "coinFace", Tags.Untagged, Vector3.Zero, CoinDiameter, 0.08f, mats.coinMat);
        coin.AddComponent<CoinHandler>();
    }

    /// <summary>A "perfect" target: a trigger sphere on the path with a white face and a thin rim.</summary>
    public static GameObject Bullseye(ItemBuild b, string name, Vector3 position, float radius = 0.3f)
    {
        var target = Child(b.Root, name, Tags.perfect, position);
        var c = target.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        Disc(target, "bullseyeFace", Tags.Untagged, Vector3.Zero, radius * 1.4f, 0.04f, b.Mats.perfectMat);
        var rim = Child(target, "bullseyeRim", euler: new Vector3(90, 0, 0), scale: new Vector3(radius * 2.8f));
        Mesh(rim, MeshShape.Torus(0.08f), b.Mats.coinMat);
        return target;
    }
}
