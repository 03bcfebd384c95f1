namespace Lumorra.Game.Characters;

/// <summary>
/// A member of the finish crowd: dressed by the level number, it dances in place for the whole level (every
/// crowd member the same dance, chosen class-wide) in a random colour of the level's progress-bar palette.
/// </summary>
public sealed class DancingEnemyAnimatorHandler : Behaviour
{
    static readonly string[] s_dances = { "idledance1", "idledance2", "idledance3", "idledance4", "idledance5", "idledance6", "idledance7" };
    static readonly string[] s_restBools = { "idledance1", "idledance2", "idledance3", "idledance4", "idledance5", "idledance6", "idledance7", "fallback1", "fallback2" };

    public Animator? _animator;
    public GameObject[] ai_Hats = Array.Empty<GameObject>();
    public GameObject[] ai_Tools = Array.Empty<GameObject>();
    public int totalDifferentLevels, currentLevelsRepeatCycleCount;

    public static int randomColorNum = 2;
    /// <summary>Which dance every crowd member plays, 1 to 7; anything else leaves them at rest.</summary>
    public static int randomAnimNum = 2;
    /// <summary>The tool shown at cycle position 3 of the accessory rule (the road-side characters use it too).</summary>
    public static int hammerOrRinge = 0;

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void Start()
    {
        AiAccessories.Apply(ai_Hats, ai_Tools, StaticChecks.currentLevel, hammerOrRinge);
        SetAiRandomAnimAndColorFunc();
        // Nothing more to do each frame: the animator dances on by itself, and a crowd is many.
        Enabled = false;
    }

    public void SetAiRandomAnimAndColorFunc()
    {
        StartRandomDance();
        var keys = GameplayManager._instance?.progressBarColorGradient?.ColorKeys;
        if (keys == null || keys.Length == 0) return;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.Name != SmartAiEnemyAnimatorHandler.CharacterMeshName) continue;
            child.GetComponent<SkinnedRenderer>()?.SetColor(keys[Rand.Range(0, keys.Length)].Color);
        }
    }

    public void AnimationInitSetFunc()
    {
        foreach (var b in s_restBools) _animator!.SetBool(b, false);
    }

    public void StartRandomDance()
    {
        AnimationInitSetFunc();
        if (randomAnimNum >= 1 && randomAnimNum <= 7) _animator!.SetBool(s_dances[randomAnimNum - 1], true);
    }

    /// <summary>(serialwiseNumOfX − 1) mod routineOfX for serialwiseNumOfX ≥ 1, else 0.</summary>
    public int FindSerialwiseNumOfXByRoutineOfX(int serialwiseNumOfX, int routineOfX) => AiAccessories.CyclePosition(serialwiseNumOfX, routineOfX);

    /// <summary>The class-wide choices back to a fresh process's.</summary>
    internal static void ResetStatics()
    {
        randomColorNum = 2;
        randomAnimNum = 2;
        hammerOrRinge = 0;
    }
}
