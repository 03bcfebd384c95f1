namespace Lumorra.Game.Characters;

/// <summary>
/// Which hat and tools a computer character wears, by level number and cycle position over its hats. Shared by
/// the road-side characters and the finish crowd.
/// </summary>
public static class AiAccessories
{
    /// <summary>Hides every accessory, then shows the ones the rule picks for <paramref name="level"/>.</summary>
    public static void Apply(GameObject[] hats, GameObject[] tools, int level, int toolAtThree)
    {
        foreach (var h in hats) h?.SetActive(false);
        foreach (var t in tools) t?.SetActive(false);
        var (hat, tool, extra) = Pick(level, hats.Length, toolAtThree);
        if (hat >= 0) hats[hat].SetActive(true);
        if (tool >= 0) tools[tool].SetActive(true);
        if (extra >= 0) tools[extra].SetActive(true);
    }

    /// <summary>The hat, tool and extra tool shown (-1 for none) for a level and a number of hats (at least 1).</summary>
    public static (int hat, int tool, int extraTool) Pick(int level, int hatCount, int toolAtThree)
    {
        if (level < 10) return (-1, -1, -1);
        int k = CyclePosition(level, hatCount);
        return k switch
        {
            1 => (0, -1, level >= 16 ? 3 : -1),
            2 => (1, -1, level >= 16 ? 3 : -1),
            3 => (2, toolAtThree, level >= 19 ? 3 : -1),
            4 => (3, 2, level >= 21 ? 3 : -1),
            _ => (-1, -1, -1),
        };
    }

    /// <summary>(n − 1) mod k for n ≥ 1, else 0.</summary>
    public static int CyclePosition(int n, int k) => n >= 1 ? (n - 1) % k : 0;

    /// <summary>
    /// What a character with these many hats and tools lacks for some level the rule can reach, or null. The rule
    /// divides by the number of hats, so none at all is a fault too.
    /// </summary>
    public static string? Missing(int hatCount, int toolCount, int toolAtThree)
    {
        if (hatCount < 1) return "has no hats: the accessory rule needs at least one";
        var needed = new SortedSet<int>();
        // From level 21 on every extra is due, and one cycle of levels after it reaches every position.
        for (int level = 10; level < 21 + hatCount; level++)
        {
            var (_, tool, extra) = Pick(level, hatCount, toolAtThree);
            if (tool >= 0) needed.Add(tool);
            if (extra >= 0) needed.Add(extra);
        }
        var lacking = needed.Where(t => t >= toolCount).ToList();
        return lacking.Count == 0 ? null
            : $"has {toolCount} tool(s) but the accessory rule shows tool {string.Join(" and ", lacking)} at some level with {hatCount} hats";
    }
}
