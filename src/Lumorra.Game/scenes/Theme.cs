namespace Lumorra.Game.Scenes;

/// <summary>
/// The look of the tracks: the editor-made gradients whose keys the level number cycles through, and the
/// shared materials that every track piece draws with. Recolouring a shared material recolours every
/// piece that uses it, so one set per process is shared by the track templates and the game scene.
/// </summary>
public sealed class GameTheme
{
    static GameTheme? s_shared;

    /// <summary>The process-wide set the shipped track templates are built with.</summary>
    public static GameTheme Shared => s_shared ??= Create();

    // Gradients read by the level assembly (keys only, in key order).
    public required Gradient outerColorGradient1, outerColorGradient2;
    public required Gradient innerColorGradient1, innerColorGradient2;
    public required Gradient spikesRedVarientGradient;
    public required Gradient progressBarColorGradient;

    // Materials recoloured per level.
    public required Material spikesEnemyMat;
    public required Material obj_Or_Obstacles_Mat_1;
    public required Material playerMat;

    public required ThemeMaterials Track;

    /// <summary>A fresh, independent set (tests use their own so that recolouring stays local).</summary>
    public static GameTheme Create() => new()
    {
        // Glow of the obstacles: two palettes of different temperature, so consecutive levels never repeat.
        // Half strength: the glow adds to the lit body, and a full one would wash every obstacle out to white.
        outerColorGradient1 = Keys("#7F1E3F", "#7F4F0E", "#17625B", "#3D177B", "#005A6C"),
        outerColorGradient2 = Keys("#730E1B", "#1D437F", "#456413", "#7D2B03"),
        // Body of the obstacles: only the first key is used per level; the rest stay as editor content.
        innerColorGradient1 = Keys("#6A5FB0", "#FFE8D6", "#E0FBFC"),
        innerColorGradient2 = Keys("#FFF3B0", "#CAF0F8"),
        spikesRedVarientGradient = Keys("#D62828", "#F94144", "#C1121F", "#FF5A5F", "#A4161A"),
        // The ring and its progress bar match; bright on every background.
        progressBarColorGradient = Keys(GamePalette.YellowHex, "#3BCEAC", "#EE4266", "#5E60CE", "#0EAD69", "#FF8C42"),

        spikesEnemyMat = new Material("spikesEnemyMat", Color.FromHex("#D62828")),
        obj_Or_Obstacles_Mat_1 = WithEmission(new Material("obj_Or_Obstacles_Mat_1", Color.FromHex("#6A5FB0")), "#7F1E3F"),
        playerMat = new Material("playerMat", GamePalette.Yellow),
        Track = ThemeMaterials.Create(),
    };

    /// <summary>A gradient whose keys are the given colours, evenly spread over 0..1.</summary>
    public static Gradient Keys(params string[] hex)
    {
        var keys = new (Color, float)[hex.Length];
        for (int i = 0; i < hex.Length; i++) keys[i] = (Color.FromHex(hex[i]), hex.Length == 1 ? 0f : i / (float)(hex.Length - 1));
        return new Gradient(keys);
    }

    static Material WithEmission(Material m, string hex)
    {
        m.SetColor(Material.EmissionColor, Color.FromHex(hex));
        return m;
    }

    /// <summary>
    /// The shared set's materials back to the colours they were made with: play recolours them level by level,
    /// and the track templates made with them are kept, so the set itself is kept and only its colours go back.
    /// </summary>
    internal static void RestoreSharedColours()
    {
        if (s_shared is not { } shared) return;
        var made = Create();
        RestoreColours(shared, made);
        RestoreColours(shared.Track, made.Track);
    }

    static void RestoreColours<T>(T into, T from) where T : class
    {
        foreach (var field in typeof(T).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (field.GetValue(into) is not Material m || field.GetValue(from) is not Material fresh) continue;
            foreach (var (property, colour) in fresh.Colors)
                if (m.GetColor(property) != colour) m.SetColor(property, colour);
        }
    }
}
