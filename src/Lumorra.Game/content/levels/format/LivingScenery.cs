namespace Lumorra.Game.Content.Levels.Format;

/// <summary>
/// The <c>living</c> setting laid out: a colour flow for the buildings, a skyline loop drifting ahead of the
/// first straight, and every so many units a piece that moves by itself beside the road, both sides in turn
/// (gliders on their glide paths, each path once; spinners, flower gears, balloons). Spots in or near a turn
/// stay empty, where the camera swings wide.
/// </summary>
static class LivingScenery
{
    /// <summary>Dark glows (they add to the lit buildings): night violets, then sea greens and amber.</summary>
    static readonly Color[][] s_glow =
    {
        new[] { Color.FromHex("#2A0C5C"), Color.FromHex("#4A0B63"), Color.FromHex("#6B1240") },
        new[] { Color.FromHex("#06345C"), Color.FromHex("#0B4F4A"), Color.FromHex("#4A3A08") },
    };

    static readonly (string Name, Vector3[] Points)[] s_paths =
    {
        ("circlePath", Enumerable.Range(0, 8).Select(i => new Vector3(2.2f * MathF.Cos(i * MathF.Tau / 8), 2.2f * MathF.Sin(i * MathF.Tau / 8), 0)).ToArray()),
        ("squarePath", new[] { new Vector3(-2, 0, -2), new Vector3(2, 0, -2), new Vector3(2, 0, 2), new Vector3(-2, 0, 2) }),
        ("zigzag", new[] { new Vector3(0, 0, -6), new Vector3(1.5f, 1.5f, -3), new Vector3(0, 0, 0), new Vector3(1.5f, 1.5f, 3), new Vector3(0, 0, 6) }),
        ("trianglePath", new[] { new Vector3(0, 2, 0), new Vector3(1.8f, -1, 0), new Vector3(-1.8f, -1, 0) }),
        ("verticalPath", new[] { new Vector3(0, -1.2f, 0), new Vector3(0, 1.8f, 0) }),
        ("horizontalPath", new[] { new Vector3(0, 0, -3), new Vector3(0, 0, 3) }),
    };

    static readonly string[] s_looks = { "lantern", "gem", "saucer" };
    static readonly string[] s_firstSix = { "glider", "windmill", "flowerGear", "spinner", "balloon", "spinner" };
    static readonly string[] s_after = { "glider", "balloon", "flowerGear", "glider", "spinner", "windmill" };
    /// <summary>Pieces moved off a turn keep at least this much between them.</summary>
    const float MinGap = 20f;
    static readonly string[] s_colours = { "red", "blue", "green" };

    /// <summary>Keeps this far along the path from a turn, both ways.</summary>
    const float TurnReach = 14f;

    public static void Add(List<Placement> items, LivingRows rows, SplinePath path, LevelDefinition def)
    {
        const string at = "$.living";
        items.Add(LevelExpansion.Place("colorFlow", new PathDistance(0.2f, false), Vector3.Zero, at, ("gradients", s_glow), ("delay", 4f), ("speed", 1.2f)));
        // The skyline row drifts across the view well beyond the end of the first straight.
        float firstStraight = 0;
        while (firstStraight < path.Length && path.GetDirectionAtDistance(firstStraight).Z > 0.9999f) firstStraight += 1;
        items.Add(LevelExpansion.Place("bgLoop", new PathDistance(1, false), new Vector3(0, 0, firstStraight + 60), at, ("panels", 4), ("width", 18f), ("height", 18f)));

        // The six kinds come first, so every track shows each of them; then more gliders on the other paths and
        // the rest in turn. Without "every" the six are spread over the whole track.
        float end = path.Length - 20;
        float every = rows.Every > 0 ? rows.Every : MathF.Max(15, (end - rows.From) / 6);
        int count = rows.Every > 0 ? int.MaxValue : s_firstSix.Length;
        int glider = 0, balloon = 0, spinner = 0;
        float last = float.NegativeInfinity;
        for (int k = 0; k < count; k++)
        {
            float d = MathF.Max(rows.From + k * every, last + MinGap);
            while (d <= end && !LevelExpansion.OnStraight(path, d, TurnReach)) d += 2;
            if (d > end) break;
            last = d;
            float side = k % 2 == 0 ? -1 : 1;
            bool forward = path.GetDirectionAtDistance(d).Z > 0.9999f;
            var here = new PathDistance(d, false);
            string kind = k < s_firstSix.Length ? s_firstSix[k] : s_after[(k - s_firstSix.Length) % s_after.Length];
            if (kind == "glider" && glider >= s_paths.Length) kind = "balloon";
            switch (kind)
            {
                case "glider":
                    var (name, points) = s_paths[glider];
                    var offset = new Vector3(side * 5.5f, 1f, 0);
                    items.Add(LevelExpansion.Place("glidePath", here, offset, at, ("name", name), ("points", points)));
                    items.Add(LevelExpansion.Place("glider", here, offset, at, ("path", name), ("look", s_looks[glider % 3]), ("size", 2f), ("axis", "y")));
                    glider++;
                    break;
                case "windmill":
                    items.Add(LevelExpansion.Place("spinner", here, new Vector3(side * 7.5f, 0, 0), at, ("kind", "windmill"), ("size", 4f)));
                    break;
                case "flowerGear":
                    // It slides along world x: away from the road on a forward straight, along it on a left one.
                    items.Add(LevelExpansion.Place("flowerGear", here, new Vector3(side * 6f, 1, 0), at, ("slide", forward ? side * 2.5f : 2.5f), ("time", 2f), ("size", 2.6f)));
                    break;
                case "spinner":
                    items.Add(LevelExpansion.Place("spinner", here, new Vector3(side * 8f, 0.5f, 0), at, ("kind", spinner++ % 2 == 0 ? "wheel" : "snakeHead"), ("size", 4f)));
                    break;
                default:
                    items.Add(LevelExpansion.Place("balloon", here, new Vector3(side * 5.5f, 1.5f, 0), at, ("colour", s_colours[balloon++ % 3]), ("size", 2f)));
                    break;
            }
        }
    }
}
