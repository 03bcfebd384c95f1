namespace Lumorra.Game.Gameplay;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>
/// The hazards' colours for each colour-vision option. With normal vision a level takes its colours from the
/// theme's gradients by its number; for the other options every level uses one fixed set chosen to keep the
/// enemies, the obstacles, the road and the sky apart for that vision (the colour-vision check measures them).
/// </summary>
public static class HazardPalette
{
    /// <summary>Enemy colour, obstacle body and obstacle glow of a colour-vision option other than normal.</summary>
    public readonly record struct Set(Color Enemy, Color ObstacleBody, Color ObstacleGlow);

    /// <summary>
    /// Red–green deficiencies keep blue against yellow, and light against dark: enemies a deep blue, obstacles gold,
    /// both far from the slate road, the light blue sky and the warm grey skyline.
    /// </summary>
    public static readonly Set RedGreen = new(Color.FromHex("#1F2FE0"), Color.FromHex("#E6D82E"), Color.FromHex("#1A1400"));
    /// <summary>The blue–yellow deficiency keeps red against green-blue: enemies red, obstacles magenta.</summary>
    public static readonly Set BlueYellow = new(Color.FromHex("#E00018"), Color.FromHex("#C020C0"), Color.FromHex("#200020"));

    /// <summary>The fixed set of an option; null for normal vision (the level's own colours).</summary>
    public static Set? For(ColorVision vision) => vision switch
    {
        ColorVision.protan or ColorVision.deutan => RedGreen,
        ColorVision.tritan => BlueYellow,
        _ => null,
    };

    /// <summary>Recolours the level on screen now for a changed option (the next level's set-up colours by it anyway).</summary>
    public static void Apply(ColorVision vision)
    {
        if (vision == s_applied || !Runtime.HasCurrent) return;
        s_applied = vision;
        var gm = Objects.FindObjectOfType<GameplayManager>();
        // Only a level already coloured is coloured again (its materials and colour lists are set up).
        if (gm is { spikesEnemyMat: not null, spikesRedVarientGradient: not null, obj_Or_Obstacles_Mat_1: not null, playerMat: not null, progressBarColorGradient: not null }
            && gm.outerColors.Length > 0 && gm.innerColors.Length > 0)
            gm.GraphicsColorSetterFunc();
    }

    static ColorVision s_applied = ColorVision.normal;

    /// <summary>No colouring applied yet, as in a fresh process.</summary>
    internal static void ResetStatics() => s_applied = ColorVision.normal;
}
