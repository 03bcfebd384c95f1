namespace Lumorra.Game.Content.Levels;

/// <summary>Hands the game scene's controller its level content, as a scene editor would: the template sets, gradients and shared materials.</summary>
public static class LevelWiring
{
    /// <summary>Assigns the shipped sets and the shared theme; throws <see cref="LevelContentException"/> when a shipped level is broken.</summary>
    /// <remarks>The tracks are built when first played (see <see cref="LevelLibrary.ShippedOnDemand"/>).</remarks>
    public static void Wire(GameplayManager gm) => Wire(gm, LevelLibrary.ShippedOnDemand, GameTheme.Shared);

    public static void Wire(GameplayManager gm, LevelSets sets, GameTheme theme)
    {
        gm.lowLevelsGraphicsTemplates = sets.Low;
        gm.MediumLevelsGraphicsTemplates = sets.Medium;
        gm.HighLevelsGraphicsTemplates = sets.High;
        gm.outerColorGradient1 = theme.outerColorGradient1;
        gm.outerColorGradient2 = theme.outerColorGradient2;
        gm.innerColorGradient1 = theme.innerColorGradient1;
        gm.innerColorGradient2 = theme.innerColorGradient2;
        gm.spikesRedVarientGradient = theme.spikesRedVarientGradient;
        gm.progressBarColorGradient = theme.progressBarColorGradient;
        gm.spikesEnemyMat = theme.spikesEnemyMat;
        gm.obj_Or_Obstacles_Mat_1 = theme.obj_Or_Obstacles_Mat_1;
        gm.playerMat = theme.playerMat;
    }
}
