namespace Lumorra.Game.Tests;

/// <summary>
/// The ring's play stand-in with what a hit reports into: a life bar on a canvas and the camera's shake.
/// Objects a test builds by hand sit in the open scene beside the level copy.
/// </summary>
sealed class HazardFixture : IDisposable
{
    public required PlayFixture Play { get; init; }
    public required Image LifeBar { get; init; }
    public PlayerController Ring => Play.Ring;
    public GameplayManager Gm => Play.Gm;
    public HeadlessHost Host => Play.Host;
    public float Fill => LifeBar.FillAmount;
    public CameraShake Shake => Play.Rig.MainCamera.GetComponent<CameraShake>()!;
    public IEnumerable<string> Sounds => SfxPlayer.Of(Play.Rt).Requests.Select(r => r.Clip);
    public RecordingVibration Vibration => (RecordingVibration)Play.Rt.Services.Vibration;

    public static HazardFixture Straight(bool square = false, params string[] items) => Wrap(PlayFixture.Straight(square, true, items));

    public static HazardFixture Create(GameObject level, bool square = false) => Wrap(PlayFixture.Create(level, square));

    static HazardFixture Wrap(PlayFixture play)
    {
        var bar = play.Gm.playerLifeStatusBarFillImage!;
        play.Gm.spikesEnemyMat = new Material("spikesEnemyMat", Color.FromHex("#E53950"));
        return new HazardFixture { Play = play, LifeBar = bar };
    }

    /// <summary>A solid box (a hazard piece) at a world point, optionally under a parent.</summary>
    public static GameObject Piece(string name, string tag, Vector3 at, Vector3 size, Transform? parent = null)
    {
        var go = new GameObject(name) { Tag = tag };
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A point on the straight fixture track ahead of the ring.</summary>
    public static Vector3 OnPath(float z) => new(0, 2.5f, z);

    public void StartPlay() => Play.StartPlay();
    public void Step(int frames = 1) => Play.Step(frames);
    public void Run(float seconds) => Host.Run(seconds);

    public void Dispose() => Play.Dispose();
}
