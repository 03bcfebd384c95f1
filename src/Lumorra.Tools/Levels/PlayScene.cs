namespace Lumorra.Tools.Levels;

/// <summary>
/// The smallest scene a level can be played in: the gameplay controller (switched off: only its references and
/// feedback operations are used), the game's HUD and end-of-level card, the effect templates, the ring rig and a
/// copy of the level at the origin. Benchmarks and tools play in it; the first frame after it starts the level's components.
/// </summary>
public sealed class PlayScene
{
    public required GameplayManager Gm { get; init; }
    public required PlayerController Ring { get; init; }
    public required PlayerRigObjects Rig { get; init; }
    public required Image LifeBar { get; init; }
    public required GameObject Level { get; init; }

    public static PlayScene Build(Runtime rt, GameObject template)
    {
        var gm = new GameObject("GameplayManager").AddComponent<GameplayManager>();
        gm.Enabled = false;
        gm.allLevelGraphicParent = new GameObject("allLevelGraphicParent");
        // The game scene's own HUD, end-of-level card and reward fly text: the finish runs its whole sequence
        // here, down to the level-completed card, as it does in the game.
        var canvas = UiKit.Canvas("Canvas", sortOrder: 0);
        gm.canvasRef = canvas.GameObject;
        GameScene.BuildHud(gm, canvas.Transform);
        GameScene.BuildEndMenu(gm, UiKit.Canvas("MenuCanvas", sortOrder: 1).Transform);
        gm.xRewardFlyTxtTemplate2D = GameScene.RewardFlyText();
        var rig = PlayerRig.Build(GameScene.RingStart, GameTheme.Shared.playerMat);
        PlayerRig.Wire(gm, rig);
        EffectWiring.Wire(gm);
        gm.spikesEnemyMat = GameTheme.Shared.spikesEnemyMat;
        new GameObject("Directional Light").AddComponent<DirectionalLight>().Transform.EulerAngles = new Vector3(50, -30, 0);
        bool square = template.GetComponent<CurrentPlayerType>()!._thisPlayerType == playerType.squareRing;
        rig.CircleRing.SetActive(!square);
        rig.SquareRing.SetActive(square);
        var level = Objects.Instantiate(template, Vector3.Zero, Quaternion.Identity, gm.allLevelGraphicParent.Transform);
        gm.currentlevelGraphicsObj = level;
        return new PlayScene { Gm = gm, Ring = square ? rig.Square : rig.Circle, Rig = rig, LifeBar = gm.playerLifeStatusBarFillImage!, Level = level };
    }
}
