using System.Collections;
using System.Globalization;

namespace Lumorra.Game.Gameplay;

using Objects = Lumorra.Engine.Core.Objects;
using Camera = Lumorra.Engine.Rendering.Camera;

/// <summary>
/// Feedback during play: named effects with their score side effects, vibration, camera shake, the life bar
/// and its game-over trigger, the on-screen counters, the completion confetti, the cheer-up banner, the coin
/// fly-text run and the bullet launcher. Level objects, the ring and the enemies ask for them here.
/// </summary>
public sealed partial class GameplayManager
{
    public const float CameraShakeSeconds = 0.2f;
    public const float StatusShakeSeconds = 0.2f;
    public const float LifeStep = 0.25f;
    /// <summary>The confetti variant every skin gets.</summary>
    public const int ConfettiVariant = 5;
    public const float DirectionalConfettiSeconds = 3f;
    public const float ConfettiBlastWaitSeconds = 0.5f;
    public const float CoinsBlastScale = 8f;
    /// <summary>From this strength on a vibration is the device's standard buzz rather than a timed pulse.</summary>
    public const int StandardVibrationFrom = 100;
    /// <summary>Strength of the usual small buzz (fly texts, coins).</summary>
    public const int LightVibration = 25;

    // ---------------------------------------------------------------- named effects

    /// <summary>
    /// Shows the effect <paramref name="purpose"/> at <paramref name="_position"/> (world) and applies its score
    /// change and vibration. Names are compared exactly; an unknown name does nothing.
    /// </summary>
    public void CreateEfxFunc(Vector3 _position, string purpose)
    {
        if (purpose == "plus_10_flytext")
        {
            SetFlyText(CreateOnScreen(plus_1_FlyTxtTemplate2D, _position), "+10");
            collectedItemAsCoin += 10;
            GamePlayVibrate(LightVibration);
        }
        else if (purpose == "plus_50_flytext")
        {
            SetFlyText(CreateOnScreen(plus_1_FlyTxtTemplate2D, _position), "+50");
            collectedItemAsCoin += 50;
            GamePlayVibrate(LightVibration);
        }
        else if (purpose == "cheerupflytext")
        {
            var go = CreateOnScreen(cheerupFlyTxtTemplate2D, _position);
            if (go != null && cheerUpDialogues.Length > 0) SetFlyText(go, cheerUpDialogues[Rand.Range(0, cheerUpDialogues.Length)]);
        }
        else if (purpose == "coinCollect2d")
        {
            CreateOnScreen(coinGraphicTemplate2D, _position);
            collectedCoins += 1;
            GamePlayVibrate(LightVibration);
        }
        else if (purpose == "playerdie")
        {
            SoundsAndSfxHandler.BallDieSFXPlay();
            StartCoroutine(DelayGameplayManager("gameOver", 2f));
            GamePlayVibrate(100);
        }
        else if (purpose == "playerBonus")
        {
            GamePlayVibrate(45);
        }
        else if (purpose == "ballPop")
        {
            TintBurst(CreateInWorld(ballPopEfx, _position), playerDieColor);
            SoundsAndSfxHandler.BallPopSFXPlay();
            collectedItemAsCoin -= 1;
            GamePlayVibrate(LightVibration);
        }
        else if (purpose == "showstars")
        {
            CreateInWorld(ringCollectStartsEfx, _position);
        }
        else if (purpose == "coinsblast")
        {
            var go = CreateInWorld(coinsBlastEfx, _position);
            if (go != null) go.Transform.LocalScale = new Vector3(CoinsBlastScale, CoinsBlastScale, CoinsBlastScale);
        }
        else if (purpose == "enemypop")
        {
            // The "+1" goes up where the world origin shows, not where the enemy was.
            CreateOnScreen(plus_1_FlyTxtTemplate2D, Vector3.Zero);
            TintBurst(CreateInWorld(ballPopEfx, _position), spikesEnemyMat?.Color ?? Color.White);
            SoundsAndSfxHandler.BallPopSFXPlay();
            collectedItemAsCoin += 1;
        }
    }

    // A scene without the content (a template or its parent not set) shows nothing; the counting still happens.

    /// <summary>
    /// The effects a run shows again and again come from pools: a copy ends (its own components destroy it) by
    /// going back to be taken again. Made ahead at scene load, so that the first gate, coin or finish of a run
    /// costs what the hundredth does.
    /// </summary>
    public void PrepareEffectPoolsFunc()
    {
        var pools = TemplatePool.Of(Runtime);
        void Ready(GameObject? template, GameObject? parent, int count)
        {
            if (template != null && parent != null) pools.Prepare(template, parent.Transform, count);
        }
        Ready(plus_1_FlyTxtTemplate2D, canvasRef, 8);
        Ready(cheerupFlyTxtTemplate2D, canvasRef, 4); // a target's cheer and a close pass's "CLOSE!"
        // The hole takes a whole coin line (a coin every tenth of a second) while the first coins still fly.
        Ready(coinGraphicTemplate2D, canvasRef, 24);
        Ready(ballPopEfx, allLevelGraphicParent, 3);
        Ready(ringCollectStartsEfx, allLevelGraphicParent, 6);
        Ready(coinsBlastEfx, allLevelGraphicParent, 1);
        if (collectedItemAsCoinTxt != null) TweenRunner.Of(Runtime).PrepareShakes(collectedItemAsCoinTxt.GameObject, s_statusShake, 3);
        // A bullet lives up to 4 s; launchers stand farther apart than that.
        Ready(bulletTemplate, allLevelGraphicParent, 2);
        var confettiParent = All_Position_Reference_Objs_Parent ?? allLevelGraphicParent;
        if (ConfettiVariant < LevelCompletedconfettiDirectoinalEfx.Length) Ready(LevelCompletedconfettiDirectoinalEfx[ConfettiVariant], confettiParent, 3);
        if (ConfettiVariant < LevelCompletedconfettiFountainEfx.Length) Ready(LevelCompletedconfettiFountainEfx[ConfettiVariant], confettiParent, 1);
        if (ConfettiVariant < LevelCompletedconfettiExplotionEfx.Length) Ready(LevelCompletedconfettiExplotionEfx[ConfettiVariant], confettiParent, 1);
    }

    /// <summary>A pooled copy of an effect template (see <see cref="PrepareEffectPoolsFunc"/>).</summary>
    GameObject Spawn(GameObject template, Transform parent, Vector3? position = null, Quaternion? rotation = null) =>
        TemplatePool.Of(Runtime).Take(template, parent, position, rotation);

    /// <summary>A copy under the screen canvas, unrotated, on the screen point where the main camera sees <paramref name="world"/>.</summary>
    GameObject? CreateOnScreen(GameObject? template, Vector3 world)
    {
        if (template == null || canvasRef == null) return null;
        var go = Spawn(template, canvasRef.Transform);
        go.Transform.LocalRotation = Quaternion.Identity;
        var rect = go.GetComponent<RectTransform>();
        var cam = Camera.Main;
        if (rect != null && cam != null) UiPlacement.PlaceAtWorldPoint(rect, cam, world);
        return go;
    }

    /// <summary>A copy at a world point, unrotated, under the level graphics so it goes with them.</summary>
    GameObject? CreateInWorld(GameObject? template, Vector3 world) =>
        template == null || allLevelGraphicParent == null ? null : Spawn(template, allLevelGraphicParent.Transform, world, Quaternion.Identity);

    static void SetFlyText(GameObject? flyText, string value)
    {
        var text = flyText?.GetComponentInChildren<Text>();
        if (text != null) text.Value = value;
    }

    /// <summary>The burst's first particles come out at its next step, so colouring the fresh copy colours all of them.</summary>
    static void TintBurst(GameObject? burst, Color colour)
    {
        if (burst == null) return;
        var ps = burst.GetComponent<ParticleSystem>() ?? burst.GetComponentInChildren<ParticleSystem>();
        if (ps != null) ps.StartColor = colour;
    }

    // ---------------------------------------------------------------- haptics and shake

    /// <summary>
    /// A vibration of <paramref name="vibratePercentage"/>: below 100 a pulse of that many milliseconds, from 100
    /// the device's standard buzz; nothing while the vibration switch is off.
    /// </summary>
    public void GamePlayVibrate(int vibratePercentage)
    {
        if (StaticChecks.vibrateOnOrOff != 1) return;
        // The haptics option scales every pulse; the standard buzz at full strength stays the device's own.
        float strength = GameOptions.Haptics;
        if (strength <= 0f) return;
        var vibration = Runtime.Current.Services.Vibration;
        if (vibratePercentage >= StandardVibrationFrom && strength >= 1f) vibration.Vibrate();
        else
        {
            long ms = vibratePercentage >= StandardVibrationFrom ? StandardBuzzMilliseconds : vibratePercentage;
            vibration.Vibrate(Math.Max(1L, (long)MathF.Round(ms * strength, MidpointRounding.AwayFromZero)));
        }
    }

    /// <summary>The standard buzz's length, for scaling it by the haptics option.</summary>
    public const int StandardBuzzMilliseconds = 400;

    /// <summary>Shakes the gameplay camera for 0.2 s; a shake under way starts over rather than getting longer.</summary>
    public void ShakeMainCameraFunc()
    {
        if (GameOptions.ReduceMotion) return;
        var shake = mainCameraRef?.GetComponent<CameraShake>();
        if (shake != null) shake.ShakeTime = CameraShakeSeconds;
    }

    // ---------------------------------------------------------------- life bar

    /// <summary>
    /// One quarter more (up to full) or less (while above 0.1) of the life bar. An empty bar takes control away,
    /// hides the ring and starts the game over half a second later.
    /// </summary>
    public void PlayerLifeStatusBarRefreshFunc(bool isIncrease)
    {
        var bar = playerLifeStatusBarFillImage!;
        float f = bar.FillAmount;
        if (isIncrease)
        {
            if (f < 1.0f) bar.FillAmount = Math.Clamp(f + LifeStep, 0f, 1f);
        }
        else if (f > 0.1f)
        {
            bar.FillAmount = Math.Clamp(f - LifeStep, 0f, 1f);
            levelHits++;
        }

        if (bar.FillAmount <= 0)
        {
            StaticChecks.canManualControl = false;
            PlayerRingObj()?.SetActive(false);
            StartCoroutine(DelayGameplayManager("gameOver", 0.5f));
        }
    }

    // ---------------------------------------------------------------- counters

    /// <summary>
    /// Every frame: the coins as "+" and the count, the score as the number. A text is only written when it
    /// differs from what it should show, and the score jolts each time it is written.
    /// </summary>
    static readonly TweenArgs s_statusShake = new() { Time = StatusShakeSeconds, IsLocal = true };

    public void CollectedCoinsStatusUpdateFunc()
    {
        // Shows compares without allocating; a new string is made only when the value changed.
        // The completed card shows the level's total as the plain number; the "+" belongs to the run.
        string prefix = coinsTotalShown ? "" : "+";
        if (collectedCoinsTxt != null && !Shows(collectedCoinsTxt.Value, prefix, collectedCoins))
            collectedCoinsTxt.Value = coinsTotalShown ? CounterText.Plain(collectedCoins) : CounterText.Plus(collectedCoins);
        if (collectedItemAsCoinTxt != null)
        {
            if (!Shows(collectedItemAsCoinTxt.Value, "", collectedItemAsCoin))
            {
                collectedItemAsCoinTxt.Value = CounterText.Plain(collectedItemAsCoin);
                if (!GameOptions.ReduceMotion)
                    Tween.ShakePositionOnce(collectedItemAsCoinTxt.GameObject, new Vector3(statusShakeRange, statusShakeRange, 0), s_statusShake);
            }
        }
    }

    // ---------------------------------------------------------------- confetti

    /// <summary>The level-completion bursts: the chosen directional confetti at the left and at the right reference, then half a second.</summary>
    public IEnumerator ShowConfettiBlast()
    {
        var template = LevelCompletedconfettiDirectoinalEfx[selectedConfettiEfx];
        var parent = All_Position_Reference_Objs_Parent!.Transform;
        var left = LevelCompletedDirectionalconfettiEfxLeftPosRef!.Transform;
        var right = LevelCompletedDirectionalconfettiEfxRightPosRef!.Transform;
        Spawn(template, parent, left.Position, left.Rotation);
        Spawn(template, parent, right.Position, right.Rotation);
        SoundsAndSfxHandler.ConfettiExplosionSFXPlay();
        yield return Wait.Seconds(ConfettiBlastWaitSeconds);
    }

    /// <summary>Every skin celebrates with the same confetti variant.</summary>
    public void SetPlayerSkinToConfettiFunc() => selectedConfettiEfx = ConfettiVariant;

    /// <summary>One confetti burst of a kind ("directional", removed after 3 s; "fountain"; "explosion") at a point under a parent.</summary>
    public void ShowConfetti(Vector3 _positionRef, GameObject _parentRef, string confettiType)
    {
        selectedConfettiEfx = ConfettiVariant;
        if (confettiType == "directional")
        {
            var go = Spawn(LevelCompletedconfettiDirectoinalEfx[selectedConfettiEfx], _parentRef.Transform, _positionRef, Quaternion.Identity);
            Objects.Destroy(go, DirectionalConfettiSeconds);
        }
        else if (confettiType == "fountain")
        {
            Spawn(LevelCompletedconfettiFountainEfx[selectedConfettiEfx], _parentRef.Transform, _positionRef, Quaternion.Identity);
        }
        else if (confettiType == "explosion")
        {
            Spawn(LevelCompletedconfettiExplotionEfx[selectedConfettiEfx], _parentRef.Transform, _positionRef, Quaternion.Identity);
        }
    }

    // ---------------------------------------------------------------- banners and fly texts

    /// <summary>The cheer-up banner: a random word on a half-transparent backing, shown from the first second to the second.</summary>
    public IEnumerator ShowRandomCheerUpTextFunc()
    {
        if (cheerUpDialogues.Length > 0) cheerUpTxt!.Value = cheerUpDialogues[Rand.Range(0, cheerUpDialogues.Length)];
        var bg = cheerUpTxtBGImage!;
        bg.Color = bg.Color.WithAlpha(0.5f);
        yield return Wait.Seconds(1f);
        cheerUpDialogueParent!.SetActive(true);
        yield return Wait.Seconds(1f);
        cheerUpDialogueParent.SetActive(false);
    }

    /// <summary>A "+1" and a flying coin, at most one run at a time; shows nothing until coins may be shown.</summary>
    public IEnumerator ShowFlyTxtContinouslyFunc(Vector3 _position)
    {
        if (canShowCoins && !alreadyShowingCoins)
        {
            alreadyShowingCoins = true;
            CreateOnScreen(plus_1_FlyTxtTemplate2D, Vector3.Zero);
            CreateOnScreen(coinGraphicTemplate2D, _position);
            GamePlayVibrate(LightVibration);
            yield return Wait.Seconds(0.08f);
            alreadyShowingCoins = false;
        }
        yield return null;
    }

    // ---------------------------------------------------------------- bullets

    /// <summary>Fires a bullet from the spawn point, away from the direction reference, as hard as they are far apart.</summary>
    public void FireBulletFunc()
    {
        var spawn = bulletSpawnPosRef!.Transform.Position;
        var bullet = Spawn(bulletTemplate!, allLevelGraphicParent!.Transform, spawn, Quaternion.Identity);
        var rb = bullet.GetComponent<Rigidbody>();
        rb?.AddForce(spawn - bulletDirectionPosRef!.Transform.Position, ForceMode.Impulse);
        SoundsAndSfxHandler.ExplotionLiteSFXPlay(); // the cannon's report
    }
}

/// <summary>
/// The counters' texts, made once per value and kept: a run shows the same few hundred numbers again and
/// again, so after the first runs a new score or coin count costs no allocation.
/// </summary>
static class CounterText
{
    const int Kept = 4096;
    static readonly Dictionary<int, string> s_plain = new(), s_plus = new();

    /// <summary>Drops the kept texts: the language (and its digit grouping) changed.</summary>
    public static void Forget()
    {
        s_plain.Clear();
        s_plus.Clear();
    }

    /// <summary>The counts made ahead by <see cref="KeepUpTo"/> at a level's start: more than any track's coins.</summary>
    public const int CoinsARunKeeps = 1000;

    /// <summary>Makes and keeps the texts of 0 to <paramref name="count"/>, plain and with a plus (those kept already stay).</summary>
    public static void KeepUpTo(int count)
    {
        for (int i = 0; i <= count; i++)
        {
            Plain(i);
            Plus(i);
        }
    }

    public static string Plain(int value) => Get(s_plain, value, "");
    public static string Plus(int value) => Get(s_plus, value, "+");

    static string Get(Dictionary<int, string> kept, int value, string prefix)
    {
        if (kept.TryGetValue(value, out var text)) return text;
        text = prefix + Texts.Number(value);
        if (kept.Count < Kept) kept[value] = text;
        return text;
    }
}
