namespace Lumorra.Game.Characters;

/// <summary>
/// A computer character beside the track. Dressed by the level number, coloured red, it turns between its two
/// facing poses in direction volumes, falls when a "puck" strikes it, and dances when any character has been
/// hit or the run ends in a game over. Characters only talk through the shared hit and game-over flags.
/// </summary>
public sealed class SmartAiEnemyAnimatorHandler : Behaviour
{
    public const string CharacterMeshName = "ai_character_mesh";
    static readonly string[] s_poseBools = { "left", "right", "dead", "diveright", "diveleft", "talk", "dance1", "dance2", "dance3", "dance4", "fail1", "fail2" };

    public float initialRotationDirection = 180f;
    public bool lefthand, righthand;
    /// <summary>
    /// Latch for the hit reaction: true until this character has danced for a hit, so the flag,
    /// which stays raised, does not restart the dance every frame.
    /// </summary>
    public bool checkAtLevelFinish = true;
    public bool checkAtEnemyHitedFinish = true;
    public Animator? _animator;
    public bool canLeftRightTrigger = true;
    /// <summary>
    /// Latch for the game-over reaction, set once this character has answered it.
    /// </summary>
    public bool isGameover = false;
    public Quaternion initialRotation;
    public GameObject[] ai_Hats = Array.Empty<GameObject>();
    public GameObject[] ai_Tools = Array.Empty<GameObject>();
    public int totalDifferentLevels, currentLevelsRepeatCycleCount;

    protected override void Start()
    {
        AiAccessories.Apply(ai_Hats, ai_Tools, StaticChecks.currentLevel, DancingEnemyAnimatorHandler.hammerOrRinge);
        InitialisationFunc();
        MakeDelays();
    }

    public void InitialisationFunc()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // Only direct children with this exact name are coloured, so hats and tools keep their
            // own colours.
            if (child.Name == CharacterMeshName) child.GetComponent<SkinnedRenderer>()?.SetColor(new Color(1, 0, 0, 1));
        }
        _animator = GetComponent<Animator>();
        AnimationInitSetFunc();
        checkAtLevelFinish = true;
        canLeftRightTrigger = true;
        lefthand = righthand = false;
        // These two flags are shared, so each character that starts clears them for all.
        StaticChecks.enemyHitted = false;
        StaticChecks.playerRevived = false;
        isGameover = false;
        checkAtEnemyHitedFinish = true;
        var e = t.EulerAngles;
        // Keeps the starting X and Z angles and replaces the Y angle with
        // initialRotationDirection, whatever way the object was placed.
        initialRotation = EulerMath.FromEuler(e.X, initialRotationDirection, e.Z);
    }

    protected override void Update()
    {
        if (StaticChecks.enemyHitted && checkAtEnemyHitedFinish)
        {
            canLeftRightTrigger = false;
            StartRandomDance();
            Delay("checkAtLevelEnd");
            checkAtEnemyHitedFinish = false;
        }
        // A raised hit flag rules this branch out, so a game over that follows a hit does not
        // start a second dance.
        if (!StaticChecks.canCheckForGameOver && !StaticChecks.enemyHitted && !isGameover)
        {
            canLeftRightTrigger = false;
            StartRandomDance();
            Delay("checkAtLevelEnd");
            isGameover = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (canLeftRightTrigger)
        {
            // A right volume selects the "left" pose and a left volume the "right" one. Both
            // restore the same rotation, so the side shown comes from the animator alone.
            if (other.CompareTag(Tags.right))
            {
                Set("right", false);
                Set("left", true);
                Transform.Rotation = initialRotation;
            }
            if (other.CompareTag(Tags.left))
            {
                Set("left", false);
                Set("right", true);
                Transform.Rotation = initialRotation;
            }
        }
        // Tested outside the direction check, so a puck still counts after turning has been
        // switched off.
        if (other.CompareTag(Tags.puck))
        {
            SoundsAndSfxHandler.JabaihitSFXPlay();
            canLeftRightTrigger = false;
            Set("left", false);
            Set("right", false);
            Set("dead", true);
            Delay("levelFinishCheck");
        }
    }

    /// <summary>Starts the timed sequence for "levelFinishCheck", "checkAtLevelEnd" or "confirmfailure".</summary>
    public void Delay(string purpose)
    {
        // Kept delegates: a hit on a character starts its sequence without allocating.
        switch (purpose)
        {
            // Any other purpose string matches no case and starts nothing.
            case "levelFinishCheck": Invoke(_afterHit ??= AfterHit, 0.5f, DelayKind); break;
            case "checkAtLevelEnd": Invoke(_faceBack ??= FaceBack, 1.5f, DelayKind); break;
            case "confirmfailure": Invoke(_randomFailure ??= StartRandomFailure, 1f, DelayKind); break;
        }
    }

    /// <summary>
    /// Creates the delegates at start so the first hit need not; the same test in Delay covers a
    /// call made earlier.
    /// </summary>
    void MakeDelays()
    {
        _afterHit ??= AfterHit;
        _faceBack ??= FaceBack;
        _randomFailure ??= StartRandomFailure;
    }

    const string DelayKind = "Delay";
    Action? _afterHit, _faceBack, _randomFailure;

    void AfterHit()
    {
        Set("dead", false);
        Set("diveright", false);
        Set("diveleft", false);
        // A completed goal keeps the flag down, so this hit sets off no dancing.
        if (!StaticChecks.isGoalCompleted) StaticChecks.enemyHitted = true;
    }

    void FaceBack() => Transform.Rotation = initialRotation;

    /// <summary>The rest pose: facing "left", everything else off.</summary>
    public void AnimationInitSetFunc()
    {
        foreach (var b in s_poseBools) Set(b, false);
        Set("left", true);
    }

    public void StartRandomDance()
    {
        AnimationInitSetFunc();
        // The reset above turns "left" on as the rest pose, so it has to be cleared again before
        // the dance.
        Set("left", false);
        Set("talk", true);
        // The upper bound is exclusive: draws of 1 to 4, less one, give indices 0 to 3, matching
        // the four names.
        Set(DanceNames[Rand.Range(1, 5) - 1], true);
    }

    public void StartRandomFailure()
    {
        AnimationInitSetFunc();
        Set("left", false);
        Set("talk", true);
        Set(Rand.Range(1, 3) == 1 ? "fail1" : "fail2", true);
    }

    /// <summary>The dive, for a scene event to call: nothing in the game's own logic starts it.</summary>
    public void DiveRandomAtLevelCompletedFunc()
    {
        AnimationInitSetFunc();
        Set("left", false);
        // InitialisationFunc clears both hand flags, so one must be set after it for a dive pose
        // to show.
        if (righthand) Set("diveright", true);
        if (lefthand) Set("diveleft", true);
        canLeftRightTrigger = false;
        // AfterHit ends the dive after 0.5 s and, unless the goal is completed, also raises the
        // shared hit flag; the failure pose is due at 1 s.
        Delay("levelFinishCheck");
        Delay("confirmfailure");
    }

    static readonly string[] DanceNames = { "dance1", "dance2", "dance3", "dance4" };

    void Set(string name, bool value) => _animator!.SetBool(name, value);
}
