namespace Lumorra.Game.Menus;

/// <summary>
/// When the revive offer runs out, its button shrinks and fades away in the spot it held until "TRY AGAIN" and
/// the replay controls arrive (the game-over sequence brings them 4 seconds after the game over, about a second
/// after the offer ends), so the game-over card never stands empty in between. A revive the player took, or an
/// offer cut short by a failed video, is not a run-out and plays nothing. It only draws; it changes no state.
/// </summary>
public sealed class ReviveRunOut : Behaviour
{
    public GameObject? reviveBtn;
    /// <summary>The offer's radial timer: full when the offer ran out by itself.</summary>
    public Image? reviveTimer;
    /// <summary>What takes the offer's place; the fade ends as soon as it shows.</summary>
    public GameObject? tryAgain;
    /// <summary>The look-alike that fades (starts hidden).</summary>
    public GameObject? ghost;
    public Graphic[] ghostGraphics = [];
    public float seconds = 0.9f;

    bool _offerShown;
    float _t = -1f;
    float[] _alpha = [];

    protected override void Awake()
    {
        _alpha = new float[ghostGraphics.Length];
        for (int i = 0; i < ghostGraphics.Length; i++)
        {
            _alpha[i] = ghostGraphics[i].Color.a;
            // A fading word keeps a dark rim where its outline copies overlap: the look-alike goes without.
            if (ghostGraphics[i] is Text t) t.OutlineColor = null;
        }
    }

    protected override void LateUpdate()
    {
        if (reviveBtn == null || ghost == null) return;
        bool shown = reviveBtn.ActiveInHierarchy;
        if (_offerShown && !shown && reviveTimer != null && reviveTimer.FillAmount >= 0.999f) Begin();
        _offerShown = shown;
        if (_t < 0f) return;

        _t += Time.deltaTime;
        if (_t >= seconds || shown || (tryAgain != null && tryAgain.ActiveInHierarchy)) { End(); return; }
        float k = _t / seconds;
        ghost.Transform.LocalScale = new Vector3(1f - 0.35f * k * k);
        for (int i = 0; i < ghostGraphics.Length; i++)
            ghostGraphics[i].Color = ghostGraphics[i].Color.WithAlpha(_alpha[i] * (1f - k));
    }

    protected override void OnDisable() => End();

    void Begin()
    {
        _t = 0f;
        ghost!.Transform.LocalScale = Vector3.One;
        for (int i = 0; i < ghostGraphics.Length; i++) ghostGraphics[i].Color = ghostGraphics[i].Color.WithAlpha(_alpha[i]);
        ghost.SetActive(true);
    }

    void End()
    {
        _t = -1f;
        if (ghost != null && ghost.ActiveSelf) ghost.SetActive(false);
    }

    /// <summary>Whether the fade is playing now.</summary>
    public bool Playing => _t >= 0f;
}
