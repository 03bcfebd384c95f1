using Lumorra.Engine;

namespace Lumorra.Game;

/// <summary>
/// The hazards' colours for each colour-vision option. With normal vision a level takes its colours from the
/// theme's gradients by its number; for the other options every level uses one fixed set chosen to keep the
/// enemies, the obstacles, the road and the sky apart for that vision (the colour-vision check measures them).
/// </summary>
public static class HazardPalette
{
    /// <summary>Enemy colour, obstacle body and obstacle glow of a colour-vision option other than normal.</summary>
    public readonly record struct Set(Color Enemy, Color ObstacleBody, Color ObstacleGlow);

    /// <summary>Red–green deficiencies read blue against yellow best: enemies amber, obstacles sky blue.</summary>
    public static readonly Set RedGreen = new(Color.FromHex("#FFB000"), Color.FromHex("#4FA8FF"), Color.FromHex("#0B2A80"));
    /// <summary>Blue–yellow deficiency reads red against cyan best: enemies crimson, obstacles pale cyan.</summary>
    public static readonly Set BlueYellow = new(Color.FromHex("#E8175D"), Color.FromHex("#9FF3E8"), Color.FromHex("#12524C"));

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
}
